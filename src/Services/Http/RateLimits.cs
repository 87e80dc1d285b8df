using System.Threading.RateLimiting;
using Cubefall.Services.Ranking;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;

namespace Cubefall.Services.Http;

/// <summary>
/// Fixed one-minute windows per device key and per client address, from the shared framework's limiter.
/// A player makes a handful of requests per level, so the defaults are far above anything a person does.
/// Health checks are never limited, so a load balancer's probes cannot starve.
/// </summary>
public static class RateLimits
{
    public static void Configure(RateLimiterOptions options, int perKey, int perAddress)
    {
        options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        options.OnRejected = (context, _) => new ValueTask(
            JsonAnswers.WriteErrorAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, "too many requests; try again in a minute"));

        var byAddress = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            if (perAddress == 0 || IsHealthCheck(context))
            {
                return RateLimitPartition.GetNoLimiter(string.Empty);
            }
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            return RateLimitPartition.GetFixedWindowLimiter(address, _ => Window(perAddress));
        });

        var byKey = PartitionedRateLimiter.Create<HttpContext, string>(context =>
        {
            var key = context.Request.Query["key"];
            // A malformed key is refused by validation anyway; only well-formed keys get a window of their own.
            if (perKey == 0 || key.Count != 1 || !RankingRequests.IsDeviceKey(key.ToString()))
            {
                return RateLimitPartition.GetNoLimiter(string.Empty);
            }
            return RateLimitPartition.GetFixedWindowLimiter(key.ToString(), _ => Window(perKey));
        });

        options.GlobalLimiter = PartitionedRateLimiter.CreateChained(byAddress, byKey);
    }

    private static bool IsHealthCheck(HttpContext context) => context.Request.Path == "/healthz";

    private static FixedWindowRateLimiterOptions Window(int permits) => new()
    {
        PermitLimit = permits,
        Window = TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

using System.Globalization;
using Cubefall.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Cubefall.Services.Ranking;

/// <summary>
/// The ranking API the game calls: a save carries plain region names, the rank queries carry them in the
/// game's \uXXXX form. Answers are JSON objects; a rank is {"rank": N}.
/// </summary>
public static class RankingEndpoints
{
    public static void Map(IEndpointRouteBuilder app, IRankingStore store)
    {
        app.MapGet("/vrel/save.php", async (HttpContext context) =>
        {
            if (!RankingRequests.TryParseSave(context.Request.Query, out var save, out var error))
            {
                return JsonAnswers.Error(StatusCodes.Status400BadRequest, error);
            }
            var kept = await store.SaveAsync(save, context.RequestAborted);
            return JsonAnswers.Json(new { saved = true, stage = save.Stage, utime = kept });
        });
        app.MapGet("/vrel/city.php", (HttpRequest request, CancellationToken aborted) => RankAsync(request, store, RankScope.City, aborted));
        app.MapGet("/vrel/province.php", (HttpRequest request, CancellationToken aborted) => RankAsync(request, store, RankScope.Province, aborted));
        app.MapGet("/vrel/country.php", (HttpRequest request, CancellationToken aborted) => RankAsync(request, store, RankScope.Country, aborted));
    }

    private static async Task<IResult> RankAsync(HttpRequest request, IRankingStore store, RankScope scope, CancellationToken aborted)
    {
        if (!RankingRequests.TryParseRank(request.Query, scope, out var q, out var error))
        {
            return JsonAnswers.Error(StatusCodes.Status400BadRequest, error);
        }
        var rank = await store.RankAsync(q.Scope, q.Region, q.Stage, q.Time, q.Device, aborted);
        // The hottest answer of the server: written by hand rather than through the serializer.
        return Results.Text("{\"rank\":" + rank.ToString(CultureInfo.InvariantCulture) + "}", "application/json; charset=utf-8");
    }
}

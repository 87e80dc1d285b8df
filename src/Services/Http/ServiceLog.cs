using Microsoft.Extensions.Logging;

namespace Cubefall.Services.Http;

/// <summary>
/// The services' log lines. Requests are logged by path, never with their query: the query holds the
/// location API's access key and the players' device keys.
/// </summary>
public static partial class ServiceLog
{
    [LoggerMessage(EventId = 1, Level = LogLevel.Information, Message = "{Method} {Path} {Status} {ElapsedMs:0.000} ms from {Client}")]
    public static partial void Request(ILogger logger, string method, string path, int status, double elapsedMs, string client);

    [LoggerMessage(EventId = 2, Level = LogLevel.Warning, Message = "{Method} {Path} refused with {Status}: {Reason}")]
    public static partial void Refused(ILogger logger, string method, string path, int status, string reason);

    [LoggerMessage(EventId = 3, Level = LogLevel.Information, Message = "ranking and promotion on {Ranking}, location on {Location}, store {Store}")]
    public static partial void Started(ILogger logger, string ranking, string location, string store);

    [LoggerMessage(EventId = 4, Level = LogLevel.Error, Message = "{Method} {Path} failed")]
    public static partial void Failed(ILogger logger, Exception exception, string method, string path);
}

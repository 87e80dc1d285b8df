namespace Cubefall.Platform.Web;

/// <summary>One HTTP GET. Never throws: every failure comes back as an error result.</summary>
public interface IWebClient
{
    Task<WebResult> GetAsync(string url, CancellationToken cancellationToken = default);
}

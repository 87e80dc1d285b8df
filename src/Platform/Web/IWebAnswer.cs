namespace Cubefall.Platform.Web;

/// <summary>
/// The receiver of one request sent through <see cref="WebRequests"/>: usually a small object its
/// sender keeps and uses again for a later request.
/// </summary>
public interface IWebAnswer
{
    /// <summary>
    /// The answer has arrived. Runs on whatever thread it arrived on (a pool thread for a real client):
    /// take from the result what the main thread will need (the body's text, a parsed value) and touch
    /// nothing of the game.
    /// </summary>
    void Read(WebResult result);

    /// <summary>Runs on the main thread between frames, after <see cref="Read"/>: act on what was read.</summary>
    void Deliver();
}

namespace Cubefall.Platform.Web;

/// <summary>The outcome of one GET: a body, or an error (no connection, or an HTTP status of 400 and above).</summary>
public sealed class WebResult
{
    public WebResult(int statusCode, byte[] body, string? error)
    {
        StatusCode = statusCode;
        Bytes = body;
        Error = error;
    }

    /// <summary>HTTP status, 0 when no answer arrived.</summary>
    public int StatusCode { get; }
    public byte[] Bytes { get; }
    /// <summary>Null on success; otherwise a short description of what went wrong.</summary>
    public string? Error { get; }
    public bool IsError => Error is not null;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public static WebResult Ok(byte[] body, int status = 200) => new(status, body, null);
    public static WebResult Ok(string body, int status = 200) => new(status, System.Text.Encoding.UTF8.GetBytes(body), null);
    public static WebResult Fail(string error, int status = 0) => new(status, [], error);
}

using System.Diagnostics.CodeAnalysis;

namespace Cubefall.Platform.Seams;

/// <summary>
/// Which addresses may go to the system opener: absolute http or https with a host, of sane length.
/// Everything else (file:, javascript:, mailto:, relative paths, garbage) is refused, because the system
/// opener would happily run or open it.
/// </summary>
public static class UrlPolicy
{
    public const int MaxLength = 8192;

    /// <summary>True for an acceptable address; <paramref name="uri"/> is then the parsed address.</summary>
    public static bool TryAccept(string? url, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxLength)
        {
            return false;
        }

        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        uri = parsed;
        return true;
    }
}

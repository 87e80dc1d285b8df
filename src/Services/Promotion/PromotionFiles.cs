using Cubefall.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Cubefall.Services.Promotion;

/// <summary>
/// Serves the promotion folder under /MyGame/: the feed ADShow.txt, the per-game lists and the pictures.
/// Text files may hold ${PUBLIC_URL}, replaced with the ranking server's address, so the links in the
/// shipped feed work on whatever port the services run. Only plain relative paths of known file kinds
/// inside the folder are served.
/// </summary>
public sealed class PromotionFiles(string folder)
{
    public const string PublicUrlPlaceholder = "${PUBLIC_URL}";

    private readonly string _root = Path.GetFullPath(folder);

    /// <summary>Set once the ranking listener is bound; read for every text file.</summary>
    public string PublicUrl { get; set; } = string.Empty;

    public void Map(IEndpointRouteBuilder app) =>
        app.MapGet("/MyGame/{**path}", (string? path) => Serve(path ?? string.Empty));

    public IResult Serve(string path)
    {
        if (!IsPlainPath(path))
        {
            return NotFound();
        }
        var full = Path.GetFullPath(Path.Combine(_root, path));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
        {
            return NotFound();
        }
        switch (Path.GetExtension(full).ToLowerInvariant())
        {
            case ".txt":
                return Results.Text(Expand(File.ReadAllText(full)), "text/plain; charset=utf-8");
            case ".json":
                return Results.Text(Expand(File.ReadAllText(full)), "application/json; charset=utf-8");
            case ".png":
                return Results.File(full, "image/png");
            case ".jpg" or ".jpeg":
                return Results.File(full, "image/jpeg");
            default:
                return NotFound();
        }
    }

    private string Expand(string text) => text.Replace(PublicUrlPlaceholder, PublicUrl, StringComparison.Ordinal);

    // Letters, digits, '-', '_', '.', and '/' between segments; no segment may start with a dot.
    private static bool IsPlainPath(string path)
    {
        if (path.Length is 0 or > 200)
        {
            return false;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment[0] == '.')
            {
                return false;
            }
            foreach (var c in segment)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static IResult NotFound() => JsonAnswers.Error(StatusCodes.Status404NotFound, "no such file");
}

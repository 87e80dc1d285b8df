using Cubefall.Platform.Seams;

namespace Cubefall.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    public string? DataDir { get; init; }
    public string? ConfigFile { get; init; }
    public int? Level { get; init; }
    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;
    public bool Dev { get; init; }
    public bool Headless { get; init; }
    public float? FixedDt { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? PlayScript { get; init; }
    public bool Stats { get; init; }

    /// <summary>The window's size in pixels when it opens; null for the default portrait 540x960.</summary>
    public WindowSize? Window { get; init; }

    /// <summary>Frames run before --screenshot saves the window when --frames is not given: half a second at 60 fps.</summary>
    public const int DefaultScreenshotFrames = 30;

    /// <summary>"WxH" with whole pixels, e.g. "360x640"; null when it is not that form.</summary>
    public static WindowSize? ParseWindowSize(string? text)
    {
        var x = text?.IndexOf('x', StringComparison.Ordinal) ?? -1;
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(text.AsSpan(x + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var h))
        {
            return null;
        }
        return new WindowSize(w, h);
    }

    public static PlatformKind ParsePlatform(string name) => name switch
    {
        "android" => PlatformKind.Android,
        "ios" => PlatformKind.IPhonePlayer,
        _ => PlatformKind.Desktop,
    };
}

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

    /// <summary>Frames run before --screenshot saves the window when --frames is not given: half a second at 60 fps.</summary>
    public const int DefaultScreenshotFrames = 30;

    public static PlatformKind ParsePlatform(string name) => name switch
    {
        "android" => PlatformKind.Android,
        "ios" => PlatformKind.IPhonePlayer,
        _ => PlatformKind.Desktop,
    };
}

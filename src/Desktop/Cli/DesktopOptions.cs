using System.Globalization;
using Cubefall.Game.Scenes;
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
    public SceneKind Scene { get; init; } = SceneKind.Game;
    public (int X, int Y, int Z)? Count { get; init; }
    public int? StepNumber { get; init; }
    public int? Seed { get; init; }
    public string? OutFile { get; init; }
    public string? LevelFile { get; init; }

    /// <summary>The largest box side --count takes: a 64-cell side already makes a quarter of a million cubes.</summary>
    public const int MaxCount = 64;

    /// <summary>The window's size in pixels when it opens; null for the default portrait 540x960.</summary>
    public WindowSize? Window { get; init; }

    /// <summary>Frames run before --screenshot saves the window when --frames is not given: half a second at 60 fps.</summary>
    public const int DefaultScreenshotFrames = 30;

    public static SceneKind ParseScene(string name) => name switch
    {
        "random" => SceneKind.Random,
        "builder" => SceneKind.Builder,
        _ => SceneKind.Game,
    };

    /// <summary>"6x6x6" as three sides, or null when it is not three whole numbers from 1 to <see cref="MaxCount"/>.</summary>
    public static (int X, int Y, int Z)? ParseCount(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length != 3)
        {
            return null;
        }
        var sides = new int[3];
        for (var i = 0; i < 3; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out sides[i]) || sides[i] < 1 || sides[i] > MaxCount)
            {
                return null;
            }
        }
        return (sides[0], sides[1], sides[2]);
    }

    /// <summary>The game's start options for this command line; <paramref name="dataDir"/> is where saves go without --out.</summary>
    public GameOptions ToGameOptions(string? dataDir) => new()
    {
        DevMode = Dev,
        StartLevel = Level,
        Scene = Scene,
        LevelFile = LevelFile,
        Authoring = new AuthoringOptions
        {
            CountX = Count?.X,
            CountY = Count?.Y,
            CountZ = Count?.Z,
            StepNumber = StepNumber,
            OutFile = OutFile,
            OutDirectory = dataDir,
        },
    };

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

using System.Globalization;
using Cubefall.Platform.Config;

namespace Cubefall.Platform.Ads;

/// <summary>How the desktop's simulated ad network behaves, from the build settings.</summary>
public sealed record AdSimulationSettings
{
    public const string Simulated = "simulated";
    public const string None = "none";

    /// <summary>False for AdNetwork "none": nothing ever loads.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Seconds from a load request to "onAdLoaded".</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Length of a rewarded video: the countdown before the reward.</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>Reads the settings; values the loader has checked, so an empty or odd one falls back to the default.</summary>
    public static AdSimulationSettings From(BuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new AdSimulationSettings
        {
            Enabled = !string.Equals(settings.AdNetwork, None, StringComparison.Ordinal),
            LoadSeconds = Seconds(settings.SimulatedAdLoadSeconds, 1f),
            VideoSeconds = Seconds(settings.SimulatedVideoSeconds, 5f),
        };
    }

    private static float Seconds(string text, float fallback) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0f ? v : fallback;
}

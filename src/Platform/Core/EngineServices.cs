using Cubefall.Platform.Audio;
using Cubefall.Platform.Imaging;
using Cubefall.Platform.Logging;
using Cubefall.Platform.Resources;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Storage;
using Cubefall.Platform.Web;

namespace Cubefall.Platform.Core;

/// <summary>Everything the engine reaches outside itself. The desktop host and the headless host fill it differently.</summary>
public sealed class EngineServices
{
    public required ILog Log { get; init; }
    public required ISettingsStore Settings { get; init; }
    public required IWebClient Web { get; init; }
    public required ResourceLoader Resources { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required IPlatformIdentity Platform { get; init; }
    public required IDeviceInfo Device { get; init; }
    public required IHaptics Haptics { get; init; }
    public required IUrlOpener UrlOpener { get; init; }
    public required IRandomSource Random { get; init; }
    public required IDateTimeSource DateTime { get; init; }

    /// <summary>PNG and JPEG to pictures; both hosts give the same managed decoder, so they decode alike.</summary>
    public required IPictureDecoder Pictures { get; init; }

    /// <summary>The analytics service: a JSON-lines file on the desktop, kept in memory headless.</summary>
    public required IAnalytics Analytics { get; init; }

    /// <summary>Extra seams (ads, analytics, native hosts) by type.</summary>
    public Dictionary<Type, object> Extras { get; } = [];
}

using Cubefall.Platform.Ads;
using Cubefall.Platform.Config;
using Cubefall.Platform.Core;
using Cubefall.Platform.Host;
using Cubefall.Platform.Seams;

namespace Cubefall.Desktop.Hosting;

/// <summary>
/// What stands behind the ad bridge and the native hosts on the desktop: the simulated ad network (or none,
/// with AdNetwork "none"), the simulated Android host with --platform android, and the review prompt card.
/// The window and the headless runner install the same, so a play script sees the same cards in both.
/// </summary>
internal static class NativeSimulations
{
    public static void Install(Engine engine, EngineServices services, BuildSettings settings, PlatformKind platform)
    {
        var simulation = AdSimulationSettings.From(settings);
        services.Extras[typeof(IAdBridge)] = simulation.Enabled
            ? new SimulatedAdNetwork(engine, simulation)
            : new NoAdNetwork(engine.SyncContext);
        if (platform == PlatformKind.Android)
        {
            services.Extras[typeof(IAndroidBridge)] = new SimulatedAndroidHost(engine, simulation);
        }
        else
        {
            // Only an Android build has a host activity to call.
            services.Extras.Remove(typeof(IAndroidBridge));
        }
        services.Extras[typeof(IReviewPrompt)] = new SimulatedReviewPrompt(engine);
    }
}

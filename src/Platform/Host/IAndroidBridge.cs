namespace Cubefall.Platform.Host;

/// <summary>
/// The engine's bridge to the Android host app. The host answers the game by calling a method of a
/// component on a named scene node with one text (<see cref="HostMessages"/>).
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The host's current activity, or null when there is none.</summary>
    IHostActivity? GetCurrentActivity();
}

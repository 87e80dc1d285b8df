using Cubefall.Platform.Logging;

namespace Cubefall.Platform.Seams;

/// <summary>A desktop has no vibration motor: each pulse becomes a Debug line, so it is still visible when wanted.</summary>
public sealed class LogHaptics : IHaptics
{
    private readonly ILog _log;

    public LogHaptics(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    public void Pulse(HapticKind kind) => _log.Debug(kind switch
    {
        // Constant texts: a pulse on every move must not build a string each time.
        HapticKind.LightImpact => "haptics: LightImpact",
        HapticKind.Success => "haptics: Success",
        HapticKind.Failure => "haptics: Failure",
        _ => "haptics: " + kind,
    });
}

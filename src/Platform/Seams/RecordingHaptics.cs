namespace Cubefall.Platform.Seams;

/// <summary>Haptics for tests: every pulse, in order.</summary>
public sealed class RecordingHaptics : IHaptics
{
    private readonly List<HapticKind> _pulses = [];

    public IReadOnlyList<HapticKind> Pulses => _pulses;

    public void Pulse(HapticKind kind) => _pulses.Add(kind);

    public void Clear() => _pulses.Clear();
}

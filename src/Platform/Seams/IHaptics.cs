/*
 * Takes pulses by kind: LogHaptics turns them into Debug lines, RecordingHaptics keeps them in
 * order.
 */
namespace Cubefall.Platform.Seams;

public interface IHaptics
{
    void Pulse(HapticKind kind);
}

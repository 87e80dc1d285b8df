/*
 * Distinguishes the pulses given to IHaptics.Pulse; a member without its own arm in LogHaptics
 * builds a string per pulse.
 */
namespace Cubefall.Platform.Seams;

public enum HapticKind
{
    LightImpact,
    Success,
    Failure,
}

/*
 * Lists the values IPlatformIdentity.Kind can report; Desktop comes first, so it is also the
 * enum's default value.
 */
namespace Cubefall.Platform.Seams;

public enum PlatformKind
{
    Desktop,
    Android,
    IPhonePlayer,
}

namespace Cubefall.Platform.Seams;

/// <summary>A platform identity that never changes: the desktop by default, another kind to test platform branches.</summary>
public sealed class FixedPlatformIdentity : IPlatformIdentity
{
    public FixedPlatformIdentity(PlatformKind kind = PlatformKind.Desktop)
    {
        Kind = kind;
    }

    public PlatformKind Kind { get; }
}

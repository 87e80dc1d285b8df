namespace Cubefall.Platform.Seams;

/// <summary>Which platform the game believes it runs on; asked at the moment of use.</summary>
public interface IPlatformIdentity
{
    PlatformKind Kind { get; }
}

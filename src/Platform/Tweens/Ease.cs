namespace Cubefall.Platform.Tweens;

public enum Ease
{
    /// <summary>The tweening library's default: fast start, gentle arrival (quadratic out).</summary>
    Default,
    Linear,
}

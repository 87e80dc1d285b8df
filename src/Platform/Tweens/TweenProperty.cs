/*
 * Selects which node vector Tween.Apply overwrites each step; LocalPosition is handled by its
 * default branch.
 */
namespace Cubefall.Platform.Tweens;

public enum TweenProperty
{
    LocalScale,
    WorldPosition,
    LocalPosition,
}

namespace Cubefall.Platform.Input;

/// <summary>A widget that scrolls under the mouse wheel; found by hit test like a button.</summary>
public interface IScrollHandler
{
    void OnScroll(float amount);
}

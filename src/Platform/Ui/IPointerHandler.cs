namespace Cubefall.Platform.Ui;

/// <summary>A component on a widget rectangle that takes presses that no button above it takes.</summary>
public interface IPointerHandler
{
    void OnPointerDown();
    void OnPointerUp();
    void OnPointerExit();
}

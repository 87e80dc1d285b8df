namespace Cubefall.Desktop.Rendering;

public enum UiDrawKind
{
    Image,
    Text,
    KeyHint,
    PushClip,
    PopClip,
}

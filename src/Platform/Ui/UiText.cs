using Cubefall.Platform.Core;

namespace Cubefall.Platform.Ui;

/// <summary>A text in the widget's rectangle; lines break at '\n'. Vertically centred.</summary>
public sealed class UiText : Component
{
    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set
        {
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value ?? string.Empty;
                Version++;
            }
        }
    }

    /// <summary>Grows whenever the text changes, so a host can rebuild its cached layout only then.</summary>
    public int Version { get; private set; }

    public float FontSize { get; set; } = 36f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
}

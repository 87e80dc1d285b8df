namespace Cubefall.Desktop.Rendering;

/// <summary>How a frame differs from the one drawn before it.</summary>
internal enum FrameChange
{
    /// <summary>Made of the same things: the same pixels.</summary>
    Same,

    /// <summary>Only what lies inside the damaged rectangle can differ.</summary>
    Region,

    /// <summary>The camera, the window, the font or the widgets' order changed: any pixel may differ.</summary>
    Whole,
}

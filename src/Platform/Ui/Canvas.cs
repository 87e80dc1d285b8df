using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Ui;

/// <summary>Marks the root of a screen interface: a 720x1280 reference canvas whose centre is the origin.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(720f, 1280f);

    /// <summary>Colour the host clears the window with before drawing the 3D scene.</summary>
    public Color Background { get; set; } = new(0.12f, 0.14f, 0.2f, 1f);
}

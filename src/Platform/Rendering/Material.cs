using Cubefall.Platform.Core;

namespace Cubefall.Platform.Rendering;

/// <summary>A surface look: for our cubes, a colour.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; }
    public Color Color { get; set; }

    public Material Clone() => new(Name + " (Instance)", Color);
}

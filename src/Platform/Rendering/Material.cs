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

    public string Name { get; private set; }
    public Color Color { get; set; }

    // The name of this material's copies, made at its first copy.
    private string? _instanceName;

    private string InstanceName => _instanceName ??= Name + " (Instance)";

    public Material Clone() => new(InstanceName, Color);

    /// <summary>The material of a renderer that has none of its own to copy.</summary>
    public const string DefaultName = "Default";

    /// <summary>Makes this object what a new default material would be, for reuse.</summary>
    internal void BecomeDefault()
    {
        Name = DefaultName;
        _instanceName = null;
        Color = Color.White;
    }

    /// <summary>Makes this object what <see cref="Clone"/> of <paramref name="source"/> would be, for reuse.</summary>
    internal void BecomeCloneOf(Material source)
    {
        Name = source.InstanceName;
        _instanceName = null;
        Color = source.Color;
    }
}

using Cubefall.Platform.Core;

namespace Cubefall.Platform.Rendering;

/// <summary>Draws the node as a unit mesh with a material. The shared material can be replaced; asking
/// for <see cref="Material"/> gives this renderer its own copy to change freely.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _shared;
    private Material? _instance;

    public MeshKind Mesh { get; set; } = MeshKind.Cube;
    public bool Enabled { get; set; } = true;

    /// <summary>Marks a blocking cube for the renderer's second cue besides colour.</summary>
    public bool Blocking { get; set; }

    /// <summary>A mesh that must never be lost from sight: where other cubes hide it, the host draws its outline over them.</summary>
    public bool ShowsThrough { get; set; }

    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material instance, created from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            _instance ??= _shared?.Clone() ?? new Material("Default", Color.White);
            return _instance;
        }
    }

    /// <summary>The material drawn: the instance when there is one, else the shared material.</summary>
    public Material? CurrentMaterial => _instance ?? _shared;

    protected override bool CopyStateFrom(Component template)
    {
        var t = (MeshRenderer)template;
        Mesh = t.Mesh;
        Enabled = t.Enabled;
        Blocking = t.Blocking;
        _shared = t._shared;
        _instance = t._instance?.Clone();
        return true;
    }

    protected override void OnCloned(Component original)
    {
        if (_instance is not null)
        {
            _instance = _instance.Clone();
        }
    }
}

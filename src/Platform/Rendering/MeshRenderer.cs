using Cubefall.Platform.Core;

namespace Cubefall.Platform.Rendering;

/// <summary>Draws the node as a unit mesh with a material. The shared material can be replaced; asking
/// for <see cref="Material"/> gives this renderer its own copy to change freely.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _shared;
    private Material? _instance;

    // An instance this renderer gave up (its shared material replaced, or the renderer reused for a new
    // cube), made the next instance instead of a new copy.
    private Material? _spare;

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
            _spare ??= _instance;
            _instance = null;
        }
    }

    /// <summary>This renderer's own material instance, created from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (_instance is null && _spare is not null)
            {
                // A reused cell asks before its shared material is set (its record paints it on waking): the
                // spare then becomes the default material a new one would be.
                if (_shared is not null)
                {
                    _spare.BecomeCloneOf(_shared);
                }
                else
                {
                    _spare.BecomeDefault();
                }
                _instance = _spare;
                _spare = null;
            }
            _instance ??= _shared?.Clone() ?? new Material(Material.DefaultName, Color.White);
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
        _spare ??= _instance;
        _instance = t._instance?.Clone();
        return true;
    }

    protected override void OnCloned(Component original)
    {
        // The copy starts with no given-up instance of its own: the original's stays the original's.
        _spare = null;
        if (_instance is not null)
        {
            _instance = _instance.Clone();
        }
    }
}

using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;

namespace Cubefall.Game.Board;

/// <summary>The record on every cube of a level: grid cell, colour, start flag, removed flag, red flag.</summary>
public sealed class CubeData : Component
{
    public int x;
    public int y;
    public int z;
    public Color myColor = Color.White;
    public bool isEndObj;
    public bool isRemove;
    public bool isRead;

    // A level loaded again reuses the cells of the last one: the record takes the template's fields.
    protected override bool CopyStateFrom(Component template)
    {
        var t = (CubeData)template;
        x = t.x;
        y = t.y;
        z = t.z;
        myColor = t.myColor;
        isEndObj = t.isEndObj;
        isRemove = t.isRemove;
        isRead = t.isRead;
        return true;
    }

    // The record paints its own material the moment its cube first shows.
    protected override void Awake() => SetColor(myColor);

    /// <summary>Stores the colour and paints the cube's own material instance with it.</summary>
    public void SetColor(Color nColor)
    {
        myColor = nColor;
        var renderer = Node.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            renderer.Material.Color = nColor;
        }
    }

    /// <summary>Marks the cell removed (hidden, with a falling copy) or present again (shown).</summary>
    public void SetIsRemove(bool nIsRemove)
    {
        isRemove = nIsRemove;
        if (!nIsRemove)
        {
            Node.SetActive(true);
            return;
        }
        Node.SetActive(false);
        var pool = CubAnimaControl.nInstace;
        if (pool is not null)
        {
            pool.CreteCubeAnima(Node);
        }
    }
}

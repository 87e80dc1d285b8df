namespace Cubefall.Game.Levels;

/// <summary>
/// One cell of a level box as it is stored: the node's name, position and active flag, and its
/// cube record. <see cref="Position"/> is three floats (x, y, z) and <see cref="MyColor"/> four
/// floats (r, g, b, a), the same arrays the file holds.
/// </summary>
public sealed class LevelCell
{
    public string Name { get; set; } = "";

    /// <summary>World position of the cell: each grid coordinate times 1.03 as a 32-bit float.</summary>
    public float[] Position { get; set; } = new float[3];

    public bool Active { get; set; }

    public int X { get; set; }

    public int Y { get; set; }

    public int Z { get; set; }

    /// <summary>Colour r, g, b, a in 0..1: white a cube to visit, red a blocking cube, grey an empty cell.</summary>
    public float[] MyColor { get; set; } = new float[4];

    public bool IsEndObj { get; set; }

    public bool IsRemove { get; set; }

    public bool IsRead { get; set; }
}

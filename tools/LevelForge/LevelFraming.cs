using Cubefall.Game.Levels;

namespace Cubefall.LevelForge;

/// <summary>
/// Places a level's cubes in the box the game loads. The game's camera keeps its place and only
/// rises for tall levels; a tall structure right at the grid's origin then reaches down under the
/// direction buttons. Two empty cells on every side (never above or below) move the cubes into the
/// clear part of the view and keep the board's pivot, the middle of the box, at their middle.
/// </summary>
internal static class LevelFraming
{
    public const int Margin = 2;

    public static LevelLayout Frame(LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var tight = Symmetry.Crop(layout);
        var framed = new LevelLayout(tight.CountX + (2 * Margin), tight.CountY, tight.CountZ + (2 * Margin));
        for (var z = 0; z < tight.CountZ; z++)
        {
            for (var y = 0; y < tight.CountY; y++)
            {
                for (var x = 0; x < tight.CountX; x++)
                {
                    framed[x + Margin, y, z + Margin] = tight[x, y, z];
                }
            }
        }

        framed.SetStart(tight.StartX + Margin, tight.StartY, tight.StartZ + Margin);
        return framed;
    }
}

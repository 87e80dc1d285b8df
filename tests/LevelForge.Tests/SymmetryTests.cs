using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Tests;

public sealed class SymmetryTests
{
    [Theory]
    [InlineData("sww/w.r|.w./...", "wws/r.w|.w./...")] // mirrored in x
    [InlineData("sww/w.r|.w./...", "w.r/sww|.../.w.")] // mirrored in z
    [InlineData("sww/w.r|.w./...", "ws/.w/rw|../.w/..")] // a quarter turn
    [InlineData("sww/w.r|.w./...", "..../.sww/.w.r|..../..w./....")] // the same cubes with an empty margin
    [InlineData("sww/w.r|.w./...", "wws/w.r|.w./...")] // another start cube, same structure
    public void TheSameStructureGivesTheSameKey(string a, string b)
    {
        Assert.Equal(Symmetry.CanonicalKey(Layouts.Parse(a)), Symmetry.CanonicalKey(Layouts.Parse(b)));
    }

    [Theory]
    [InlineData("sww/w.r|.w./...", "sww/w.w|.w./...")] // a red cube turned white
    [InlineData("sww/w.r|.w./...", "sww/w.r|..w/...")] // a cube one place over
    [InlineData("sww/w.r|.w./...", ".w./...|sww/w.r")] // upside down is not a symmetry of the game
    public void DifferentStructuresGiveDifferentKeys(string a, string b)
    {
        Assert.NotEqual(Symmetry.CanonicalKey(Layouts.Parse(a)), Symmetry.CanonicalKey(Layouts.Parse(b)));
    }

    [Fact]
    public void CroppingKeepsTheCubesAndTheStart()
    {
        var cropped = Symmetry.Crop(Layouts.Parse("..../.sw./..r.|..../.w../...."));
        Assert.Equal((2, 2, 2), (cropped.CountX, cropped.CountY, cropped.CountZ));
        Assert.Equal((0, 0, 0), (cropped.StartX, cropped.StartY, cropped.StartZ));
        Assert.Equal(LevelCellKind.Red, cropped[1, 0, 1]);
        Assert.Equal(LevelCellKind.White, cropped[0, 1, 0]);
    }
}

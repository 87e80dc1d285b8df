/*
 * Breaks a valid level document in one way at a time and checks that the validator reports it. The
 * table of faults gives a name and a fragment of the expected message, and the switch in the test
 * turns the name into a change of the document. Except for the wrong name, each broken document
 * must also be refused by the layout reader, so the two checks stay in step.
 */
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Tests;

public sealed class LevelValidatorTests
{
    /// <summary>
    /// Builds a new document on each call, because the cases change it in place. Cell 0 is the
    /// start, cell 1 white, cell 2 empty and cell 3 red, and the cases rely on these places.
    /// </summary>
    private static LevelDocument Valid() => Layouts.Parse("sw.r/ww..|..../.w..").ToDocument("Game3");

    [Fact]
    public void AFullBoxFromTheLayoutPasses()
    {
        Assert.Empty(LevelValidator.Validate(Valid(), "Game3"));
    }

    /// <summary>
    /// Each name needs a case of the same spelling in the switch below; an unknown one throws
    /// there.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "missing cell", "needs 16 cells" },
        { "duplicate cell", "appears twice" },
        { "swapped cells", "out of order" },
        { "renamed", "is named \"99\"" },
        { "position off by one step", "grid x 1.03" },
        { "two starts", "2 white cells are marked" },
        { "no start", "no white cell is marked" },
        { "red start", "red and marked as the start" },
        { "red inactive", "red but not an active" },
        { "red without flag", "red but not an active" },
        { "empty shown", "empty (grey) but not inactive" },
        { "white removed", "white but not an active" },
        { "odd colour", "neither white, red nor grey" },
        { "wrong name", "name is \"Game4\"" },
        { "no GameData", "lack \"GameData\"" },
        { "negative", "negative grid coordinate" },
        { "largest int", "out of range" },
        { "past the largest box", "out of range" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsReported(string fault, string expected)
    {
        var d = Valid();
        var cells = d.Cells;
        switch (fault)
        {
            case "missing cell": cells.RemoveAt(5); break;
            // The count stays at 16, so the repeated cell has to be found by its coordinates.
            case "duplicate cell": cells[5] = cells[4]; break;
            case "swapped cells": (cells[1], cells[2]) = (cells[2], cells[1]); break;
            case "renamed": cells[6].Name = "99"; break;
            // Adding 1 to the bits gives the next larger float, the smallest possible change, so a
            // comparison with any tolerance would miss it.
            case "position off by one step": cells[1].Position[0] = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(cells[1].Position[0]) + 1); break;
            case "two starts": cells[1].IsEndObj = true; break;
            case "no start": cells[0].IsEndObj = false; break;
            // Cell 0 keeps its mark, so this document has more than one problem; the test only
            // asks that the expected one is among them.
            case "red start": cells[3].IsEndObj = true; break;
            case "red inactive": cells[3].Active = false; break;
            case "red without flag": cells[3].IsRead = false; break;
            case "empty shown": cells[2].Active = true; break;
            case "white removed": cells[1].IsRemove = true; break;
            case "odd colour": cells[1].MyColor = [1f, 1f, 1f, 0.99f]; break;
            case "wrong name": d.Name = "Game4"; break;
            case "no GameData": d.Components.Clear(); break;
            case "negative": cells[7].X = -1; break;
            // One more than this value overflows an int, so a size worked out as largest
            // coordinate plus one would turn negative unless the range is checked first.
            case "largest int": cells[2].Z = int.MaxValue; break;
            // Coordinates start at 0, so MaxSide itself is the first one outside the largest box.
            case "past the largest box": cells[2].Y = LevelValidator.MaxSide; break;
            default: throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }

        var problems = LevelValidator.Validate(d, "Game3");
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        if (fault != "wrong name")
        {
            // The loader-side reader refuses the same documents (it does not know the expected name).
            Assert.False(LevelLayout.TryFromDocument(d, out _, out var error));
            Assert.NotEmpty(error);
        }
    }
}

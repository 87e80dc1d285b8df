/*
 * Checks the level file's text format in both directions: writing, parsing from a string and
 * reading from disk. A small drawn level is serialized once as the sample, and many malformed
 * cases are made from it by replacing a piece of its text. Parsing and reading report failure
 * through a false result and an error text, not an exception. Valid text must give back the same
 * bytes, the same structure and the same start.
 */
using System.Text;
using Cubefall.Game.Levels;

namespace Cubefall.LevelForge.Tests;

public sealed class LevelFileTests
{
    /// <summary>
    /// The box is 4 by 2 by 2, so 16 cells: cell 0 is the start, cell 1 white, cell 2 empty and
    /// cell 3 red. The replacements below depend on the exact spacing and number form that
    /// Serialize writes.
    /// </summary>
    private static readonly string Sample = LevelFile.Serialize(Layouts.Parse("sw.r/ww..|..../.w..").ToDocument("Game9"));

    [Fact]
    public void WritingIsStableAndReadsBackToTheSameBytes()
    {
        var layout = Layouts.Parse("sw.r/ww..|..../.w..");
        var first = LevelFile.Serialize(layout.ToDocument("Game9"));
        Assert.Equal(first, LevelFile.Serialize(layout.ToDocument("Game9")));

        Assert.True(LevelFile.TryParse(first, out var document, out var error), error);
        Assert.Equal(first, LevelFile.Serialize(document!));
        Assert.Empty(LevelValidator.Validate(document!, "Game9"));
        Assert.True(LevelLayout.TryFromDocument(document!, out var back, out error), error);
        // The key compares structure only, so the start is checked separately on the next line.
        Assert.Equal(Symmetry.CanonicalKey(layout), Symmetry.CanonicalKey(back!));
        Assert.Equal((0, 0, 0), (back!.StartX, back.StartY, back.StartZ));

        // One cell per line, so a changed cube shows as one changed line.
        Assert.Equal(16, first.Split('\n').Count(line => line.TrimStart().StartsWith("{ \"name\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void PositionsAreWrittenInTheirShortestFormAndReadBackBitForBit()
    {
        for (var i = 0; i <= 12; i++)
        {
            var value = LevelLayout.GridToWorld(i);
            var text = LevelFile.FormatFloat(value);
            // Comparing the bits is stricter than comparing values, since 0 and -0 are equal as
            // floats but differ in their bits.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture)));
            Assert.DoesNotContain(",", text, StringComparison.Ordinal);
            Assert.True(text.Length <= 10, text);
        }

        Assert.Equal("1.03", LevelFile.FormatFloat(1.03f));
        // Negative zero loses its sign, so one position cannot be written in two ways.
        Assert.Equal("0", LevelFile.FormatFloat(-0f));
        // JSON has no number form for NaN, so it is refused on writing instead of producing a file
        // that cannot be read.
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelFile.FormatFloat(float.NaN));
    }

    /// <summary>
    /// Pairs a broken text with a fragment its error must contain. Replace changes every match, so
    /// several cells may be broken while the expected fragment names the first. If the written form
    /// changes and a pattern no longer matches, the sample stays valid and that case fails, which
    /// shows that the pattern needs updating. The value 1e39 is valid JSON but lies beyond the
    /// float range, which ends near 3.4e38.
    /// </summary>
    public static TheoryData<string, string> Malformed() => new()
    {
        { "", "not valid JSON" },
        { "{ \"format\": 1, ", "not valid JSON" },
        { "[1, 2]", "not a JSON object" },
        { "{ \"format\": 2, \"name\": \"Game1\", \"components\": [], \"cells\": [] }", "format" },
        { "{ \"name\": \"Game1\", \"components\": [], \"cells\": [] }", "format: missing" },
        { "{ \"format\": 1, \"name\": 5, \"components\": [], \"cells\": [] }", "name: expected a string" },
        { "{ \"format\": 1, \"name\": \"Game1\", \"components\": [3], \"cells\": [] }", "components[0]" },
        { "{ \"format\": 1, \"name\": \"Game1\", \"components\": [] }", "cells: missing" },
        { Sample.Replace("\"position\": [0, 0, 0]", "\"position\": [0, 0]", StringComparison.Ordinal), "cells[0].position: expected 3 numbers" },
        { Sample.Replace("\"x\": 1,", "\"x\": 1.5,", StringComparison.Ordinal), "cells[1].x: expected a whole number" },
        { Sample.Replace("\"myColor\": [1, 1, 1, 1]", "\"myColor\": \"white\"", StringComparison.Ordinal), "cells[0].myColor: expected an array" },
        { Sample.Replace("\"myColor\": [1, 1, 1, 1]", "\"myColor\": [1, 1, \"1\", 1]", StringComparison.Ordinal), "cells[0].myColor[2]" },
        { Sample.Replace("\"active\": true", "\"active\": \"yes\"", StringComparison.Ordinal), "cells[0].active: expected true or false" },
        { Sample.Replace(", \"isRead\": false }", " }", StringComparison.Ordinal), "cells[0].isRead: missing" },
        { Sample.Replace("\"position\": [0, 0, 0]", "\"position\": [0, 1e39, 0]", StringComparison.Ordinal), "cells[0].position[1]" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedTextIsRefusedWithAnErrorNamingThePlace(string json, string expected)
    {
        Assert.False(LevelFile.TryParse(json, out var document, out var error));
        // A failed parse must not hand out a half-filled document.
        Assert.Null(document);
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void FilesThatAreMissingOrNotUtf8AreRefusedWithoutThrowing()
    {
        var dir = Directory.CreateTempSubdirectory("levelfile");
        try
        {
            var missing = Path.Combine(dir.FullName, "Game404.json");
            Assert.False(LevelFile.TryRead(missing, out _, out var error));
            Assert.Contains("not found", error, StringComparison.Ordinal);

            var broken = Path.Combine(dir.FullName, "Game1.json");
            // The byte 0xFF never occurs in UTF-8. It goes in after 40 valid bytes, so a check of
            // the file's beginning alone would miss it.
            File.WriteAllBytes(broken, [.. Encoding.UTF8.GetBytes(Sample[..40]), 0xFF, 0xFE, .. Encoding.UTF8.GetBytes(Sample[40..])]);
            Assert.False(LevelFile.TryRead(broken, out _, out error));
            Assert.Contains("UTF-8", error, StringComparison.Ordinal);

            // A directory in place of a file must also end in an error text; its wording is left
            // open.
            Assert.False(LevelFile.TryRead(dir.FullName, out _, out error));
            Assert.NotEmpty(error);

            // A FIFO would wait for a writer for ever if it were opened.
            var fifo = Path.Combine(dir.FullName, "Game3.json");
            // Runs the system's mkfifo command and waits for it, so the pipe exists before the
            // read below. The test needs a platform that has this command.
            using (var make = System.Diagnostics.Process.Start("mkfifo", fifo))
            {
                make.WaitForExit();
            }

            Assert.False(LevelFile.TryRead(fifo, out _, out error));
            Assert.Contains("not a regular file", error, StringComparison.Ordinal);

            var good = Path.Combine(dir.FullName, "Game2.json");
            // The encoding writes its own byte order mark and the string carries another, so the
            // reader has to get past both.
            File.WriteAllText(good, "\uFEFF" + Sample, new UTF8Encoding(true));
            Assert.True(LevelFile.TryRead(good, out var document, out error), error);
            Assert.Equal(16, document!.Cells.Count);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

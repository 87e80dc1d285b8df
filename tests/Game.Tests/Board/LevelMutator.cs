using System.Globalization;
using System.Text;
using Cubefall.Game.Levels;

namespace Cubefall.Game.Tests.Board;

/// <summary>
/// Makes damaged level files from good ones, seeded: bytes flipped, cut or repeated, and the level's own
/// fields set to what a careless edit or a broken tool would leave (coordinates at the ends of int, a second
/// start cube, no GameData, a structure named like the board's nodes, cells lost, repeated or swapped,
/// members written twice, oversized boxes).
/// </summary>
public sealed class LevelMutator
{
    private static readonly int[] Coordinates = [int.MaxValue, int.MinValue, -1, 0, 1, 19, 20, 21, 1000];
    private static readonly string[] Names = ["SelfCube", "MapArrow", "MoveTargetCube", "", "Game1", "Game/Game"];
    private static readonly string[] Fragments = ["{", "}", "[", "]", ",", ":", "\"", "0", "-1", "1e309", "2147483648", "true", "null", "\"x\": 1, ", "\\u0000", "\uFEFF"];

    private readonly Random _random;
    private readonly string[] _seeds;

    public LevelMutator(int seed, string[] seedTexts)
    {
        _random = new Random(seed);
        _seeds = seedTexts;
    }

    /// <summary>One damaged file: one to three changes to one of the good files.</summary>
    public string Next()
    {
        var text = _seeds[_random.Next(_seeds.Length)];
        var changes = 1 + _random.Next(3);
        for (var i = 0; i < changes; i++)
        {
            text = _random.Next(4) switch
            {
                0 => ChangeBytes(text),
                1 => ChangeLayout(text),
                _ => ChangeLevel(text),
            };
        }
        return text;
    }

    private string ChangeBytes(string text)
    {
        if (text.Length == 0)
        {
            return Fragments[_random.Next(Fragments.Length)];
        }
        var at = _random.Next(text.Length);
        var length = Math.Min(text.Length - at, 1 + _random.Next(40));
        return _random.Next(5) switch
        {
            0 => text[..at] + (char)_random.Next(32, 127) + text[(at + 1)..],
            1 => text.Remove(at, length),
            2 => text.Insert(at, text.Substring(at, length)),
            3 => text[..at],
            _ => text.Insert(at, Fragments[_random.Next(Fragments.Length)]),
        };
    }

    /// <summary>A change that keeps the level's form: a cube turned red, white or empty, the start moved. Such levels play, if strangely.</summary>
    private string ChangeLayout(string text)
    {
        if (!LevelFile.TryParse(text, out var document, out _) || document is null || !LevelLayout.TryFromDocument(document, out var layout, out _) || layout is null)
        {
            return ChangeLevel(text);
        }
        var (x, y, z) = layout.Coordinates(_random.Next(layout.CellCount));
        if (_random.Next(3) == 0 && layout[x, y, z] == LevelCellKind.White)
        {
            layout.SetStart(x, y, z);
        }
        else if ((x, y, z) != (layout.StartX, layout.StartY, layout.StartZ))
        {
            layout[x, y, z] = (LevelCellKind)_random.Next(3);
        }
        return LevelFile.Serialize(layout.ToDocument(document.Name));
    }

    private string ChangeLevel(string text)
    {
        if (!LevelFile.TryParse(text, out var document, out _) || document is null || document.Cells.Count == 0)
        {
            return ChangeBytes(text);
        }
        var cells = document.Cells;
        var cell = cells[_random.Next(cells.Count)];
        switch (_random.Next(14))
        {
            case 0:
                cell.X = Coordinates[_random.Next(Coordinates.Length)];
                break;
            case 1:
                cell.Y = Coordinates[_random.Next(Coordinates.Length)];
                break;
            case 2:
                cell.Z = Coordinates[_random.Next(Coordinates.Length)];
                break;
            case 3:
                cell.IsEndObj = !cell.IsEndObj;
                break;
            case 4:
                cell.IsRemove = !cell.IsRemove;
                cell.Active = _random.Next(2) == 0 ? cell.Active : !cell.Active;
                break;
            case 5:
                cell.IsRead = !cell.IsRead;
                break;
            case 6:
                cell.MyColor = _random.Next(4) switch
                {
                    0 => LevelColors.NewWhite(),
                    1 => LevelColors.NewRed(),
                    2 => LevelColors.NewGrey(),
                    _ => [1f, 1f, 1f, 0.99f],
                };
                break;
            case 7:
                cells.RemoveAt(_random.Next(cells.Count));
                break;
            case 8:
                cells.Insert(_random.Next(cells.Count), cells[_random.Next(cells.Count)]);
                break;
            case 9:
                var other = _random.Next(cells.Count);
                var here = cells.IndexOf(cell);
                (cells[here], cells[other]) = (cells[other], cells[here]);
                break;
            case 10:
                document.Components = _random.Next(2) == 0 ? [] : ["GameData", "GameData"];
                break;
            case 11:
                document.Name = Names[_random.Next(Names.Length)];
                break;
            case 12:
                cell.Position[_random.Next(3)] += _random.Next(2) == 0 ? 1.03f : 1e30f;
                break;
            default:
                // A member written twice: which one counts would be the parser's whim.
                var serialized = LevelFile.Serialize(document);
                var member = "\"" + (new[] { "x", "y", "z", "isEndObj", "name" })[_random.Next(5)] + "\": ";
                var found = serialized.IndexOf(member, StringComparison.Ordinal);
                return found < 0 ? serialized : serialized.Insert(found, member + "0, ");
        }
        return LevelFile.Serialize(document);
    }

    /// <summary>A box bigger than any level may be, written whole: refused before its cells are read.</summary>
    public static string Oversized(int side)
    {
        var layout = new LevelLayout(side, 20, 20);
        layout[0, 0, 0] = LevelCellKind.White;
        layout.SetStart(0, 0, 0);
        return LevelFile.Serialize(layout.ToDocument("Game" + side.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>A good file padded past the size limit.</summary>
    public static string Padded(string good) => new StringBuilder(good.Length + LevelFile.MaxFileBytes + 8)
        .Append(good.TrimEnd()[..^1]).Append(' ', LevelFile.MaxFileBytes).Append('}').ToString();
}

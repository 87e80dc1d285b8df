/*
 * Keeps the numeric value of Direction as the shared index for steps, tokens and button names. Dx
 * and Dz turn a direction into a grid step for the move rules, while the token methods convert
 * move sequences to text and back, so that what Format writes TryParseSequence can read.
 */
namespace Cubefall.Game.Levels.Solving;

/// <summary>Grid steps, text tokens and button names of the four directions.</summary>
public static class Directions
{
    public const int Count = 4;

    /// <summary>
    /// Position in the array is the Direction value, so both arrays must keep the enum's order;
    /// TryParse casts the index straight back.
    /// </summary>
    private static readonly string[] Tokens = ["+z", "+x", "-x", "-z"];

    private static readonly string[] Buttons = ["LeftUpBtn", "RightUpBtn", "LeftDwonBtn", "RightDownBtn"];

    public static int Dx(Direction direction) => direction switch
    {
        Direction.PlusX => 1,
        Direction.MinusX => -1,
        _ => 0,
    };

    public static int Dz(Direction direction) => direction switch
    {
        Direction.PlusZ => 1,
        Direction.MinusZ => -1,
        _ => 0,
    };

    public static string Token(Direction direction) => Tokens[(int)direction];

    /// <summary>Name of the game panel button that makes this move, under "ControlPanel".</summary>
    public static string ButtonName(Direction direction) => Buttons[(int)direction];

    /// <summary>
    /// Ignores case, so "+X" gives PlusX. On failure the out value is PlusZ, the enum's zero, so
    /// only the return value tells a miss.
    /// </summary>
    public static bool TryParse(string token, out Direction direction)
    {
        for (var i = 0; i < Tokens.Length; i++)
        {
            if (string.Equals(Tokens[i], token, StringComparison.OrdinalIgnoreCase))
            {
                direction = (Direction)i;
                return true;
            }
        }

        direction = default;
        return false;
    }

    public static string Format(IReadOnlyList<Direction> moves) => string.Join(' ', moves.Select(Token));

    /// <summary>
    /// Empty or blank text succeeds with an empty list. On a bad token, moves still holds the
    /// directions read before it.
    /// </summary>
    public static bool TryParseSequence(string text, out List<Direction> moves, out string error)
    {
        moves = [];
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!TryParse(token, out var direction))
            {
                error = $"\"{token}\" is not a direction (+z, +x, -x, -z)";
                return false;
            }

            moves.Add(direction);
        }

        error = "";
        return true;
    }
}

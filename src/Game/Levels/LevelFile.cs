/*
 * Converts between a level file's JSON text and a LevelDocument. Reading runs TryRead, TryLoad,
 * TryParse, TryReadDocument and TryReadCell in turn, each adding one layer: the path in the
 * message, bytes to text, text to JSON, JSON to objects. The small TryGet helpers check one member
 * each and word the error with its place in the file, and the first failure ends the read with a
 * null document. Writing goes the other way, from Write through Serialize to the Append methods,
 * which build the text by hand so that member order and layout stay fixed. Only the form is
 * checked here; whether the cells make a playable box is left to LevelValidator.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Cubefall.Platform.Storage;

namespace Cubefall.Game.Levels;

/// <summary>
/// Reads and writes level files. Reading never throws: a missing or malformed file gives false and
/// a text that says what is wrong, so the game and the tools can show it and go on.
/// Writing is deterministic: the same document gives the same bytes on every machine.
/// </summary>
public static class LevelFile
{
    /// <summary>
    /// Reading accepts exactly this number, so raising it makes every file written with the old one
    /// unreadable until TryReadDocument learns to take both. New documents from LevelDocument and
    /// LevelLayout pick it up by themselves.
    /// </summary>
    public const int CurrentFormat = 1;

    /// <summary>
    /// Shared by both directions: on reading, a bad byte sequence throws instead of turning into
    /// replacement characters, which TryLoad relies on; on writing, it keeps the byte order mark
    /// out.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// A valid level nests four deep (root, cells, cell, position), so a depth of 16 leaves room
    /// while deeper input fails in the parser as a JsonException.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 16,
        // Two members of one name would leave it to the parser which one counts.
        AllowDuplicateProperties = false,
    };

    /// <summary>The largest level file read: anything bigger is refused before it is parsed.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Reads a level file from disk (UTF-8); the error names the file.</summary>
    public static bool TryRead(string path, out LevelDocument? document, out string error)
    {
        if (TryLoad(path, out document, out var reason))
        {
            error = "";
            return true;
        }

        // With no path there is nothing to put in front, so the bare reason is passed on rather
        // than one starting with a colon.
        error = string.IsNullOrEmpty(path) ? reason : $"{path}: {reason}";
        return false;
    }

    /// <summary>Reads a level file from disk (UTF-8); the reason does not repeat the path, for callers that name the file themselves.</summary>
    public static bool TryLoad(string path, out LevelDocument? document, out string reason)
    {
        document = null;
        if (string.IsNullOrEmpty(path))
        {
            reason = "no level file path given";
            return false;
        }

        // Asked first so that an absent file gets its own plain message; other trouble with the
        // path comes out of the bounded read below with the problem it reports.
        if (FileProbe.KindOf(path) == FileKind.Missing)
        {
            reason = "level file not found";
            return false;
        }

        if (!FileProbe.TryReadBounded(path, MaxFileBytes, out var bytes, out var problem))
        {
            reason = $"level file cannot be read: {problem}";
            return false;
        }

        string text;
        try
        {
            var body = bytes.AsSpan();
            // GetString does not drop a byte order mark but decodes it to U+FEFF, which the JSON
            // parser would reject, so files saved by editors that add one are cut by three bytes
            // here.
            if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                body = body[3..];
            }

            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            reason = "level file is not valid UTF-8";
            return false;
        }

        return TryParse(text, out document, out reason);
    }

    /// <summary>Parses the text of a level file and checks its form (not yet whether the box is complete; see <see cref="LevelValidator"/>).</summary>
    public static bool TryParse(string json, out LevelDocument? document, out string error)
    {
        document = null;
        if (json is null)
        {
            error = "no level text";
            return false;
        }

        // Text can also reach this method without passing through TryLoad, so a leading mark is
        // removed here too, this time as a single character.
        if (json.Length > 0 && json[0] == '\uFEFF')
        {
            json = json[1..];
        }

        try
        {
            // The parsed elements are only usable until this is disposed at the end of the block,
            // so TryReadDocument has to copy everything into plain strings, numbers and arrays
            // before it returns.
            using var parsed = JsonDocument.Parse(json, ParseOptions);
            return TryReadDocument(parsed.RootElement, out document, out error);
        }
        catch (JsonException ex)
        {
            error = $"not valid JSON: {ex.Message}";
            return false;
        }
        catch (ArgumentException ex)
        {
            error = $"not valid JSON: {ex.Message}";
            return false;
        }
    }

    /// <summary>Writes a level file's text: invariant culture, floats in their shortest round-trip form, one cell per line, LF line ends.</summary>
    public static string Serialize(LevelDocument document)
    {
        ArgumentNullException.ThrowIfNull(document);
        // Only a starting capacity, roughly 200 characters a cell, to avoid repeated growth; a
        // longer text still fits.
        var sb = new StringBuilder(128 + (document.Cells.Count * 200));
        sb.Append("{\n  \"format\": ").Append(document.Format.ToString(CultureInfo.InvariantCulture)).Append(",\n");
        sb.Append("  \"name\": ");
        AppendString(sb, document.Name);
        sb.Append(",\n  \"components\": [");
        for (var i = 0; i < document.Components.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            AppendString(sb, document.Components[i]);
        }

        sb.Append("],\n  \"cells\": [");
        for (var i = 0; i < document.Cells.Count; i++)
        {
            // The separator goes before each cell rather than after it, so no comma trails the
            // last one, which ParseOptions would refuse on reading.
            sb.Append(i == 0 ? "\n" : ",\n");
            AppendCell(sb, document.Cells[i], i);
        }

        // An empty list closes on the same line as "cells": []; otherwise the bracket gets a line
        // of its own after the last cell.
        sb.Append(document.Cells.Count == 0 ? "]\n}\n" : "\n  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>Writes a level file as UTF-8 without a byte order mark.</summary>
    public static void Write(string path, LevelDocument document)
    {
        // Serialize runs to its end before the file is opened, so a document it rejects, for
        // instance with a NaN position, leaves an existing file as it was.
        File.WriteAllText(path, Serialize(document), StrictUtf8);
    }

    /// <summary>Shortest text that reads back as the same 32-bit float.</summary>
    public static string FormatFloat(float value)
    {
        // JSON has no way to write NaN or infinity, and TryGetFloats refuses them as well, so this
        // stops a file that could not be read back.
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "a level holds finite numbers only");
        }

        // Negative zero would read back as zero anyway; keep the file free of "-0".
        return value == 0f ? "0" : value.ToString("R", CultureInfo.InvariantCulture);
    }

    private static void AppendCell(StringBuilder sb, LevelCell cell, int index)
    {
        // The patterns also catch null arrays. Checking the lengths here matches what TryReadCell
        // demands of the same two members; the index serves only to name the cell in the message.
        if (cell.Position is not { Length: 3 } || cell.MyColor is not { Length: 4 })
        {
            throw new ArgumentException($"cell {index}: position needs 3 numbers and myColor 4", nameof(cell));
        }

        sb.Append("    { \"name\": ");
        AppendString(sb, cell.Name);
        sb.Append(", \"position\": ");
        AppendFloats(sb, cell.Position);
        sb.Append(", \"active\": ").Append(cell.Active ? "true" : "false");
        sb.Append(", \"x\": ").Append(cell.X.ToString(CultureInfo.InvariantCulture));
        sb.Append(", \"y\": ").Append(cell.Y.ToString(CultureInfo.InvariantCulture));
        sb.Append(", \"z\": ").Append(cell.Z.ToString(CultureInfo.InvariantCulture));
        sb.Append(", \"myColor\": ");
        AppendFloats(sb, cell.MyColor);
        sb.Append(", \"isEndObj\": ").Append(cell.IsEndObj ? "true" : "false");
        sb.Append(", \"isRemove\": ").Append(cell.IsRemove ? "true" : "false");
        sb.Append(", \"isRead\": ").Append(cell.IsRead ? "true" : "false");
        sb.Append(" }");
    }

    private static void AppendFloats(StringBuilder sb, float[] values)
    {
        sb.Append('[');
        for (var i = 0; i < values.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(FormatFloat(values[i]));
        }

        sb.Append(']');
    }

    private static void AppendString(StringBuilder sb, string? text)
    {
        sb.Append('"');
        foreach (var c in text ?? "")
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < ' ')
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        sb.Append('"');
    }

    /// <summary>
    /// Members are looked up by name, so their order in the file does not matter and unknown ones
    /// are ignored. The document is assigned only after the last cell has been read, so a caller
    /// never gets a half-filled one.
    /// </summary>
    private static bool TryReadDocument(JsonElement root, out LevelDocument? document, out string error)
    {
        document = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            error = "the level is not a JSON object";
            return false;
        }

        if (!TryGetInt(root, "format", "", out var format, out error))
        {
            return false;
        }

        // Tested before the other members are looked at, so a file in another format is reported
        // as that and not as one with missing or wrong members.
        if (format != CurrentFormat)
        {
            error = $"format: {format.ToString(CultureInfo.InvariantCulture)} is not supported (expected {CurrentFormat.ToString(CultureInfo.InvariantCulture)})";
            return false;
        }

        if (!TryGetString(root, "name", "", out var name, out error))
        {
            return false;
        }

        if (!TryGetMember(root, "components", JsonValueKind.Array, "", out var componentsElement, out error))
        {
            return false;
        }

        var components = new List<string>();
        var index = 0;
        foreach (var item in componentsElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                error = $"components[{index.ToString(CultureInfo.InvariantCulture)}]: expected a string";
                return false;
            }

            components.Add(item.GetString()!);
            index++;
        }

        if (!TryGetMember(root, "cells", JsonValueKind.Array, "", out var cellsElement, out error))
        {
            return false;
        }

        var cellCount = cellsElement.GetArrayLength();
        // The count is checked before the list is allocated and any cell is read, so an oversized
        // array costs no more than the parse.
        if (cellCount > LevelValidator.MaxCells)
        {
            error = $"cells: {cellCount.ToString(CultureInfo.InvariantCulture)} cells, more than the {LevelValidator.MaxCells.ToString(CultureInfo.InvariantCulture)} a level may have";
            return false;
        }

        var cells = new List<LevelCell>(cellCount);
        index = 0;
        foreach (var item in cellsElement.EnumerateArray())
        {
            var where = $"cells[{index.ToString(CultureInfo.InvariantCulture)}]";
            if (!TryReadCell(item, where, out var cell, out error))
            {
                return false;
            }

            cells.Add(cell!);
            index++;
        }

        document = new LevelDocument { Format = format, Name = name, Components = components, Cells = cells };
        error = "";
        return true;
    }

    private static bool TryReadCell(JsonElement item, string where, out LevelCell? cell, out string error)
    {
        cell = null;
        if (item.ValueKind != JsonValueKind.Object)
        {
            error = $"{where}: expected an object";
            return false;
        }

        // The chain stops at the first member that fails, which leaves that member's message in
        // error. Past it all ten values are known to be set, which is why they can be used below
        // without further checks.
        if (!TryGetString(item, "name", where, out var name, out error)
            || !TryGetFloats(item, "position", 3, where, out var position, out error)
            || !TryGetBool(item, "active", where, out var active, out error)
            || !TryGetInt(item, "x", where, out var x, out error)
            || !TryGetInt(item, "y", where, out var y, out error)
            || !TryGetInt(item, "z", where, out var z, out error)
            || !TryGetFloats(item, "myColor", 4, where, out var color, out error)
            || !TryGetBool(item, "isEndObj", where, out var isEndObj, out error)
            || !TryGetBool(item, "isRemove", where, out var isRemove, out error)
            || !TryGetBool(item, "isRead", where, out var isRead, out error))
        {
            return false;
        }

        cell = new LevelCell
        {
            Name = name,
            Position = position,
            Active = active,
            X = x,
            Y = y,
            Z = z,
            MyColor = color,
            IsEndObj = isEndObj,
            IsRemove = isRemove,
            IsRead = isRead,
        };
        return true;
    }

    /// <summary>
    /// Builds the place named in error texts: "format" at the root, where the prefix is empty, and
    /// "cells[3].x" inside a cell. Within this class the bare name Path means this method, so
    /// System.IO.Path needs its full name here.
    /// </summary>
    private static string Path(string where, string member) => where.Length == 0 ? member : where + "." + member;

    /// <summary>
    /// Absence and wrong kind get separate messages. A member that is present but null counts as
    /// the wrong kind, giving for example "name: expected a string, found null", so callers can
    /// take a string without a null check.
    /// </summary>
    private static bool TryGetMember(JsonElement owner, string member, JsonValueKind kind, string where, out JsonElement value, out string error)
    {
        if (!owner.TryGetProperty(member, out value))
        {
            error = $"{Path(where, member)}: missing";
            return false;
        }

        if (value.ValueKind != kind)
        {
            error = $"{Path(where, member)}: expected {Describe(kind)}, found {Describe(value.ValueKind)}";
            return false;
        }

        error = "";
        return true;
    }

    private static bool TryGetString(JsonElement owner, string member, string where, out string value, out string error)
    {
        value = "";
        if (!TryGetMember(owner, member, JsonValueKind.String, where, out var element, out error))
        {
            return false;
        }

        value = element.GetString()!;
        return true;
    }

    private static bool TryGetInt(JsonElement owner, string member, string where, out int value, out string error)
    {
        value = 0;
        if (!TryGetMember(owner, member, JsonValueKind.Number, where, out var element, out error))
        {
            return false;
        }

        // Fails for fractions and for numbers outside the 32-bit range, so 1.5 and 3000000000 are
        // both refused, and so is 1.0. The raw text is quoted so the message shows what the file
        // holds.
        if (!element.TryGetInt32(out value))
        {
            error = $"{Path(where, member)}: expected a whole number, found {element.GetRawText()}";
            return false;
        }

        return true;
    }

    /// <summary>
    /// JSON true and false are two separate value kinds, while TryGetMember compares against one,
    /// so the lookup and both messages are repeated here.
    /// </summary>
    private static bool TryGetBool(JsonElement owner, string member, string where, out bool value, out string error)
    {
        value = false;
        if (!owner.TryGetProperty(member, out var element))
        {
            error = $"{Path(where, member)}: missing";
            return false;
        }

        if (element.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            error = $"{Path(where, member)}: expected true or false, found {Describe(element.ValueKind)}";
            return false;
        }

        value = element.ValueKind == JsonValueKind.True;
        error = "";
        return true;
    }

    private static bool TryGetFloats(JsonElement owner, string member, int count, string where, out float[] values, out string error)
    {
        values = [];
        if (!TryGetMember(owner, member, JsonValueKind.Array, where, out var element, out error))
        {
            return false;
        }

        var length = element.GetArrayLength();
        // The exact length is enforced so that code indexing the arrays, such as LevelPrefabReader
        // with 0 to 2 for position and 0 to 3 for colour, needs no check of its own.
        if (length != count)
        {
            error = $"{Path(where, member)}: expected {count.ToString(CultureInfo.InvariantCulture)} numbers, found {length.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }

        values = new float[count];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            // The kind is tested first because TryGetSingle throws on anything that is not a
            // number. The finite test is needed as well, since a number too large for a float,
            // such as 1e400, can parse to infinity.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out var f) || !float.IsFinite(f))
            {
                error = $"{Path(where, member)}[{i.ToString(CultureInfo.InvariantCulture)}]: expected a finite number, found {item.GetRawText()}";
                return false;
            }

            values[i++] = f;
        }

        return true;
    }

    /// <summary>
    /// Wording for both the expected and the found side of a message. True and false share one text
    /// because a member that takes one takes the other.
    /// </summary>
    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}

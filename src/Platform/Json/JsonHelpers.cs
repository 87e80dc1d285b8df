using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cubefall.Platform.Json;

/// <summary>
/// Forgiving readers over <see cref="JsonNode"/> for answers from our web services and for our own files.
/// Nothing here throws: wrong kinds, nulls, missing members, duplicate keys and numbers too big for a type
/// all come back as "not there" (false, null or the empty text).
/// </summary>
public static class JsonHelpers
{
    // Duplicate keys are refused at parse time: System.Text.Json would otherwise only notice them lazily,
    // the first time someone looks inside the object, and throw there.
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = 64,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Parses a JSON text. True for any valid JSON; note that the text <c>null</c> is valid and gives a null node.
    /// False (and a null node) for a null text, invalid JSON, duplicate keys or nesting deeper than 64.
    /// </summary>
    public static bool TryParse(string? text, out JsonNode? node)
    {
        node = null;
        if (text is null)
        {
            return false;
        }

        try
        {
            node = JsonNode.Parse(text, documentOptions: ParseOptions);
            return true;
        }
#pragma warning disable CA1031 // Never throws, by contract.
        catch (Exception)
#pragma warning restore CA1031
        {
            node = null;
            return false;
        }
    }

    /// <summary>
    /// The value as the game shows or compares it:
    /// a string unchanged; a whole number as plain decimal digits ("12", "-3", and 12.0 gives "12");
    /// another number in invariant culture without trailing zeros ("1.5"); booleans as "true" and "false"
    /// (JSON's own spelling, not C#'s "True"); null or a missing value as "";
    /// an object or array as its compact JSON text. Numbers beyond what a decimal holds keep the text they were written with.
    /// </summary>
    public static string TextForm(JsonNode? value)
    {
        try
        {
            switch (value)
            {
                case null:
                    return string.Empty;
                case JsonObject or JsonArray:
                    return value.ToJsonString();
                case JsonValue scalar:
                    return ScalarText(scalar);
                default:
                    return string.Empty;
            }
        }
#pragma warning disable CA1031 // Never throws, by contract (e.g. a hand-made JsonValue holding NaN).
        catch (Exception)
#pragma warning restore CA1031
        {
            return string.Empty;
        }
    }

    public static bool IsObject([NotNullWhen(true)] JsonNode? node) => node is JsonObject;

    public static bool IsArray([NotNullWhen(true)] JsonNode? node) => node is JsonArray;

    public static bool IsString([NotNullWhen(true)] JsonNode? node) => KindOf(node) == JsonValueKind.String;

    public static bool IsNumber([NotNullWhen(true)] JsonNode? node) => KindOf(node) == JsonValueKind.Number;

    /// <summary>Whether the node is an object with this member (case-sensitive). A member whose value is null counts.</summary>
    public static bool HasMember(JsonNode? node, string? name)
    {
        if (node is not JsonObject obj || name is null)
        {
            return false;
        }

        try
        {
            return obj.ContainsKey(name);
        }
#pragma warning disable CA1031 // Never throws, by contract.
        catch (Exception)
#pragma warning restore CA1031
        {
            return false;
        }
    }

    /// <summary>The member of an object, or null when the node is not an object, the member is missing or its value is null.</summary>
    public static JsonNode? GetMember(JsonNode? node, string? name)
    {
        if (node is not JsonObject obj || name is null)
        {
            return null;
        }

        try
        {
            return obj.TryGetPropertyValue(name, out var member) ? member : null;
        }
#pragma warning disable CA1031 // Never throws, by contract.
        catch (Exception)
#pragma warning restore CA1031
        {
            return null;
        }
    }

    /// <summary>The number of items of an array or members of an object; 0 for anything else.</summary>
    public static int Count(JsonNode? node)
    {
        try
        {
            return node switch
            {
                JsonArray array => array.Count,
                JsonObject obj => obj.Count,
                _ => 0,
            };
        }
#pragma warning disable CA1031 // Never throws, by contract.
        catch (Exception)
#pragma warning restore CA1031
        {
            return 0;
        }
    }

    /// <summary>The item of an array at an index, or null when the node is not an array or the index is outside it.</summary>
    public static JsonNode? GetItem(JsonNode? node, int index)
    {
        if (node is not JsonArray array || index < 0 || index >= array.Count)
        {
            return null;
        }

        return array[index];
    }

    /// <summary>
    /// A JSON number that is whole and fits an int (12 and 12.0 both read as 12). Strings are not numbers here,
    /// even "12": the caller who wants that parses <see cref="TextForm"/> itself.
    /// </summary>
    public static bool TryGetInt(JsonNode? node, out int value)
    {
        value = 0;
        if (!TryGetDecimal(node, out var number) || number != decimal.Truncate(number) || number < int.MinValue || number > int.MaxValue)
        {
            return false;
        }

        value = (int)number;
        return true;
    }

    /// <summary>Like <see cref="TryGetInt"/> for a long.</summary>
    public static bool TryGetLong(JsonNode? node, out long value)
    {
        value = 0;
        if (!TryGetDecimal(node, out var number) || number != decimal.Truncate(number) || number < long.MinValue || number > long.MaxValue)
        {
            return false;
        }

        value = (long)number;
        return true;
    }

    /// <summary>Any finite JSON number.</summary>
    public static bool TryGetDouble(JsonNode? node, out double value)
    {
        value = 0;
        if (!TryGetNumberText(node, out var text)
            || !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            || !double.IsFinite(number))
        {
            return false;
        }

        value = number;
        return true;
    }

    /// <summary>A JSON string (numbers and booleans are not strings here).</summary>
    public static bool TryGetString(JsonNode? node, [NotNullWhen(true)] out string? value)
    {
        value = null;
        if (KindOf(node) != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            value = StringOf((JsonValue)node!);
            return true;
        }
#pragma warning disable CA1031 // Never throws, by contract.
        catch (Exception)
#pragma warning restore CA1031
        {
            value = null;
            return false;
        }
    }

    /// <summary>A JSON true or false.</summary>
    public static bool TryGetBool(JsonNode? node, out bool value)
    {
        var kind = KindOf(node);
        value = kind == JsonValueKind.True;
        return kind is JsonValueKind.True or JsonValueKind.False;
    }

    private static string ScalarText(JsonValue scalar)
    {
        switch (scalar.GetValueKind())
        {
            case JsonValueKind.String:
                return StringOf(scalar);
            case JsonValueKind.True:
                return "true";
            case JsonValueKind.False:
                return "false";
            case JsonValueKind.Number:
                var text = scalar.ToJsonString();
                if (decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
                {
                    // Truncate drops the scale too, so 12.0 prints as 12; G29 drops trailing zeros of 1.50.
                    return number == decimal.Truncate(number)
                        ? decimal.Truncate(number).ToString(CultureInfo.InvariantCulture)
                        : number.ToString("G29", CultureInfo.InvariantCulture);
                }

                return text;
            default:
                return string.Empty;
        }
    }

    private static string StringOf(JsonValue scalar)
    {
        if (scalar.TryGetValue<string>(out var text))
        {
            return text;
        }

        // A hand-made value such as a char or a Guid: let the serializer say how it spells it.
        using var document = JsonDocument.Parse(scalar.ToJsonString());
        return document.RootElement.GetString() ?? string.Empty;
    }

    private static bool TryGetDecimal(JsonNode? node, out decimal value)
    {
        value = 0;
        return TryGetNumberText(node, out var text)
            && decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    // Numbers go through their JSON text so that parsed values and hand-made ones (JsonValue.Create(12.0))
    // read the same, whatever CLR type sits behind them.
    private static bool TryGetNumberText(JsonNode? node, [NotNullWhen(true)] out string? text)
    {
        text = null;
        if (KindOf(node) != JsonValueKind.Number)
        {
            return false;
        }

        try
        {
            text = node!.ToJsonString();
            return true;
        }
#pragma warning disable CA1031 // Never throws, by contract.
        catch (Exception)
#pragma warning restore CA1031
        {
            return false;
        }
    }

    private static JsonValueKind KindOf(JsonNode? node)
    {
        try
        {
            return node is JsonValue value ? value.GetValueKind() : JsonValueKind.Undefined;
        }
#pragma warning disable CA1031 // Never throws, by contract.
        catch (Exception)
#pragma warning restore CA1031
        {
            return JsonValueKind.Undefined;
        }
    }
}

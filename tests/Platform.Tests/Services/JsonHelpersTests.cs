/*
 * Pins down how the JSON helpers parse text, render a node as text and read typed values out of
 * it. Most tests parse a literal first and pass the resulting node to the readers, which report
 * absence or a wrong kind through false, null or zero instead of throwing. Nodes built in code are
 * tested beside parsed ones, because System.Text.Json backs the two differently and the helpers
 * must treat them alike.
 */
using System.Text.Json.Nodes;
using Cubefall.Platform.Json;

namespace Cubefall.Platform.Tests.Services;

public sealed class JsonHelpersTests
{
    /// <summary>
    /// Strings lose their quotes and null becomes empty text. Numbers are normalized, so 12.0 gives
    /// 12, 1.50 gives 1.5 and 1e3 gives 1000. 9223372036854775808 is one above the largest long and
    /// must keep its digits, while 1e400 exceeds a double's range and keeps its own spelling.
    /// Arrays and objects come back as compact JSON.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc")]
    [InlineData("\"\"", "")]
    [InlineData("\"上海\"", "上海")]
    [InlineData("\"12\"", "12")]
    [InlineData("12", "12")]
    [InlineData("-3", "-3")]
    [InlineData("0", "0")]
    [InlineData("12.0", "12")]
    [InlineData("-0.0", "0")]
    [InlineData("1.5", "1.5")]
    [InlineData("1.50", "1.5")]
    [InlineData("-0.25", "-0.25")]
    [InlineData("1e3", "1000")]
    [InlineData("2.5E-1", "0.25")]
    [InlineData("9223372036854775808", "9223372036854775808")]
    [InlineData("1e400", "1e400")]
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    [InlineData("null", "")]
    [InlineData("[1,\"a\"]", "[1,\"a\"]")]
    [InlineData("{ \"a\" : 1 }", "{\"a\":1}")]
    public void TextFormOfParsedValues(string json, string expected)
    {
        // The return value tells success, not the node: the text "null" parses successfully, and
        // JsonNode represents JSON null as a null reference.
        Assert.True(JsonHelpers.TryParse(json, out var node));

        Assert.Equal(expected, JsonHelpers.TextForm(node));
    }

    [Fact]
    public void TextFormOfHandMadeValuesMatchesParsedOnes()
    {
        // These values wrap .NET numbers, characters and booleans instead of parsed text, so 12.0
        // as a double and 12 as a long must both reach "12".
        Assert.Equal("12", JsonHelpers.TextForm(JsonValue.Create(12.0)));
        Assert.Equal("12", JsonHelpers.TextForm(JsonValue.Create(12L)));
        Assert.Equal("0.5", JsonHelpers.TextForm(JsonValue.Create(0.5f)));
        Assert.Equal("x", JsonHelpers.TextForm(JsonValue.Create('x')));
        Assert.Equal("true", JsonHelpers.TextForm(JsonValue.Create(true)));
        // JSON has no notation for NaN, so it yields the same empty text as null.
        Assert.Equal("", JsonHelpers.TextForm(JsonValue.Create(double.NaN)));
        Assert.Equal("", JsonHelpers.TextForm(null));
    }

    /// <summary>
    /// The cases go beyond broken syntax: trailing commas, comments, a second value after the first
    /// and a repeated member name are refused too. The repeated name has to fail here at the parse,
    /// not at a later member read.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\":1,}")]
    [InlineData("// comment\n1")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("nul")]
    [InlineData("1 2")]
    public void TryParseRefusesBadTextWithoutThrowing(string? text)
    {
        Assert.False(JsonHelpers.TryParse(text, out var node));
        Assert.Null(node);
    }

    [Fact]
    public void TryParseRefusesAbsurdNesting()
    {
        // The brackets balance, so the 10,000 levels of depth are the sole ground for refusal.
        Assert.False(JsonHelpers.TryParse(new string('[', 10_000) + new string(']', 10_000), out _));
    }

    /// <summary>
    /// What counts is the value, not the spelling: 12.0 and 1e2 are whole and accepted, 1.5 is not.
    /// 2147483648 is one past int.MaxValue and fails instead of wrapping. A quoted "12" is a string
    /// and is not converted. On failure the out value is 0.
    /// </summary>
    [Theory]
    [InlineData("12", true, 12)]
    [InlineData("-3", true, -3)]
    [InlineData("12.0", true, 12)]
    [InlineData("1e2", true, 100)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("-2147483648", true, int.MinValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1e400", false, 0)]
    [InlineData("99999999999999999999999999999999999", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("\"12\"", false, 0)]
    [InlineData("true", false, 0)]
    [InlineData("null", false, 0)]
    [InlineData("[12]", false, 0)]
    [InlineData("{\"a\":12}", false, 0)]
    public void TryGetIntTakesOnlyWholeNumbersInRange(string json, bool ok, int expected)
    {
        // The parse result is not checked, as the row for null relies on TryGetInt accepting a
        // null node and returning false.
        JsonHelpers.TryParse(json, out var node);

        Assert.Equal(ok, JsonHelpers.TryGetInt(node, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void OtherReadersTakeTheirOwnKindOnly()
    {
        // The member l holds 5,000,000,000, which fits a long but not an int, so the same node
        // must succeed in TryGetLong and fail in TryGetInt.
        JsonHelpers.TryParse("{\"s\":\"t\",\"n\":2.5,\"b\":false,\"l\":5000000000,\"z\":null,\"a\":[1,2,3]}", out var root);

        Assert.True(JsonHelpers.TryGetString(JsonHelpers.GetMember(root, "s"), out var s));
        Assert.Equal("t", s);
        Assert.False(JsonHelpers.TryGetString(JsonHelpers.GetMember(root, "n"), out _));
        Assert.True(JsonHelpers.TryGetDouble(JsonHelpers.GetMember(root, "n"), out var d));
        Assert.Equal(2.5, d);
        Assert.True(JsonHelpers.TryGetBool(JsonHelpers.GetMember(root, "b"), out var b));
        // The reader's true result means that a boolean was found; the value found is false.
        Assert.False(b);
        Assert.False(JsonHelpers.TryGetBool(JsonHelpers.GetMember(root, "s"), out _));
        Assert.True(JsonHelpers.TryGetLong(JsonHelpers.GetMember(root, "l"), out var l));
        Assert.Equal(5_000_000_000L, l);
        Assert.False(JsonHelpers.TryGetInt(JsonHelpers.GetMember(root, "l"), out _));
        Assert.Equal(3, JsonHelpers.Count(JsonHelpers.GetMember(root, "a")));
        Assert.Equal("2", JsonHelpers.TextForm(JsonHelpers.GetItem(JsonHelpers.GetMember(root, "a"), 1)));
    }

    [Fact]
    public void MembersAndItemsOfOddThingsAreAbsent()
    {
        // Member z is present with a null value. GetMember returns null for it just as for a
        // missing name, so HasMember is the way to tell the two apart. Names are case-sensitive.
        JsonHelpers.TryParse("{\"a\":{\"b\":1},\"z\":null,\"arr\":[1]}", out var root);

        Assert.True(JsonHelpers.IsObject(root));
        Assert.False(JsonHelpers.IsArray(root));
        Assert.True(JsonHelpers.HasMember(root, "a"));
        Assert.True(JsonHelpers.HasMember(root, "z"));
        Assert.False(JsonHelpers.HasMember(root, "A"));
        Assert.False(JsonHelpers.HasMember(root, null));
        Assert.False(JsonHelpers.HasMember(null, "a"));
        Assert.False(JsonHelpers.HasMember(JsonHelpers.GetMember(root, "arr"), "a"));
        Assert.Null(JsonHelpers.GetMember(root, "z"));
        Assert.Null(JsonHelpers.GetMember(root, "missing"));
        // A missing member gives null, and null is accepted as the next input, so lookups can be
        // chained without checks between them.
        Assert.Null(JsonHelpers.GetMember(JsonHelpers.GetMember(root, "missing"), "b"));
        Assert.Null(JsonHelpers.GetMember(JsonValue.Create(3), "b"));
        // An index into an object, one past the end and a negative one all give null instead of an
        // exception.
        Assert.Null(JsonHelpers.GetItem(root, 0));
        Assert.Null(JsonHelpers.GetItem(JsonHelpers.GetMember(root, "arr"), 1));
        Assert.Null(JsonHelpers.GetItem(JsonHelpers.GetMember(root, "arr"), -1));
        Assert.Equal(0, JsonHelpers.Count(null));
        Assert.Equal(0, JsonHelpers.Count(JsonValue.Create("abc")));
        Assert.False(JsonHelpers.TryGetDouble(null, out _));
        Assert.False(JsonHelpers.TryGetString(null, out _));
        Assert.False(JsonHelpers.TryGetBool(null, out _));
        Assert.False(JsonHelpers.IsString(null));
        Assert.False(JsonHelpers.IsNumber(root));
    }
}

/*
 * Pins down how ScriptParser turns script text into commands and how it words its refusals. One
 * table runs single lines through ParseLine and compares each part of the command. The other tests
 * send whole texts through Parse, because line numbers only mean something there: they must count
 * comments and blank lines, both in errors and in commands.
 */
using Cubefall.Desktop.Scripting;

namespace Cubefall.Desktop.Tests;

public sealed class ScriptParserTests
{
    /// <summary>
    /// The columns are the line, then the expected Kind, Argument, Numbers, Flag and Text; parts
    /// that a command does not use stay empty or false. Some rows show a conversion: kp_7 becomes
    /// upper case, a trailing comment is dropped, and the backslash and n in the verbatim string
    /// become a real line break. The value of expect-setting stays text, so "2" is not found in
    /// Numbers.
    /// </summary>
    public static TheoryData<string, ScriptCommandKind, string, double[], bool, string> Lines => new()
    {
        { "wait 1.5", ScriptCommandKind.Wait, "", [1.5], false, "" },
        { "frames 10   # ten frames", ScriptCommandKind.Frames, "", [10], false, "" },
        { "click Canvas/StarPanel/StartBtn", ScriptCommandKind.Click, "Canvas/StarPanel/StartBtn", [], false, "" },
        { "key kp_7", ScriptCommandKind.Key, "KP_7", [], false, "" },
        { "drag 360 900 460 900 10", ScriptCommandKind.Drag, "", [360, 900, 460, 900, 10], false, "" },
        { "expect-text Canvas/GamePanel/LeveTxt 关卡 : 1", ScriptCommandKind.ExpectText, "Canvas/GamePanel/LeveTxt", [], false, "关卡 : 1" },
        { @"expect-text Canvas/GamePanel/BestTimeTxt 我的最快：\n该关暂无数据", ScriptCommandKind.ExpectText, "Canvas/GamePanel/BestTimeTxt", [], false, "我的最快：\n该关暂无数据" },
        { "expect-active Canvas/PassPanel true", ScriptCommandKind.ExpectActive, "Canvas/PassPanel", [], true, "" },
        { "expect-interactable Canvas/StarPanel/LeveGrid/2 false", ScriptCommandKind.ExpectInteractable, "Canvas/StarPanel/LeveGrid/2", [], false, "" },
        { "expect-setting MaxLeve 2", ScriptCommandKind.ExpectSetting, "MaxLeve", [], false, "2" },
        { "expect-position Game/Game/SelfCube 1.03 1 0 0.01", ScriptCommandKind.ExpectPosition, "Game/Game/SelfCube", [1.03, 1, 0, 0.01], false, "" },
        // A path with a space: the numbers are read from the end.
        { "expect-angles Main Camera 26 45 0 0.5", ScriptCommandKind.ExpectAngles, "Main Camera", [26, 45, 0, 0.5], false, "" },
        { "expect-log 没有这个目标", ScriptCommandKind.ExpectLog, "", [], false, "没有这个目标" },
        { "screenshot out/level1.png", ScriptCommandKind.Screenshot, "out/level1.png", [], false, "" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void ReadsEachCommand(string line, ScriptCommandKind kind, string argument, double[] numbers, bool flag, string text)
    {
        // ParseLine may return null, hence the "!"; a null here would fail the test on the next
        // line.
        var c = ScriptParser.ParseLine(line, 1)!;
        Assert.Equal(kind, c.Kind);
        Assert.Equal(argument, c.Argument);
        Assert.Equal(numbers, c.Numbers);
        Assert.Equal(flag, c.Flag);
        Assert.Equal(text, c.Text);
    }

    /// <summary>
    /// Several rows sit at or beyond a limit: 36001 is one frame too many, and 2147483647 fits an
    /// int but exceeds 3600 steps. 1e300 is a readable number far outside any int, so it must be
    /// refused by range and not converted. The last two rows expect control characters to come back
    /// escaped.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "line 4: unknown command \"jump\"")]
    [InlineData("wait soon", "line 4: expected seconds, got \"soon\"")]
    [InlineData("wait -1", "line 4: seconds must not be negative")]
    [InlineData("frames 2.5", "line 4: frames needs a whole number")]
    [InlineData("key QQ", "line 4: key needs a raylib key name")]
    [InlineData("drag 1 2 3 4", "line 4: usage: drag X1 Y1 X2 Y2 STEPS")]
    [InlineData("drag 1 2 3 4 0", "line 4: drag needs a whole number of steps")]
    [InlineData("expect-active Canvas/PassPanel yes", "line 4: expect-active needs true or false")]
    [InlineData("expect-position Game/Game/SelfCube 1 2 3", "line 4: usage: expect-position")]
    [InlineData("click", "line 4: a node path is missing")]
    [InlineData("screenshot", "line 4: screenshot needs a file name")]
    [InlineData("drag 360 900 460 900 2147483647", "line 4: drag needs a whole number of steps from 1 to 3600")]
    [InlineData("drag 360 900 1e300 900 10", "line 4: drag points lie within")]
    [InlineData("frames 1e300", "line 4: frames needs a whole number of frames from 1 to 36000")]
    [InlineData("frames 36001", "line 4: frames needs a whole number of frames from 1 to 36000")]
    [InlineData("wait 1e300", "line 4: wait is at most 600 seconds")]
    [InlineData("expect-position Game/Game/SelfCube 1 2 3 -1", "line 4: expect-position needs a tolerance")]
    [InlineData("jump\u001b[2J", "line 4: unknown command \"jump\\u001b[2J\"")]
    [InlineData("key \u0007Q", "line 4: key needs a raylib key name such as Q, KP_7, ENTER or ESCAPE, got \"\\u0007Q\"")]
    public void RefusesABadLineNamingIt(string line, string message)
    {
        // A comment, a blank line and a valid command come first, which puts the bad line at 4. A
        // parser that counted only commands would report 2.
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("# header\n\nframes 1\n" + line + "\n"));
        // Only the start is compared, so a row may stop before the full wording, as the usage rows
        // do.
        Assert.StartsWith(message, e.Message);
        Assert.Equal(4, e.Line);
    }

    [Fact]
    public void KeepsLineNumbersAcrossCommentsAndBlankLines()
    {
        var commands = ScriptParser.Parse("# a demo\r\n\r\nwait 1 # one second\r\n   \r\nexpect-text Canvas/X a#b\r\n");
        Assert.Equal([3, 5], commands.Select(c => c.Line));
        // '#' inside a word is text, not a comment.
        Assert.Equal("a#b", commands[1].Text);
    }
}

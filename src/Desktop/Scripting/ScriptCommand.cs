namespace Cubefall.Desktop.Scripting;

/// <summary>One line of a play script, parsed: the command, the node path or key or text, numbers and a flag.</summary>
internal sealed record ScriptCommand(int Line, ScriptCommandKind Kind, string Argument, double[] Numbers, bool Flag)
{
    /// <summary>The expected text of expect-text, expect-setting and expect-log.</summary>
    public string Text { get; init; } = string.Empty;

    public double Number(int i) => Numbers[i];
}

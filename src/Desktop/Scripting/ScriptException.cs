namespace Cubefall.Desktop.Scripting;

/// <summary>A script line that cannot be read; the message starts with its line number.</summary>
internal sealed class ScriptException : Exception
{
    public ScriptException(int line, string message)
        : base("line " + line.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + message)
    {
        Line = line;
    }

    public ScriptException()
    {
    }

    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public int Line { get; }
}

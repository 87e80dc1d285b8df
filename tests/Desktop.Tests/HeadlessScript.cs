using Cubefall.Desktop.Cli;
using Cubefall.Desktop.Hosting;
using Cubefall.Desktop.Scripting;
using Cubefall.Platform.Config;

namespace Cubefall.Desktop.Tests;

/// <summary>Runs a play script on the real game in the headless host, in process, and keeps what it printed.</summary>
internal static class HeadlessScript
{
    public static (int Exit, string Output) Run(string script, DesktopOptions? options = null, BuildSettings? settings = null)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var o = (options ?? new DesktopOptions()) with { Headless = true };
        var exit = HeadlessRunner.Run(o, settings ?? new BuildSettings(), ScriptParser.Parse(script), AppContext.BaseDirectory + "content", output, error);
        return (exit, output + error.ToString());
    }
}

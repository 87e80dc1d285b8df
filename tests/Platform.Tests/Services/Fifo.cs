using System.Diagnostics;

namespace Cubefall.Platform.Tests.Services;

/// <summary>Makes a named pipe with the system's mkfifo: a file that blocks whoever opens it for reading.</summary>
internal static class Fifo
{
    public static void Make(string path)
    {
        using var make = Process.Start("mkfifo", path);
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
    }
}

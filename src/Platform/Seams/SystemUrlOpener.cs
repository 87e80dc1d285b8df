using System.ComponentModel;
using System.Diagnostics;
using Cubefall.Platform.Logging;

namespace Cubefall.Platform.Seams;

/// <summary>
/// Opens an http or https address with the system's opener: xdg-open on Linux, open on macOS, explorer on Windows.
/// The address goes as ONE argument in <see cref="ProcessStartInfo.ArgumentList"/> with UseShellExecute off, never
/// through a shell, so no character in it can become a command. Other schemes and malformed text are refused (false).
/// Never throws: a missing opener is a logged error and false.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly ILog? _log;

    public SystemUrlOpener(ILog? log = null)
    {
        _log = log;
    }

    public bool Open(string url)
    {
        var start = CreateStartInfo(url);
        if (start is null)
        {
            _log?.Error("url: refused to open " + url);
            return false;
        }

        try
        {
            // Not waited for: the browser lives on after the opener returns, and .NET reaps the child.
            using var process = Process.Start(start);
            _log?.Info("url: opened " + start.ArgumentList[0]);
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            _log?.Error($"url: could not start {start.FileName}: {ex.Message}");
            return false;
        }
    }

    /// <summary>What <see cref="Open"/> would start for this address, or null when the address is refused. Starts nothing.</summary>
    public static ProcessStartInfo? CreateStartInfo(string? url)
    {
        if (!UrlPolicy.TryAccept(url, out var uri))
        {
            return null;
        }

        var start = new ProcessStartInfo(OpenerProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // AbsoluteUri is the escaped form: no spaces, quotes or control characters survive into the argument.
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    private static string OpenerProgram()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }
}

namespace Cubefall.Platform.Storage;

/// <summary>
/// Where the game keeps settings, the log and the device id: an explicit override (--data-dir),
/// else $XDG_DATA_HOME/cubefall, else ~/.local/share/cubefall. The directory is created.
/// </summary>
public static class DataDirectory
{
    public const string AppFolderName = "cubefall";

    /// <summary>Resolves and creates the data directory from the real environment.</summary>
    /// <exception cref="IOException">The directory cannot be created; the host reports that and stops.</exception>
    public static string Resolve(string? overrideDirectory = null) =>
        Resolve(overrideDirectory, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Resolves and creates the data directory from a given environment, for tests.</summary>
    public static string Resolve(string? overrideDirectory, Func<string, string?> environment, string homeDirectory)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var path = Locate(overrideDirectory, environment, homeDirectory);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>The path alone, without creating anything.</summary>
    public static string Locate(string? overrideDirectory, Func<string, string?> environment, string homeDirectory)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(overrideDirectory))
        {
            return Path.GetFullPath(overrideDirectory);
        }

        // XDG base directories must be absolute; a relative value is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        if (string.IsNullOrWhiteSpace(homeDirectory))
        {
            // No home at all (a bare service account): fall back to the working directory rather than "/".
            homeDirectory = Environment.CurrentDirectory;
        }

        return Path.Combine(homeDirectory, ".local", "share", AppFolderName);
    }
}

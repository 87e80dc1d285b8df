namespace Cubefall.Platform.Config;

/// <summary>
/// One file of build settings as read, before the layers are put together: its values by key and what was
/// wrong with it. The shipped defaults do not depend on the command line, so the window reads them while the
/// command line is still being read.
/// </summary>
public sealed class BuildSettingsFile
{
    internal BuildSettingsFile(string path, Dictionary<string, string> values, List<string> errors)
    {
        Path = path;
        Values = values;
        Errors = errors;
    }

    public string Path { get; }

    public IReadOnlyDictionary<string, string> Values { get; }

    public IReadOnlyList<string> Errors { get; }
}

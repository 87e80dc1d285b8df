using System.Globalization;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Authoring;

/// <summary>
/// The builder's save button: shown once the final display has run, it writes the built level to the
/// file given on the command line or, without one, to a new file in the levels folder of the data
/// directory, and shows what happened in the panel's status line.
/// </summary>
public sealed class BuilderSave : Component
{
    public string? outFile;
    public string? outDirectory;
    public UiText? stateText;

    /// <summary>The file of the last successful save.</summary>
    public string? savedFile;

    private UiButton? _button;

    protected override void Awake() => _button = Node.GetComponent<UiButton>();

    /// <summary>Saving is offered once the final display has marked the start cube.</summary>
    public void Refresh()
    {
        var builder = CreateCube_SD.nInstace;
        if (_button is not null)
        {
            _button.Interactable = builder is not null && builder.isShowFinish;
        }
    }

    /// <summary>
    /// A file named for the moment that no earlier save took: two saves in one second, or runs on the
    /// headless clock, which always starts at the same moment, each get a file of their own.
    /// </summary>
    public static string NewFileIn(string directory, DateTime now)
    {
        var stem = Path.Combine(directory, "built-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var path = stem + ".json";
        for (var n = 2; File.Exists(path); n++)
        {
            path = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json";
        }
        return path;
    }

    public void SaveClick()
    {
        var builder = CreateCube_SD.nInstace;
        if (builder is null)
        {
            return;
        }
        var path = outFile ?? NewFileIn(Path.Combine(outDirectory ?? ".", "levels"), Engine.DateTime.Now);
        if (LevelExport.TrySave(builder, path, out var message, out _))
        {
            savedFile = Path.GetFullPath(path);
            Engine.Log.Info(message);
        }
        else
        {
            Engine.Log.Error(message);
        }
        if (stateText is not null)
        {
            stateText.Text = message;
        }
    }
}

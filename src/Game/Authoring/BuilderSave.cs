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

    public void SaveClick()
    {
        var builder = CreateCube_SD.nInstace;
        if (builder is null)
        {
            return;
        }
        var path = outFile ?? Path.Combine(outDirectory ?? ".", "levels",
            "built-" + Engine.DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json");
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

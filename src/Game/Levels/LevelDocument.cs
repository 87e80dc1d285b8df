namespace Cubefall.Game.Levels;

/// <summary>A whole level file: the structure root's name and components, and its cells in child order.</summary>
public sealed class LevelDocument
{
    public int Format { get; set; } = LevelFile.CurrentFormat;

    public string Name { get; set; } = "";

    public List<string> Components { get; set; } = [];

    public List<LevelCell> Cells { get; set; } = [];
}

namespace Cubefall.Game.Promotion;

/// <summary>One promoted game: its store identifier, name, store page and line of introduction.</summary>
public sealed class ShowDataType
{
    public string gameID = string.Empty;
    public string name = string.Empty;
    public string appUrl = string.Empty;
    public string introduce = string.Empty;
}

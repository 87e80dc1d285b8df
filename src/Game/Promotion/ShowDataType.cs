using Cubefall.Platform.Imaging;

namespace Cubefall.Game.Promotion;

/// <summary>One promoted game: its store identifier, its picture, name, store page and line of introduction.</summary>
public sealed class ShowDataType
{
    public string gameID = string.Empty;

    /// <summary>The whole downloaded picture, pivot in the middle.</summary>
    public Sprite? img;

    public string name = string.Empty;
    public string appUrl = string.Empty;
    public string introduce = string.Empty;
}

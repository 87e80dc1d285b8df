using Cubefall.Platform.Core;

namespace Cubefall.Game.Ranking;

/// <summary>The ranking service client. Uploading and rank queries come with the online ranking.</summary>
public sealed class PHControy : Component
{
    public static PHControy? nInstace;

    protected override void Awake() => nInstace = this;

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    /// <summary>Uploads a new best time; times of 0 or less are ignored. Not connected to a server yet.</summary>
    public void SaveWeb(int nLeve, int nScore)
    {
        if (nScore <= 0)
        {
            return;
        }
        Engine.Log.Debug("ranking upload pending: level " + nLeve + ", " + nScore + " s");
    }
}

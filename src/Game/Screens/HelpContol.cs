using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Tweens;

namespace Cubefall.Game.Screens;

/// <summary>The help area of the game panel: the pulsing hint image on level 1 and the help panel.</summary>
public sealed class HelpContol : Component
{
    public static HelpContol? nInstace;

    private Node? helpPanel;
    private Node? szTry;
    private Node? xqTry;
    private bool pulsing;

    protected override void Awake()
    {
        nInstace = this;
        helpPanel = Node.Find("GamePanel/HelpPanel");
        szTry = helpPanel?.Find("FXImg");
        xqTry = helpPanel?.Find("XQPanel");
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    public void SetSZ(bool isTrue)
    {
        if (szTry is null)
        {
            return;
        }
        szTry.SetActive(isTrue);
        // One pulse chain at a time: loading level 1 again while it pulses keeps the running chain.
        if (isTrue && !pulsing)
        {
            StarSZAnima();
        }
    }

    public void StarSZAnima()
    {
        if (szTry is null || !szTry.ActiveSelf)
        {
            pulsing = false;
            return;
        }
        pulsing = true;
        Engine.Tweens.PlayScaleTo(szTry, new Vector3(0.8f), 2f, Ease.Linear, _shrunk ??= Shrunk);
    }

    // The pulse's steps, made once: the pulse allocates nothing after its first round.
    private Action<Node>? _shrunk;
    private Action<Node>? _grown;

    private void Shrunk(Node image) => Engine.Tweens.PlayScaleTo(image, new Vector3(1.3f), 2f, Ease.Linear, _grown ??= Grown);

    private void Grown(Node image) => StarSZAnima();

    public void ShowHelpPanel()
    {
        if (xqTry is not null)
        {
            GameUI.nInstace?.PanelShow(true, xqTry, true);
        }
    }

    public void HidHelpPanel()
    {
        if (xqTry is not null)
        {
            GameUI.nInstace?.PanelShow(false, xqTry, true);
        }
    }
}

/*
 * Holds the references and number texts that the panel and button methods share. Awake publishes
 * the component in nInstace and looks its nodes up by path; a node that is not found stays null,
 * so these fields are tested before use. The level is not stored here but read from the board each
 * time.
 */
using System.Globalization;
using Cubefall.Game.Ads;
using Cubefall.Game.Board;
using Cubefall.Game.Ranking;
using Cubefall.Platform.Core;
using Cubefall.Platform.Seams;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>
/// The flat screen interface over the board: finds its panels once, shows and hides them through one
/// transition, fills the game panel for each level, opens the won and lost panels, and carries the
/// buttons' actions.
/// </summary>
public sealed partial class GameUI : Component
{
    public static GameUI? nInstace;

    private Node? starPanel;
    private Node? gamePanel;
    private Node? overPanel;
    private Node? passPanel;
    private Node? soundPanel;
    private Node? SelfADPanel;
    private Node? TGPanel;
    private Node? leftUp;
    private Node? rightUp;
    private Node? leftDown;
    private Node? rightDown;
    private Node? Arrow3D;
    private Node? Arrow2D;
    private UiText? bestText;
    /// <summary>
    /// Replays counted by GameRelease, which sets it back to 1 when it asks for an advertisement:
    /// from level 1 up, the first click gives 1 and no request, the second and third each reach 2
    /// and ask.
    /// </summary>
    private int releaseClick;

    protected override void Awake()
    {
        nInstace = this;
        starPanel = Node.Find("StarPanel");
        gamePanel = Node.Find("GamePanel");
        overPanel = Node.Find("OverPanel");
        passPanel = Node.Find("PassPanel");
        soundPanel = Node.Find("SoundControlPanel");
        SelfADPanel = Node.Find("OtherGame");
        TGPanel = Node.Find("TGPanel");
        leftUp = gamePanel?.Find("ControlPanel/LeftUpBtn");
        rightUp = gamePanel?.Find("ControlPanel/RightUpBtn");
        leftDown = gamePanel?.Find("ControlPanel/LeftDwonBtn");
        rightDown = gamePanel?.Find("ControlPanel/RightDownBtn");
        Arrow2D = Node.Find("GamePanel/ControlPanel/ArrowPanel");
        Arrow3D = Engine.Scene.Find("Game/Game/MapArrow");
        bestText = gamePanel?.Find("BestTimeTxt")?.GetComponent<UiText>();
        if (starPanel is not null)
        {
            PanelShow(true, starPanel, false);
        }
    }

    protected override void OnDestroy()
    {
        // Clears the reference only while it is still this one, so a newer instance that took over
        // in Awake stays reachable.
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    /// <summary>
    /// Gives 0 without a board, which the result panels treat like level 1: no advertisement is
    /// asked for.
    /// </summary>
    private static int CurrentLevel => GameControy.nInstace?.dicLeve ?? 0;

    private bool IsAndroid => Engine.Platform.Kind == PlatformKind.Android;

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    // The panels' number texts, each made again only when its number changes.
    private readonly NumberText _gameLevel = new("关卡 : ");
    private readonly NumberText _passLevel = new("关卡 : ");
    private readonly NumberText _passTime = new("耗时 : ", " s");
    private readonly NumberText _overLevel = new("关卡 : ");

    /// <summary>
    /// A null parent, a missing path or a node without UiText is skipped silently, so callers need
    /// no checks.
    /// </summary>
    private static void SetText(Node? parent, string path, string text)
    {
        var t = parent?.Find(path)?.GetComponent<UiText>();
        if (t is not null)
        {
            t.Text = text;
        }
    }
}

/*
 * Builds the node trees of the game's panels under the canvas node it is given, one build method
 * for each panel or overlay. GameScene calls these methods in turn, and later siblings are drawn
 * over earlier ones, so both that order and the order of calls inside a method decide what covers
 * what. The panels start hidden; a press on a game button is forwarded to GameUI, SoundControl or
 * HelpContol. Controllers find nodes by path, so the node names, odd spellings included, must stay
 * in step with the code that looks them up.
 */
using System.Numerics;
using Cubefall.Game.Screens;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Scenes;

/// <summary>The panels of the screen interface, on the 720x1280 canvas (centre origin, y up).</summary>
public static class ScreenLayout
{
    private static readonly Vector2 Full = Canvas.ReferenceSize;
    /// <summary>
    /// Used with radius 48, half the side, which turns the square into a circle.
    /// </summary>
    private static readonly Vector2 Round = new(96f, 96f);
    /// <summary>
    /// One array is handed to several buttons, so treat it as read-only.
    /// </summary>
    private static readonly string[] Escape = ["ESCAPE"];

    /// <summary>
    /// Read again at each press instead of being captured while building, because the panels are
    /// built before the canvas joins the scene. While there is no instance, the press does nothing.
    /// </summary>
    private static GameUI? Ui => GameUI.nInstace;

    public static void BuildGamePanel(Node canvas)
    {
        // The game panel itself takes no presses, so the board beneath can be dragged.
        var panel = UiFactory.Rect(canvas, "GamePanel", Full, Vector2.Zero);
        panel.SetActive(false);

        // Height 150 centred at 565 spans y 490 to 640, flush with the top edge of the canvas.
        UiFactory.Image(panel, "TopBar", new Vector2(720f, 150f), new Vector2(0f, 565f), Palette.Bar);
        UiFactory.Text(panel, "LeveTxt", new Vector2(300f, 60f), new Vector2(0f, 585f), "关卡 : 1", 44f, Palette.Text);
        var timer = UiFactory.Text(panel, "TimeTxt", new Vector2(300f, 44f), new Vector2(0f, 528f), " 时间: 0s", 32f, Palette.Text);
        timer.Node.AddComponent<Screens.Timer>();
        // Room for the four lines of a rank under the top bar.
        UiFactory.Text(panel, "BestTimeTxt", new Vector2(440f, 150f), new Vector2(0f, 410f), "我的最快：\n该关暂无数据", 32f, Palette.Text);

        UiFactory.Button(panel, "HomeBtn", Round, new Vector2(-300f, 565f), Palette.Neutral, () => Ui?.MainBtn(), icon: "home", radius: 48f, keys: Escape);
        UiFactory.Button(panel, "SoundBtn", Round, new Vector2(300f, 565f), Palette.Neutral, () => Ui?.SoundPanle(true), icon: "sound", radius: 48f);

        // Children are placed from the centre of their parent: the coin covers x -76 to -28 and
        // the text -28 to 72, so they meet without overlapping inside the 170 wide pill.
        var gold = UiFactory.Image(panel, "Gold", new Vector2(170f, 64f), new Vector2(250f, 440f), Palette.Bar, 32f);
        UiFactory.Image(gold, "Coin", new Vector2(48f, 48f), new Vector2(-52f, 0f), Palette.Gold, 24f, "coin", raycast: false);
        UiFactory.Text(gold, "Text", new Vector2(100f, 56f), new Vector2(22f, 0f), "0", 36f, Palette.Gold);

        // The view tools stand on the left, where the structures leave the most room.
        UiFactory.Button(panel, "ArrowBtn", Round, new Vector2(-300f, 330f), Palette.Neutral, () => Ui?.ShowArrow(), icon: "arrows", radius: 48f);
        UiFactory.Button(panel, "ResetViewBtn", Round, new Vector2(-300f, 220f), Palette.Neutral, () => Ui?.PositionBtn(), icon: "reset", radius: 48f);

        // Centred at y -420, so a child at y 80 lands at -340 on the canvas and one at -80 at
        // -500.
        var control = UiFactory.Rect(panel, "ControlPanel", new Vector2(720f, 420f), new Vector2(0f, -420f));
        // Its edge reaches 60 from the centre while the buttons begin at 50, so they overlap
        // slightly. It is added first to lie under them, and with raycast off it takes no press
        // meant for them.
        var arrows = UiFactory.Image(control, "ArrowPanel", new Vector2(120f, 120f), new Vector2(0f, 0f), Palette.Bar, 60f, "arrows", raycast: false);
        arrows.SetActive(false);
        var size = new Vector2(200f, 130f);
        // Each direction has a letter and the keypad digit that lies the same way from the 5 key,
        // so 7 is up-left and 3 is down-right. The last line of HelpText names the same keys and
        // must change with them.
        Direction(control, "LeftUpBtn", size, new Vector2(-150f, 80f), "up-left", ["Q", "KP_7"], "Q", () => Ui?.LeftUpBtn());
        Direction(control, "RightUpBtn", size, new Vector2(150f, 80f), "up-right", ["E", "KP_9"], "E", () => Ui?.RightUpBtn());
        Direction(control, "LeftDwonBtn", size, new Vector2(-150f, -80f), "down-left", ["A", "KP_1"], "A", () => Ui?.LeftDownBtn());
        Direction(control, "RightDownBtn", size, new Vector2(150f, -80f), "down-right", ["D", "KP_3"], "D", () => Ui?.RightDownBtn());

        // The help panel comes after the direction buttons, so its hint and its card are drawn over them.
        var help = UiFactory.Rect(panel, "HelpPanel", Full, Vector2.Zero);
        // Third in the left column, 110 above ArrowBtn. It belongs to HelpPanel, but that rect is
        // full size and centred, so the coordinates read the same as in the game panel.
        UiFactory.Button(help, "HelpBtn", Round, new Vector2(-300f, 440f), Palette.Neutral, () => HelpContol.nInstace?.ShowHelpPanel(), icon: "help", radius: 48f);

        // The hint sits on the first button to press on level 1 (a row along +x); the help panel lies over everything.
        var hint = UiFactory.Image(help, "FXImg", new Vector2(100f, 100f), new Vector2(150f, -215f), Palette.Primary.WithAlpha(0.9f), 50f, "up-right", raycast: false);
        hint.SetActive(false);
        var xq = UiFactory.Image(help, "XQPanel", Full, Vector2.Zero, Palette.Dim);
        xq.GetComponent<RectTransform>()!.FillsCanvas = true;
        var card = UiFactory.Image(xq, "Card", new Vector2(600f, 700f), Vector2.Zero, Palette.Card, 36f);
        UiFactory.Text(card, "Title", new Vector2(540f, 70f), new Vector2(0f, 280f), "玩法", 48f, Palette.CardText);
        var phone = UiFactory.Text(card, "Iphone", new Vector2(540f, 420f), new Vector2(0f, 20f), HelpText, 30f, Palette.CardText).Node;
        var tablet = UiFactory.Text(card, "Ipad", new Vector2(560f, 440f), new Vector2(0f, 20f), HelpText, 34f, Palette.CardText).Node;
        // Both nodes hold the same text, at sizes 30 and 34, and are handed over together. The
        // component goes on the canvas, which is not hidden here, while the texts sit inside
        // XQPanel, which is.
        canvas.AddComponent(new ShowIpad { Ipad = tablet, Iphone = phone });
        // On the dim layer itself (drawn over the card), so its path is XQPanel/CloseBtn.
        UiFactory.Button(xq, "CloseBtn", Round, new Vector2(0f, -280f), Palette.Secondary, () => HelpContol.nInstace?.HidHelpPanel(), icon: "close", radius: 48f, keys: Escape);
        xq.SetActive(false);
    }

    private const string HelpText =
        "走过每一块白色方块。\n离开的方块会落下。\n可以爬上一层，也可以走下一层。\n红色方块不能站上去。\n站在最后一块白色方块上就过关。\n\nQ E A D 或小键盘 7 9 1 3 移动";

    /// <summary>
    /// The keys array does the binding and hint is only the letter shown, so nothing checks that
    /// they agree. The keypad key works without being shown.
    /// </summary>
    private static void Direction(Node control, string name, Vector2 size, Vector2 position, string icon, string[] keys, string hint, Action onClick)
    {
        var node = UiFactory.Button(control, name, size, position, Palette.Secondary, onClick, icon: icon, radius: 36f, keys: keys);
        node.GetComponent<UiButton>()!.KeyHint = hint;
    }

    /// <summary>
    /// Returns the hidden dim layer, not the card on it. Callers add their widgets to that layer,
    /// as later siblings of "Card", so they are drawn over it and are not scaled with it. Both
    /// share one centre, so with height 700 the contents must stay within y -350 to 350.
    /// </summary>
    private static Node Card(Node canvas, string name, float height)
    {
        // The panel's node is its dim layer; the transition scales it, but only the card may grow.
        var panel = UiFactory.Image(canvas, name, Full, Vector2.Zero, Palette.Dim);
        panel.GetComponent<RectTransform>()!.FillsCanvas = true;
        UiFactory.Image(panel, "Card", new Vector2(600f, height), Vector2.Zero, Palette.Card, 36f);
        panel.SetActive(false);
        return panel;
    }

    public static void BuildPassPanel(Node canvas)
    {
        var panel = Card(canvas, "PassPanel", 700f);
        UiFactory.Text(panel, "Title", new Vector2(540f, 80f), new Vector2(0f, 270f), "过关！", 64f, Palette.Primary);
        // LeveTxt also exists under GamePanel and OverPanel, so only the path with the panel's
        // name tells them apart.
        UiFactory.Text(panel, "LeveTxt", new Vector2(540f, 56f), new Vector2(0f, 195f), "", 40f, Palette.CardText);
        UiFactory.Text(panel, "TimeTxt", new Vector2(540f, 56f), new Vector2(0f, 135f), "", 40f, Palette.CardText);
        UiFactory.Text(panel, "BestTimeTxt", new Vector2(540f, 160f), new Vector2(0f, 15f), "", 30f, Palette.CardText);
        UiFactory.Button(panel, "NextBtn", new Vector2(400f, 100f), new Vector2(0f, -150f), Palette.Primary, () => Ui?.NextPass(), "下一关", keys: ["N"], primary: true);
        // Calls GameRelease, while the ReplayBtn of OverPanel calls ReleaseGame; the two are
        // separate methods and not interchangeable by name. At x -105 and 105 this button and
        // HomeBtn leave a gap of 20 and together match the 400 width of NextBtn.
        UiFactory.Button(panel, "ReplayBtn", new Vector2(190f, 90f), new Vector2(-105f, -265f), Palette.Secondary, () => Ui?.GameRelease(), "重玩", keys: ["R"]);
        UiFactory.Button(panel, "HomeBtn", new Vector2(190f, 90f), new Vector2(105f, -265f), Palette.Neutral, () => Ui?.MainBtn(), "主页", keys: Escape);
    }

    public static void BuildOverPanel(Node canvas)
    {
        var panel = Card(canvas, "OverPanel", 700f);
        UiFactory.Text(panel, "Title", new Vector2(540f, 80f), new Vector2(0f, 260f), "失败了", 64f, Palette.Danger);
        UiFactory.Text(panel, "LeveTxt", new Vector2(540f, 56f), new Vector2(0f, 170f), "", 40f, Palette.CardText);
        UiFactory.Button(panel, "ReplayBtn", new Vector2(400f, 100f), new Vector2(0f, 70f), Palette.Primary, () => Ui?.ReleaseGame(), "再试一次", keys: ["R"], primary: true);
        // The 20 is fixed label text, not read from a shared constant, so a change of the price
        // has to be made here as well.
        UiFactory.Button(panel, "SkipBtn", new Vector2(400f, 90f), new Vector2(0f, -45f), Palette.Secondary, () => Ui?.OverGameNextLeve(), "跳过 (20 金币)", fontSize: 34f)
            .AddComponent<SkipBtnLook>();
        // Gold on gold needs dark writing to be read.
        var video = UiFactory.Button(panel, "AdmobLeve", new Vector2(400f, 90f), new Vector2(0f, -150f), Palette.Gold, () => Ui?.AdmobLeve(), "看视频 +20 金币", icon: "video", fontSize: 34f);
        video.GetComponent<UiImage>()!.IconColor = Palette.CardText;
        // Relies on UiFactory.Button naming its text child "Label"; if that name changed, building
        // the panel would throw on the null.
        video.Find("Label")!.GetComponent<UiText>()!.Color = Palette.CardText;
        video.SetActive(false);
        UiFactory.Button(panel, "HomeBtn", new Vector2(190f, 80f), new Vector2(0f, -270f), Palette.Neutral, () => Ui?.MainBtn(), "主页", keys: Escape);
    }

    public static void BuildOtherGame(Node canvas)
    {
        var panel = Card(canvas, "OtherGame", 800f);
        UiFactory.Text(panel, "Title", new Vector2(540f, 70f), new Vector2(0f, 330f), "更多游戏", 44f, Palette.CardText);
        // The promoted game's picture is the button; its line of introduction sits under it.
        var game = UiFactory.Button(panel, "GameBtn", new Vector2(420f, 420f), new Vector2(0f, 60f), Palette.Bar, () => Ui?.OpenAppURl(), radius: 28f);
        game.GetComponent<UiImage>()!.PreserveAspect = true;
        // A child of the button, so its y is relative: 60 - 250 = -190 on the panel, just below
        // the picture, whose lower edge is at -150.
        UiFactory.Text(game, "Text", new Vector2(540f, 70f), new Vector2(0f, -250f), "", 32f, Palette.CardText);
        // Holds the store address of the game on show; never drawn.
        UiFactory.Text(panel, "APPURl", new Vector2(10f, 10f), new Vector2(0f, -300f), "", 10f, Palette.CardText).Node.SetActive(false);
        UiFactory.Button(panel, "CloseBtn", Round, new Vector2(0f, -310f), Palette.Neutral, () => Ui?.HideSelfAD(), icon: "close", radius: 48f, keys: Escape);
    }

    public static void BuildSoundPanel(Node canvas)
    {
        // BuildAudio finds this panel and its four switches by name and passes them to
        // SoundControl. A renamed node would arrive there as null without any error at that point.
        var panel = Card(canvas, "SoundControlPanel", 520f);
        UiFactory.Text(panel, "Title", new Vector2(540f, 70f), new Vector2(0f, 180f), "声音", 48f, Palette.CardText);
        UiFactory.Text(panel, "SoundLabel", new Vector2(200f, 60f), new Vector2(-130f, 70f), "音效", 40f, Palette.CardText);
        UiFactory.Text(panel, "MusicLabel", new Vector2(200f, 60f), new Vector2(-130f, -40f), "音乐", 40f, Palette.CardText);
        // The two buttons of a pair share one position, level with their label, so only one of
        // them should be visible at a time. The text gives the present state and the handler the
        // change: the button reading 关 calls PlayerSoundBtn.
        var pos1 = new Vector2(120f, 70f);
        var pos2 = new Vector2(120f, -40f);
        var size = new Vector2(180f, 80f);
        // The switch shown while its sound is off says so with a muted icon.
        UiFactory.Button(panel, "PlayerSoundBtnObj", size, pos1, Palette.Neutral, () => SoundControl.nInstace?.PlayerSoundBtn(), "关", icon: "sound-off");
        UiFactory.Button(panel, "CleanSoundBtnObj", size, pos1, Palette.Primary, () => SoundControl.nInstace?.CleanSoundBtn(), "开", icon: "sound");
        UiFactory.Button(panel, "PlayerMusicBtnObj", size, pos2, Palette.Neutral, () => SoundControl.nInstace?.PlayerMusicBtn(), "关", icon: "music-off");
        UiFactory.Button(panel, "CleanMusicBtnObj", size, pos2, Palette.Primary, () => SoundControl.nInstace?.CleanMusicBtn(), "开", icon: "music");
        UiFactory.Button(panel, "CloseBtn", Round, new Vector2(0f, -170f), Palette.Secondary, () => Ui?.SoundPanle(false), icon: "close", radius: 48f, keys: Escape);
    }

    public static void BuildTGPanel(Node canvas)
    {
        var panel = Card(canvas, "TGPanel", 600f);
        UiFactory.Text(panel, "Title", new Vector2(540f, 160f), new Vector2(0f, 120f), "恭喜！\n全部关卡已通过", 52f, Palette.Primary);
        UiFactory.Button(panel, "HomeBtn", new Vector2(300f, 100f), new Vector2(0f, -150f), Palette.Neutral, () => Ui?.LeaveTGPanel(), "主页", keys: Escape, primary: true);
    }

    /// <summary>Top of the level grid at rest: the middle of the start panel. Everything above is the header.</summary>
    public const float GridTop = 0f;

    public static void BuildStarPanel(Node canvas)
    {
        var panel = UiFactory.Image(canvas, "StarPanel", Full, Vector2.Zero, Palette.Background);
        // Must come before the header, or the scrolled rows would be drawn over the title and
        // buttons.
        BuildLeveGrid(panel);

        // The header is drawn over the grid, so rows scrolled up disappear beneath it and take no presses there.
        var headerHeight = Full.Y / 2f - GridTop;
        UiFactory.Image(panel, "Header", new Vector2(Full.X, headerHeight), new Vector2(0f, GridTop + headerHeight / 2f), Palette.Background);
        UiFactory.Image(panel, "HeaderEdge", new Vector2(Full.X, 4f), new Vector2(0f, GridTop + 2f), Palette.Bar, raycast: false);
        UiFactory.Text(panel, "Title", new Vector2(640f, 120f), new Vector2(0f, 450f), "Cubefall", 96f, Palette.Primary);
        UiFactory.Text(panel, "Subtitle", new Vector2(640f, 50f), new Vector2(0f, 370f), "走过每一块方块", 36f, Palette.Text);
        UiFactory.Button(panel, "StartBtn", new Vector2(400f, 110f), new Vector2(0f, 220f), Palette.Primary, () => Ui?.StarBtnClick(), "开始", icon: "play", keys: ["SPACE"], primary: true, fontSize: 48f);
        UiFactory.Button(panel, "SoundBtn", Round, new Vector2(300f, 565f), Palette.Neutral, () => Ui?.SoundPanle(true), icon: "sound", radius: 48f);
        UiFactory.Text(panel, "GridTitle", new Vector2(640f, 50f), new Vector2(0f, GridTop + 50f), "选择关卡", 32f, Palette.Muted);
        panel.SetActive(false);
    }

    /// <summary>The grid container: child 0 is the template, the level buttons are made from it when the grid wakes.</summary>
    private static void BuildLeveGrid(Node starPanel)
    {
        var grid = UiFactory.Rect(starPanel, "LeveGrid", new Vector2(Full.X, LeveUIControl.RowHeight), new Vector2(0f, GridTop));

        var template = UiFactory.Image(grid, "LeveBtn", new Vector2(116f, 100f), Vector2.Zero, Palette.Secondary, 22f);
        // Added bare, with no click handler attached here, unlike the buttons made by
        // UiFactory.Button.
        template.AddComponent<UiButton>();
        UiFactory.Text(template, "Text", new Vector2(116f, 100f), Vector2.Zero, "1", 40f, Palette.Text);
        // The fill is clear, so only the icon shows, 4 units inside the lower right corner.
        // Raycast is off so that a press on the lock still reaches the button.
        UiFactory.Image(template, "Lock", new Vector2(40f, 40f), new Vector2(34f, -26f), Palette.Clear, 0f, "lock", raycast: false)
            .GetComponent<UiImage>()!.IconColor = Palette.Muted;
        template.AddComponent(new LeveBtn
        {
            openColor = Palette.Secondary,
            lockedColor = Palette.Locked,
            openTextColor = Palette.Text,
            lockedTextColor = Palette.Muted,
        });
        template.SetActive(false);

        grid.AddComponent<LeveUIControl>();
        grid.AddComponent<LeveGridLayout>();
        // The distance from GridTop down to the bottom edge, 640 at present. Together with the
        // header height it makes up the full 1280 for any GridTop.
        grid.AddComponent(new LeveGridScroll { viewportHeight = Full.Y / 2f + GridTop });
    }

    public static void BuildGoldAnima(Node canvas)
    {
        // Raycast is off so the coin does not block presses on what lies under it.
        var coin = UiFactory.Image(canvas, "GoldAnima", new Vector2(96f, 96f), Vector2.Zero, Palette.Gold, 48f, "coin", raycast: false);
        UiFactory.Text(coin, "Text", new Vector2(120f, 50f), new Vector2(0f, -80f), "+1", 40f, Palette.Gold);
        coin.SetActive(false);
    }

    /// <summary>The card that says progress cannot be saved; <see cref="SaveNotice"/> on the canvas opens it once.</summary>
    public static void BuildSaveNotice(Node canvas)
    {
        var panel = Card(canvas, "SaveNotice", 560f);
        UiFactory.Text(panel, "Title", new Vector2(540f, 70f), new Vector2(0f, 200f), "进度无法保存", 48f, Palette.Danger);
        UiFactory.Text(panel, "Text", new Vector2(560f, 260f), new Vector2(0f, 30f), "", 32f, Palette.CardText);
        // The component is looked up on the canvas at press time; if it is absent, the button does
        // nothing.
        UiFactory.Button(panel, "CloseBtn", new Vector2(300f, 100f), new Vector2(0f, -190f), Palette.Neutral, () => canvas.GetComponent<SaveNotice>()?.Close(), "知道了", keys: Escape, primary: true);
    }

    public static void BuildTestButton(Node canvas)
    {
        // The factory wants a handler, but TestBtn can only be added once the button node exists.
        // An empty one is passed first, then removed and replaced with ClickBtn.
        var button = UiFactory.Button(canvas, "TestBtn", new Vector2(140f, 60f), new Vector2(-280f, -610f), Palette.Danger, static () => { }, "TEST", fontSize: 28f);
        var test = button.AddComponent<TestBtn>();
        var widget = button.GetComponent<UiButton>()!;
        widget.RemoveAllListeners();
        widget.AddListener(test.ClickBtn);
    }

    /// <summary>Developer buttons for the native services: the review prompt, a host dialog and a banner.</summary>
    public static void BuildNativeTestButtons(Node canvas)
    {
        // Created before the buttons because their handlers are bound to this instance directly,
        // not looked up at each press.
        var native = canvas.AddComponent<Ads.DevNativeButtons>();
        // A column at the right edge, clear of the direction buttons and of a banner along the bottom.
        var size = new Vector2(100f, 56f);
        // The column spans x 255 to 355, right of the direction buttons, which end at 250. Steps
        // of 70 leave gaps of 14 between buttons 56 high.
        UiFactory.Button(canvas, "RateTestBtn", size, new Vector2(305f, -100f), Palette.Danger, native.ShowReview, "评分", fontSize: 26f);
        UiFactory.Button(canvas, "DialogTestBtn", size, new Vector2(305f, -170f), Palette.Danger, native.ShowTestDialog, "对话框", fontSize: 26f);
        UiFactory.Button(canvas, "BannerTestBtn", size, new Vector2(305f, -240f), Palette.Danger, native.ToggleBanner, "横幅", fontSize: 26f);
    }
}

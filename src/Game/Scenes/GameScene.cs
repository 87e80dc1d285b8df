using System.Numerics;
using Cubefall.Game.Ads;
using Cubefall.Game.Board;
using Cubefall.Game.Promotion;
using Cubefall.Game.Ranking;
using Cubefall.Game.Screens;
using Cubefall.Platform.Audio;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Scenes;

/// <summary>
/// Builds the game scene: the camera, the board with the player cube, its markers, the pool of falling
/// copies and the pass effect, and the screen interface. This is the one place that knows the layout;
/// the controllers find their nodes by path.
/// </summary>
public static class GameScene
{
    /// <summary>Where the camera stands and how it looks: +z runs to the upper left of the screen, +x to the upper right.</summary>
    public static readonly Vector3 CameraPosition = new(-6f, 7f, -6f);
    public static readonly Vector3 CameraAngles = new(26f, 45f, 0f);
    public const float CameraFieldOfView = 70f;

    public const int FallingCopies = 8;

    public static void Build(Engine engine, GameOptions options)
    {
        var camera = BuildCamera();
        var game = BuildBoard();
        var canvas = BuildCanvas(options);
        var audio = BuildAudio(engine, canvas);
        var ads = BuildAds();
        // On a node of its own, so a scene can do without analytics by leaving it out.
        var analytics = new Node("Umeng");
        analytics.AddComponent<UmengGameExample>();

        // Roots join the scene in this order, so each controller finds what it looks for when it wakes.
        var scene = engine.Scene;
        scene.AddRoot(camera);
        scene.AddRoot(game);
        scene.AddRoot(canvas);
        scene.AddRoot(audio);
        scene.AddRoot(ads);
        scene.AddRoot(analytics);
    }

    private static Node BuildCamera()
    {
        var camera = new Node("Main Camera") { LocalPosition = CameraPosition, LocalEulerAngles = CameraAngles };
        camera.AddComponent(new Camera { FieldOfView = CameraFieldOfView });
        return camera;
    }

    private static Node BuildBoard()
    {
        var root = new Node("Game");
        root.AddComponent<GameControy>();
        root.AddComponent<GetLocalPosition>();
        root.AddComponent<PHControy>();
        root.AddComponent<GameADControy>();

        var board = new Node("Game");
        root.AddChild(board);

        var passEffect = new Node("PassEffect");
        passEffect.AddComponent<ParticleEmitter>();
        passEffect.SetActive(false);
        root.AddChild(passEffect);

        var self = new Node("SelfCube") { LocalPosition = new Vector3(0f, 1f, 0f) };
        self.AddComponent(new SelfCubeControl { dlAnima = passEffect });
        board.AddChild(self);
        // The drawn body rides on the cube node so the glide can look like a roll over the edge.
        var body = new Node("Body");
        // The player must always find the own cube: where the structure hides it, its outline shows through.
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.SharedMaterial = new Material("SelfCube", Palette.PlayerCube);
        bodyRenderer.ShowsThrough = true;
        body.AddComponent<RollLook>();
        self.AddChild(body);

        board.AddChild(new Node("MoveTargetCube"));

        var arrow = new Node("MapArrow");
        var arrowRenderer = arrow.AddComponent<MeshRenderer>();
        arrowRenderer.Mesh = MeshKind.Arrow;
        arrowRenderer.SharedMaterial = new Material("MapArrow", Palette.Secondary);
        arrow.AddComponent<ArrowScript>();
        arrow.SetActive(false);
        board.AddChild(arrow);

        var pool = new Node("CubeAnimaPool");
        pool.AddComponent<CubAnimaControl>();
        var fallMaterial = new Material("Falling", Palette.FallingCube);
        for (var i = 0; i < FallingCopies; i++)
        {
            var copy = new Node("CubeAnima");
            copy.AddComponent<MeshRenderer>().SharedMaterial = fallMaterial;
            copy.AddComponent<CubeAnima>();
            copy.SetActive(false);
            pool.AddChild(copy);
        }
        root.AddChild(pool);
        return root;
    }

    private static Node BuildCanvas(GameOptions options)
    {
        var canvas = new Node("Canvas");
        canvas.AddComponent(new Canvas { Background = Palette.Background });
        canvas.AddComponent(new RectTransform { Size = Canvas.ReferenceSize });
        canvas.AddComponent<GameUI>();
        canvas.AddComponent<GoldControy>();
        canvas.AddComponent<HelpContol>();
        canvas.AddComponent<SaveNotice>();

        // Presses that no widget takes turn the board.
        var area = UiFactory.Rect(canvas, "RotationArea", Canvas.ReferenceSize, Vector2.Zero);
        area.AddComponent<RotationControy>();

        ScreenLayout.BuildGamePanel(canvas);
        ScreenLayout.BuildPassPanel(canvas);
        ScreenLayout.BuildOverPanel(canvas);
        ScreenLayout.BuildOtherGame(canvas);
        ScreenLayout.BuildTGPanel(canvas);
        ScreenLayout.BuildStarPanel(canvas);
        // The sound panel opens from the start panel too, so it is drawn above it.
        ScreenLayout.BuildSoundPanel(canvas);
        ScreenLayout.BuildGoldAnima(canvas);
        // Over every panel: whatever the player is doing, this is what they must know.
        ScreenLayout.BuildSaveNotice(canvas);
        if (options.DevMode)
        {
            ScreenLayout.BuildTestButton(canvas);
            ScreenLayout.BuildNativeTestButtons(canvas);
        }
        return canvas;
    }

    private static Node BuildAudio(Engine engine, Node canvas)
    {
        var audio = new Node("Audio");
        var sounds = new List<AudioClip>();
        foreach (var name in SoundClipNames)
        {
            var clip = engine.Resources.LoadAudioClip(name);
            if (clip is not null)
            {
                sounds.Add(clip);
            }
        }
        var panel = canvas.Find("SoundControlPanel");
        audio.AddComponent(new SoundControl
        {
            sounds = [.. sounds],
            PlayerSoundBtnObj = panel?.Find("PlayerSoundBtnObj"),
            CleanSoundBtnObj = panel?.Find("CleanSoundBtnObj"),
            PlayerMusicBtnObj = panel?.Find("PlayerMusicBtnObj"),
            CleanMusicBtnObj = panel?.Find("CleanMusicBtnObj"),
        });
        return audio;
    }

    /// <summary>The ad coordinators; the Android host calls back into the node that carries <see cref="CallGDT"/> by its name.</summary>
    private static Node BuildAds()
    {
        var ads = new Node("Ads");
        ads.AddComponent<CallAdmob>();
        ads.AddComponent<CallGDT>();
        return ads;
    }

    private static readonly string[] SoundClipNames = ["bg", "win", "lose", "SqrMoveSound"];
}

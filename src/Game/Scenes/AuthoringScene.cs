/*
 * Assembles the whole node tree of an authoring scene in code and hands it to the engine as three
 * roots: camera, game and canvas. Build picks the tool by scene kind, applies the given options to
 * it and reads its final sizes back, so that the size text, the floor plate and the view framing
 * all agree with the grid. The builder kind gets two more panels, whose buttons reach the panel
 * controller through its static instance and share one save component. The roots join the scene
 * only when their trees are complete, and the view is framed last.
 */
using System.Numerics;
using Cubefall.Game.Authoring;
using Cubefall.Game.Board;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Scenes;

/// <summary>
/// Builds the authoring scenes beside the game scene: the camera, "Game" with "OtherCube" (parent of the
/// grid), "CubePrefab" (the hidden cube template with its <see cref="CubeData"/>) and "SelfCube", and a
/// canvas whose free space turns the view. The random scene runs <see cref="CreateCube"/>; the builder
/// runs <see cref="CreateCube_SD"/> with its button panel, the red panel and the save button.
/// </summary>
public static class AuthoringScene
{
    public const float CameraFieldOfView = 60f;

    /// <summary>
    /// The canvas and the view area both take this size, so the view area covers the canvas
    /// completely and the bars and panels lie over it.
    /// </summary>
    private static readonly Vector2 Full = Canvas.ReferenceSize;

    public static void Build(Engine engine, SceneKind kind, AuthoringOptions options)
    {
        var camera = new Node("Main Camera");
        camera.AddComponent(new Camera { FieldOfView = CameraFieldOfView });

        var game = new Node("Game");
        var otherCube = new Node("OtherCube");
        game.AddChild(otherCube);
        var prefab = new Node("CubePrefab");
        // A missing material resource falls back to plain white, so the template always has
        // something to draw its clones with.
        prefab.AddComponent<MeshRenderer>().SharedMaterial = engine.Resources.LoadMaterial("Material/CubePrefab") ?? new Material("CubePrefab", Color.White);
        prefab.AddComponent<CubeData>();
        // The template itself is never shown: the tools show and hide its clones.
        prefab.SetActive(false);
        game.AddChild(prefab);
        var self = new Node("SelfCube");
        self.AddComponent<MeshRenderer>().SharedMaterial = new Material("SelfCube", Palette.PlayerCube);
        game.AddChild(self);

        var floor = new Node("Floor");
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material("Floor", Palette.Locked);
        game.AddChild(floor);

        // Filled by whichever branch runs; everything below that depends on the grid's size uses
        // these and not the options, which may be null.
        int countX, countY, countZ;
        float offset;
        if (kind == SceneKind.Random)
        {
            // Options are applied before the tool is attached to its node. The step count belongs
            // to this tool alone.
            var tool = new CreateCube();
            tool.countX = options.CountX ?? tool.countX;
            tool.countY = options.CountY ?? tool.countY;
            tool.countZ = options.CountZ ?? tool.countZ;
            tool.stepNumber = options.StepNumber ?? tool.stepNumber;
            (countX, countY, countZ, offset) = (tool.countX, tool.countY, tool.countZ, tool.offset);
            game.AddComponent(tool);
        }
        else
        {
            // Every kind but Random comes here, while the panels further down ask for Builder
            // explicitly; a new scene kind has to be considered in both places.
            var tool = new CreateCube_SD();
            tool.countX = options.CountX ?? tool.countX;
            tool.countY = options.CountY ?? tool.countY;
            tool.countZ = options.CountZ ?? tool.countZ;
            (countX, countY, countZ, offset) = (tool.countX, tool.countY, tool.countZ, tool.offset);
            game.AddComponent(tool);
        }

        var canvas = new Node("Canvas");
        canvas.AddComponent(new Canvas { Background = Palette.Background });
        canvas.AddComponent(new RectTransform { Size = Full });
        var area = UiFactory.Rect(canvas, "ViewArea", Full, Vector2.Zero);
        // Only the builder has a panel below the box.
        var view = area.AddComponent(new AuthoringView { liftShare = kind == SceneKind.Builder ? 0.3f : 0.05f });
        UiFactory.Image(canvas, "TopBar", new Vector2(720f, 110f), new Vector2(0f, 585f), Palette.Bar, raycast: false);
        var title = kind == SceneKind.Random ? "随机关卡" : "关卡编辑器";
        UiFactory.Text(canvas, "TitleTxt", new Vector2(680f, 60f), new Vector2(0f, 600f), title, 44f, Palette.Text);
        UiFactory.Text(canvas, "SizeTxt", new Vector2(680f, 36f), new Vector2(0f, 555f), SizeText(countX, countY, countZ), 26f, Palette.Muted);
        if (kind == SceneKind.Builder)
        {
            BuildBuilderPanel(canvas, options);
            BuildRedPanel(canvas);
        }

        // A thin plate under the box shows where the grid lies when only a few cubes are shown.
        var side = 1f + offset;
        // Distance between the centres of the first and last cube. With 5 cubes and an offset of
        // 0.1 the side is 1.1 and the span 4.4; a single cube gives 0.
        var spanX = (countX - 1) * side;
        var spanZ = (countZ - 1) * side;
        // The first cube's centre is taken as the origin, so half the span is the middle of the
        // grid.
        floor.LocalPosition = new Vector3(spanX * 0.5f, -0.56f, spanZ * 0.5f);
        // The extra 1.2 is half a cube at either end plus a rim of 0.1: a span of 4.4 gives a
        // plate 5.6 wide.
        floor.LocalScale = new Vector3(spanX + 1.2f, 0.06f, spanZ + 1.2f);

        var scene = engine.Scene;
        scene.AddRoot(camera);
        scene.AddRoot(game);
        scene.AddRoot(canvas);
        // The box is passed as centre-to-centre distances, like the spans above, so an axis with
        // one cube has length 0.
        view.Frame(new Vector3(countX - 1, countY - 1, countZ - 1) * side);
    }

    private static string SizeText(int x, int y, int z) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{x} x {y} x {z}");

    /// <summary>
    /// Looked up again at each click, because the controller is added only after the buttons; while
    /// there is none, the clicks do nothing.
    /// </summary>
    private static UIControy? Panel => UIControy.nInstace;

    private static void BuildBuilderPanel(Node canvas, AuthoringOptions options)
    {
        var panel = UiFactory.Rect(canvas, "BuilderPanel", new Vector2(720f, 420f), new Vector2(0f, -420f));
        var diagonal = new Vector2(150f, 120f);
        // The four diagonal buttons sit in the same corners as their keys: Q, E, A, D on the
        // letter block and 7, 9, 1, 3 on the keypad.
        Button(panel, "LeftUpBtn", diagonal, new Vector2(-100f, 70f), Palette.Secondary, "up-left", null, ["Q", "KP_7"], "Q", () => Panel?.LeftUpClick());
        Button(panel, "RightUpBtn", diagonal, new Vector2(100f, 70f), Palette.Secondary, "up-right", null, ["E", "KP_9"], "E", () => Panel?.RightUpClick());
        Button(panel, "LeftDwonBtn", diagonal, new Vector2(-100f, -70f), Palette.Secondary, "down-left", null, ["A", "KP_1"], "A", () => Panel?.LeftDownClick());
        Button(panel, "RightDownBtn", diagonal, new Vector2(100f, -70f), Palette.Secondary, "down-right", null, ["D", "KP_3"], "D", () => Panel?.RightDownClick());
        var side = new Vector2(100f, 120f);
        Button(panel, "Up", side, new Vector2(265f, 70f), Palette.Primary, null, "上", ["W"], "W", () => Panel?.UPClick());
        Button(panel, "Down", side, new Vector2(265f, -70f), Palette.Primary, null, "下", ["S"], "S", () => Panel?.DownClick());
        // Created ahead of both buttons because the finish handler and the save handler must hold
        // the same object; it becomes a component of the save button further down.
        var save = new BuilderSave { outFile = options.OutFile, outDirectory = options.OutDirectory };
        var finish = Button(panel, "FinishBtn", side, new Vector2(-265f, 70f), Palette.Neutral, null, "完成", [], "Enter", () =>
        {
            // The cubes are updated first, so the refresh after it works from the finished step.
            Panel?.UpdateCube();
            save.Refresh();
        });
        // The key list above is empty although the hint says Enter; this button is marked as the
        // primary one instead.
        finish.GetComponent<UiButton>()!.IsPrimary = true;

        var saveBtn = Button(panel, "SaveBtn", side, new Vector2(-265f, -70f), Palette.Gold, null, "保存", ["CTRL+S"], "Ctrl+S", save.SaveClick);
        // Saving starts out disabled.
        saveBtn.GetComponent<UiButton>()!.Interactable = false;
        // Relies on the factory naming the caption node "Label"; a button made without a caption
        // could not be treated this way.
        saveBtn.Find("Label")!.GetComponent<UiText>()!.Color = Palette.CardText;
        saveBtn.AddComponent(save);
        save.stateText = UiFactory.Text(panel, "StateTxt", new Vector2(700f, 70f), new Vector2(0f, 185f), "Q E A D 走一步, W S 上下, 点击方块标记红色, Enter 完成", 24f, Palette.Text);
        panel.AddComponent<UIControy>();
    }

    private static void BuildRedPanel(Node canvas)
    {
        // The red panel only finds its buttons; they are drawn inert, with the hint on how red cubes are marked instead.
        var panel = UiFactory.Image(canvas, "RedPanel", new Vector2(300f, 70f), new Vector2(0f, 480f), Palette.Bar, 20f);
        UiFactory.Image(panel, "RedMark", new Vector2(36f, 36f), new Vector2(-115f, 0f), Color.Red, 6f, raycast: false);
        UiFactory.Text(panel, "HintTxt", new Vector2(200f, 40f), new Vector2(30f, 0f), "点击方块: 红色", 24f, Palette.Text);
        // These must stay the names the red panel searches for, including the spelling
        // "LeftDwonBtn", which the builder panel's button shares.
        string[] names = ["LeftUpBtn", "RightUpBtn", "LeftDwonBtn", "RightDownBtn"];
        for (var i = 0; i < names.Length; i++)
        {
            // Tiny, clear and without an action; the offsets run -145, -142, -139, -136, so the
            // four overlap in one corner of the panel.
            var b = UiFactory.Button(panel, names[i], new Vector2(10f, 10f), new Vector2(-145f + i * 3f, 30f), Palette.Clear, static () => { }, radius: 0f);
            b.GetComponent<UiButton>()!.Interactable = false;
            b.SetActive(false);
        }
        // Added after its buttons, so they already exist when it looks for them.
        panel.AddComponent<RedPanel>();
    }

    /// <summary>
    /// Callers give either an icon or a label and pass null for the other. The keys are what
    /// triggers the button, while the hint is only text, so a changed key needs both arguments
    /// changed.
    /// </summary>
    private static Node Button(Node panel, string name, Vector2 size, Vector2 position, Color color, string? icon, string? label, string[] keys, string hint, Action onClick)
    {
        var node = UiFactory.Button(panel, name, size, position, color, onClick, label: label, icon: icon, radius: 28f, keys: keys, fontSize: 40f);
        node.GetComponent<UiButton>()!.KeyHint = hint;
        return node;
    }
}

/*
 * Starts the real scene on each shipped level and checks what the first view shows: cubes inside
 * the screen, none under a button, and the player's cube not mostly hidden. Outline projects a
 * cube to a convex polygon, ButtonRects turns the panel's buttons into boxes, and Overlaps
 * compares the two, all in viewport units with 0..1 on both axes and y down. The first two tests
 * gather failures in a list and assert at the end, so one run names all the bad levels.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Rendering;
using Cubefall.Platform.Ui;

namespace Cubefall.LevelForge.Tests;

/// <summary>
/// The board is reached through the static GameControy.nInstace, so two scenes must not be built at
/// once; tests in one xunit collection run one after another.
/// </summary>
[Collection(SceneCollection.Name)]
public sealed class ViewFitTests
{
    /// <summary>
    /// Width over height, 0.5625, for a portrait screen.
    /// </summary>
    private const float Aspect = 720f / 1280f;

    [Fact]
    public void EveryCubeOfEveryLevelIsOnScreenAndClearOfTheButtons()
    {
        var failures = new List<string>();
        foreach (var level in ShippedLevels.Numbers)
        {
            // A new harness replaces the static board controller, so each scene has to be read
            // completely before the next one is made.
            var g = new SceneHarness(level);
            var camera = g.Host.Get("Main Camera").GetComponent<Camera>()!;
            var buttons = ButtonRects(g.Host.Get("Canvas/GamePanel"));
            // An empty button list would make the overlap check pass without testing anything, so
            // one known button has to be found.
            Assert.Contains(buttons, b => b.Path.EndsWith("/LeftUpBtn", StringComparison.Ordinal));

            var cubes = 0;
            // The cubes sit in three nested dictionaries; inactive ones are not drawn and are left
            // out of both checks.
            foreach (var cell in g.Board.cubeArray.Values.SelectMany(l => l.Values).SelectMany(r => r.Values))
            {
                if (!cell.ActiveInHierarchy)
                {
                    continue;
                }

                cubes++;
                var outline = Outline(camera, cell.Position);
                if (outline.Any(p => p.X < 0 || p.X > 1 || p.Y < 0 || p.Y > 1))
                {
                    failures.Add($"level {level}: cube {cell.Name} leaves the screen");
                }

                foreach (var (path, min, max) in buttons)
                {
                    if (Overlaps(outline, min, max))
                    {
                        failures.Add($"level {level}: cube {cell.Name} lies under {path}");
                    }
                }
            }

            // Guards against a level that failed to load, which would otherwise produce no
            // failures.
            Assert.True(cubes > 0, $"level {level} shows no cube");
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void ThePlayersCubeIsPlainlySeenInTheFirstViewOfEveryLevel()
    {
        var hidden = new List<string>();
        foreach (var level in ShippedLevels.Numbers)
        {
            var g = new SceneHarness(level);
            var camera = g.Host.Get("Main Camera").Position;
            var layout = ShippedLevels.Layout(level);
            // The level tool judges the view with its own copy of the camera's height rule: it must be the scene's.
            Assert.True(Vector3.Distance(FirstView.CameraPosition(layout), camera) < 1e-4f, $"level {level}: the tool puts the camera at {FirstView.CameraPosition(layout)}, the game at {camera}");
            // The tool's view assumes an unturned board, so the comparison holds only while the
            // scene starts with no rotation.
            Assert.Equal(0f, g.Host.Get("Game/Game").LocalEulerAngles.Length());

            var cubes = g.Board.cubeArray.Values.SelectMany(l => l.Values).SelectMany(r => r.Values).Where(c => c.ActiveInHierarchy).Select(c => c.Position).ToList();
            var player = g.Host.Get("Game/Game/SelfCube").Position;
            // The share comes from the scene's own cube positions, not the layout, so it judges
            // what the game really places.
            var seen = FirstView.SeenShare(camera, cubes, player);
            if (seen < FirstView.MinSeen)
            {
                hidden.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{level} ({seen:P0})"));
            }
        }

        Assert.True(hidden.Count == 0, "the player's cube is mostly hidden at the start of levels " + string.Join(", ", hidden));
    }

    [Fact]
    public void WithoutTheMarginATallLevelWouldReachUnderTheButtons()
    {
        // The camera rises for tall levels; moved back to the origin, the last level's near cubes hide under the direction buttons.
        var g = new SceneHarness(ShippedLevels.Count);
        var camera = g.Host.Get("Main Camera").GetComponent<Camera>()!;
        var buttons = ButtonRects(g.Host.Get("Canvas/GamePanel"));
        // The cubes' positions are shifted in the calculation instead of moving the camera, which
        // gives the same relative view and leaves the scene alone.
        var shift = new Vector3(LevelFraming.Margin * 1.03f, 0f, LevelFraming.Margin * 1.03f);
        var cubes = g.Board.cubeArray.Values.SelectMany(l => l.Values).SelectMany(r => r.Values).Where(c => c.ActiveInHierarchy).ToList();
        Assert.DoesNotContain(cubes, c => buttons.Any(b => Overlaps(Outline(camera, c.Position), b.Min, b.Max)));
        // Together with the line above, this shows both that the margin is needed and that the
        // overlap check can find a hit at all.
        Assert.Contains(cubes, c => buttons.Any(b => b.Path.Contains("ControlPanel", StringComparison.Ordinal) && Overlaps(Outline(camera, c.Position - shift), b.Min, b.Max)));
    }

    /// <summary>The cube's silhouette on screen: the convex hull of its eight projected corners, in viewport units (y down).</summary>
    private static List<Vector2> Outline(Camera camera, Vector3 centre)
    {
        var points = new List<Vector2>(8);
        for (var k = 0; k < 8; k++)
        {
            // The three low bits of k choose the sign on each axis: k = 5 is binary 101, giving
            // the corner (+0.5, -0.5, +0.5) of a unit cube.
            var corner = centre + new Vector3((k & 1) - 0.5f, ((k >> 1) & 1) - 0.5f, ((k >> 2) & 1) - 0.5f);
            var v = camera.WorldToViewport(corner, Aspect, out var inFront);
            // A point behind the camera has no meaningful place on screen, so the hull would be
            // wrong.
            Assert.True(inFront, "a cube behind the camera");
            points.Add(v);
        }

        // The hull pass below works only on points ordered by x, with y breaking ties.
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>();
        // The first pass goes left to right and builds one side of the hull, the second comes back
        // along the other side.
        for (var pass = 0; pass < 2; pass++)
        {
            var start = hull.Count;
            foreach (var p in pass == 0 ? points : Enumerable.Reverse(points))
            {
                // Drops the last point while it makes no strict turn: (0,0), (1,0), (2,0) gives 0,
                // so the middle one goes. Measuring from start keeps the second pass from eating
                // into the first side.
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            // Each pass ends on the point where the other begins, so it is removed to keep it from
            // appearing twice.
            hull.RemoveAt(hull.Count - 1);
        }

        return hull;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    /// <summary>Whether a convex outline and a box share any area: no separating axis among the box's and the outline's edges.</summary>
    private static bool Overlaps(List<Vector2> outline, Vector2 min, Vector2 max)
    {
        Vector2[] box = [min, new(max.X, min.Y), max, new(min.X, max.Y)];
        // The box's edges run along the axes, so these two directions cover all four of its sides.
        var axes = new List<Vector2> { Vector2.UnitX, Vector2.UnitY };
        for (var i = 0; i < outline.Count; i++)
        {
            var edge = outline[(i + 1) % outline.Count] - outline[i];
            // The axis is not normalised, as both shapes are scaled alike along it. It must not be
            // zero, because there any two shapes look separate; the outline therefore may not
            // repeat a point.
            axes.Add(new Vector2(-edge.Y, edge.X));
        }

        foreach (var axis in axes)
        {
            var (a0, a1) = Project(outline, axis);
            var (b0, b1) = Project(box, axis);
            // Equality counts as separate, so a cube whose edge just touches a button, such as
            // 0..0.5 against 0.5..1, does not overlap it.
            if (a1 <= b0 || b1 <= a0)
            {
                return false;
            }
        }

        return true;
    }

    private static (float Min, float Max) Project(IEnumerable<Vector2> points, Vector2 axis)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var p in points)
        {
            var d = Vector2.Dot(p, axis);
            lo = Math.Min(lo, d);
            hi = Math.Max(hi, d);
        }

        return (lo, hi);
    }

    /// <summary>Every button of the game panel (hidden direction buttons too: they show up again), in viewport units; the help card is left out, it covers the board anyway.</summary>
    private static List<(string Path, Vector2 Min, Vector2 Max)> ButtonRects(Node panel)
    {
        var rects = new List<(string, Vector2, Vector2)>();
        void Walk(Node node)
        {
            // Returning here skips the whole subtree, not just this node.
            if (node.Name == "XQPanel")
            {
                return;
            }

            if (node.GetComponent<UiButton>() is not null && node.GetComponent<RectTransform>() is { } rect)
            {
                var (min, max) = rect.GetCanvasBounds();
                // Canvas units have the origin in the middle and y up; the viewport runs 0..1 with y down.
                var a = new Vector2((min.X / Canvas.ReferenceSize.X) + 0.5f, 0.5f - (max.Y / Canvas.ReferenceSize.Y));
                // Flipping y swaps top and bottom: a takes max.Y and b takes min.Y, so a stays the
                // smaller corner. A top edge at half the reference height maps to 0.
                var b = new Vector2((max.X / Canvas.ReferenceSize.X) + 0.5f, 0.5f - (min.Y / Canvas.ReferenceSize.Y));
                rects.Add((node.GetPath(), a, b));
            }

            foreach (var child in node.Children)
            {
                Walk(child);
            }
        }

        Walk(panel);
        return rects;
    }
}

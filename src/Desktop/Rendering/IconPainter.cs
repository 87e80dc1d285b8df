/*
 * Maps an icon name to a few filled raylib shapes, drawn at once in call order. Draw picks the
 * case; its coordinates are fractions of r around the centre c, turned into pixels by P or by the
 * same sum written inline for rectangles, so an icon's size follows r alone. Speaker, Note,
 * Diagonal and CircularArrow hold the larger shapes that cases share, and triangles go through
 * Tri. Later shapes cover earlier ones, so a cut-out in the back colour has to come after the
 * shape it cuts.
 */
using System.Numerics;
using Raylib_cs;

namespace Cubefall.Desktop.Rendering;

/// <summary>
/// Draws the procedural icons a <c>UiImage.Icon</c> names, from raylib shapes, inside a square.
/// Names: home, sound, sound-off, music, music-off, arrows, reset, help, close, coin, lock, next, replay, skip, play, video,
/// up-left, up-right, down-left, down-right. An unknown name draws a small hollow square, so a typo shows.
/// </summary>
internal static class IconPainter
{
    /// <summary>
    /// Holds the same names as the cases in Draw, but Draw does not read it, so a new icon has to
    /// be added in both places.
    /// </summary>
    public static readonly string[] Names =
    [
        "home", "sound", "sound-off", "music", "music-off", "arrows", "reset", "help", "close", "coin", "lock", "next", "replay", "skip",
        "play", "video", "up-left", "up-right", "down-left", "down-right",
    ];

    /// <param name="c">Centre in window pixels.</param>
    /// <param name="r">Half the side of the icon's square, in pixels.</param>
    /// <param name="back">The colour beneath, for cut-outs (a door, a keyhole).</param>
    public static void Draw(string name, Vector2 c, float r, Color color, Color back, Text.FontAtlas font)
    {
        // Matching is exact and case-sensitive, so "Play" or a null name ends at the default
        // square.
        switch (name)
        {
            case "play":
                Tri(P(c, r, -0.35f, -0.5f), P(c, r, -0.35f, 0.5f), P(c, r, 0.5f, 0f), color);
                break;
            case "next":
                Tri(P(c, r, -0.45f, -0.5f), P(c, r, -0.45f, 0.5f), P(c, r, 0.3f, 0f), color);
                // The bar starts at 0.3, exactly where the triangle's tip ends, so the two touch.
                Raylib.DrawRectangleRec(new Rectangle(c.X + 0.3f * r, c.Y - 0.5f * r, 0.18f * r, r), color);
                break;
            case "skip":
                Tri(P(c, r, -0.6f, -0.45f), P(c, r, -0.6f, 0.45f), P(c, r, -0.05f, 0f), color);
                // Starts at -0.05, where the first triangle's tip lies, and its own tip meets the
                // bar at 0.5.
                Tri(P(c, r, -0.05f, -0.45f), P(c, r, -0.05f, 0.45f), P(c, r, 0.5f, 0f), color);
                Raylib.DrawRectangleRec(new Rectangle(c.X + 0.5f * r, c.Y - 0.45f * r, 0.15f * r, 0.9f * r), color);
                break;
            case "close":
                Raylib.DrawLineEx(P(c, r, -0.45f, -0.45f), P(c, r, 0.45f, 0.45f), 0.2f * r, color);
                Raylib.DrawLineEx(P(c, r, -0.45f, 0.45f), P(c, r, 0.45f, -0.45f), 0.2f * r, color);
                break;
            case "home":
                Tri(P(c, r, -0.65f, -0.05f), P(c, r, 0.65f, -0.05f), P(c, r, 0f, -0.62f), color);
                // The walls start at -0.1, slightly above the roof's base at -0.05; the overlap
                // keeps a seam from showing.
                Raylib.DrawRectangleRec(new Rectangle(c.X - 0.45f * r, c.Y - 0.1f * r, 0.9f * r, 0.65f * r), color);
                // The door's foot, 0.18 + 0.37 = 0.55, is level with the walls' foot, -0.1 + 0.65.
                Raylib.DrawRectangleRec(new Rectangle(c.X - 0.13f * r, c.Y + 0.18f * r, 0.26f * r, 0.37f * r), back);
                break;
            case "sound":
                Speaker(c, r, color);
                // Ring angles are degrees from the right, growing clockwise on screen, so -50 to
                // 50 makes waves that open to the right.
                Raylib.DrawRing(P(c, r, 0.05f, 0f), 0.25f * r, 0.35f * r, -50f, 50f, 12, color);
                Raylib.DrawRing(P(c, r, 0.05f, 0f), 0.48f * r, 0.58f * r, -50f, 50f, 16, color);
                break;
            case "sound-off":
                // The speaker without its waves, crossed out where they were.
                Speaker(c, r, color);
                // The cross starts at 0.18, clear of the cone, which ends at 0.05.
                Raylib.DrawLineEx(P(c, r, 0.18f, -0.32f), P(c, r, 0.74f, 0.32f), 0.15f * r, color);
                Raylib.DrawLineEx(P(c, r, 0.18f, 0.32f), P(c, r, 0.74f, -0.32f), 0.15f * r, color);
                break;
            case "music":
                Note(c, r, color);
                break;
            case "music-off":
                Note(c, r, color);
                // The wide stroke in the back colour must go first: the 0.11 stroke on top of its
                // 0.22 leaves 0.055 bare on each side, which parts the slash from the note.
                Raylib.DrawLineEx(P(c, r, -0.62f, -0.62f), P(c, r, 0.7f, 0.62f), 0.22f * r, back);
                Raylib.DrawLineEx(P(c, r, -0.62f, -0.62f), P(c, r, 0.7f, 0.62f), 0.11f * r, color);
                break;
            case "arrows":
                Raylib.DrawLineEx(P(c, r, -0.45f, 0f), P(c, r, 0.45f, 0f), 0.12f * r, color);
                Raylib.DrawLineEx(P(c, r, 0f, -0.45f), P(c, r, 0f, 0.45f), 0.12f * r, color);
                // Each head's base lies at 0.42, inside the bar's end at 0.45, so head and bar
                // join without a gap.
                Tri(P(c, r, 0f, -0.7f), P(c, r, -0.2f, -0.42f), P(c, r, 0.2f, -0.42f), color);
                Tri(P(c, r, 0f, 0.7f), P(c, r, -0.2f, 0.42f), P(c, r, 0.2f, 0.42f), color);
                Tri(P(c, r, -0.7f, 0f), P(c, r, -0.42f, -0.2f), P(c, r, -0.42f, 0.2f), color);
                Tri(P(c, r, 0.7f, 0f), P(c, r, 0.42f, -0.2f), P(c, r, 0.42f, 0.2f), color);
                break;
            case "reset":
                CircularArrow(c, r, color, clockwise: true);
                break;
            case "replay":
                CircularArrow(c, r, color, clockwise: false);
                break;
            case "help":
                var size = 1.5f * r;
                // The advance is measured at the font's base size and scaled to the drawn one: 16
                // at base 32 gives 15 at size 30. When the font has no advance for the glyph, half
                // the size serves as its width.
                var width = font.TryGetAdvance('?', out var advance) ? advance * size / font.BaseSize : size * 0.5f;
                Raylib.DrawTextCodepoint(font.Font, '?', new Vector2(c.X - width * 0.5f, c.Y - size * 0.5f), size, color);
                break;
            case "coin":
                Raylib.DrawRing(c, 0.4f * r, 0.55f * r, 0f, 360f, 32, color);
                Raylib.DrawRectangleRec(new Rectangle(c.X - 0.08f * r, c.Y - 0.25f * r, 0.16f * r, 0.5f * r), color);
                break;
            case "lock":
                // With y down, 180 to 360 degrees is the upper half; its ends at -0.1 fall just
                // inside the body, whose top is at -0.12.
                Raylib.DrawRing(P(c, r, 0f, -0.1f), 0.22f * r, 0.34f * r, 180f, 360f, 16, color);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.45f * r, c.Y - 0.12f * r, 0.9f * r, 0.7f * r), 0.25f, 6, color);
                Raylib.DrawCircleV(P(c, r, 0f, 0.2f), 0.1f * r, back);
                break;
            case "video":
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 0.6f * r, c.Y - 0.35f * r, 0.8f * r, 0.7f * r), 0.3f, 6, color);
                Tri(P(c, r, 0.25f, 0f), P(c, r, 0.62f, -0.32f), P(c, r, 0.62f, 0.32f), color);
                break;
            case "up-left":
                Diagonal(c, r, new Vector2(-1f, -1f), color);
                break;
            case "up-right":
                Diagonal(c, r, new Vector2(1f, -1f), color);
                break;
            case "down-left":
                Diagonal(c, r, new Vector2(-1f, 1f), color);
                break;
            case "down-right":
                Diagonal(c, r, new Vector2(1f, 1f), color);
                break;
            default:
                Raylib.DrawRectangleLinesEx(new Rectangle(c.X - 0.4f * r, c.Y - 0.4f * r, 0.8f * r, 0.8f * r), 0.1f * r, color);
                break;
        }
    }

    /// <summary>
    /// Turns icon units into window pixels, y down: with c at (100, 100) and r = 20, (-0.35, -0.5)
    /// becomes (93, 90).
    /// </summary>
    private static Vector2 P(Vector2 c, float r, float x, float y) => new(c.X + x * r, c.Y + y * r);

    private static void Speaker(Vector2 c, float r, Color color)
    {
        Raylib.DrawRectangleRec(new Rectangle(c.X - 0.6f * r, c.Y - 0.2f * r, 0.3f * r, 0.4f * r), color);
        // The cone has four corners, so it is split into two triangles along a shared diagonal. It
        // starts at -0.32, inside the box that ends at -0.3.
        Tri(P(c, r, -0.32f, -0.2f), P(c, r, 0.05f, -0.52f), P(c, r, 0.05f, 0.52f), color);
        Tri(P(c, r, -0.32f, -0.2f), P(c, r, 0.05f, 0.52f), P(c, r, -0.32f, 0.2f), color);
    }

    private static void Note(Vector2 c, float r, Color color)
    {
        Raylib.DrawCircleV(P(c, r, -0.32f, 0.38f), 0.18f * r, color);
        Raylib.DrawCircleV(P(c, r, 0.36f, 0.28f), 0.18f * r, color);
        // Each stem stands 0.16 right of its head's centre, within the head's radius of 0.18, so
        // they connect. Both stems are 0.8 long, which gives the beam the same slant as the heads.
        Raylib.DrawLineEx(P(c, r, -0.16f, 0.38f), P(c, r, -0.16f, -0.42f), 0.1f * r, color);
        Raylib.DrawLineEx(P(c, r, 0.52f, 0.28f), P(c, r, 0.52f, -0.52f), 0.1f * r, color);
        Raylib.DrawLineEx(P(c, r, -0.16f, -0.42f), P(c, r, 0.52f, -0.52f), 0.2f * r, color);
    }

    /// <summary>raylib fills a triangle only when its corners run counter-clockwise on screen; any order works here.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y down, a positive cross product means clockwise on screen: (0,0), (1,0), (0,1)
        // gives 1, so b and c swap places.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            Raylib.DrawTriangle(a, c, b, color);
        }
        else
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
    }

    /// <summary>An arrow pointing diagonally (screen directions, y down).</summary>
    private static void Diagonal(Vector2 c, float r, Vector2 direction, Color color)
    {
        // Normalised so the offsets below are true lengths; (1, 1) alone would stretch them by
        // about 1.41.
        var d = Vector2.Normalize(direction);
        var side = new Vector2(-d.Y, d.X);
        // The shaft runs on to 0.1, past the head's base at 0.05, so the two overlap.
        Raylib.DrawLineEx(c - d * 0.5f * r, c + d * 0.1f * r, 0.24f * r, color);
        Tri(c + d * 0.62f * r, c + d * 0.05f * r + side * 0.38f * r, c + d * 0.05f * r - side * 0.38f * r, color);
    }

    private static void CircularArrow(Vector2 c, float r, Color color, bool clockwise)
    {
        // Leaves a gap of 90 degrees on the right, from 330 round to 60.
        Raylib.DrawRing(c, 0.36f * r, 0.5f * r, 60f, 330f, 24, color);
        // The head sits at one end of the arc and points along it.
        var end = clockwise ? 60f : 330f;
        var a = end * MathF.PI / 180f;
        // 0.43 is the middle of the band between 0.36 and 0.5, which centres the head on the
        // stroke.
        var onArc = new Vector2(c.X + MathF.Cos(a) * 0.43f * r, c.Y + MathF.Sin(a) * 0.43f * r);
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var tangent = clockwise ? new Vector2(radial.Y, -radial.X) : new Vector2(-radial.Y, radial.X);
        Tri(onArc + radial * 0.26f * r, onArc - radial * 0.26f * r, onArc - tangent * 0.3f * r, color);
    }
}

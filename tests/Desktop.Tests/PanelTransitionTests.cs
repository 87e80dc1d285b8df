using System.Numerics;
using Cubefall.Desktop.Rendering;
using Cubefall.Game.Scenes;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Tests;

/// <summary>A panel opening with its transition, as the window draws it: the dim layer at once, the card growing.</summary>
[Collection("Game scene")]
public sealed class PanelTransitionTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData("Canvas/SoundControlPanel")]
    [InlineData("Canvas/OverPanel")]
    public void TheDimCoversTheCanvasFromTheFirstFrameWhileOnlyTheCardGrows(string path)
    {
        using var g = new GameHarness();
        var host = g.Host;
        // On the board of level 1, where the lost panel opens.
        g.Play(1);
        host.Step(Frame);
        var panel = host.Get(path);
        g.Ui.PanelShow(true, panel, true);
        host.Step(Frame);

        var list = new SceneDrawList();
        list.Build(host.Scene);
        var half = Canvas.ReferenceSize * 0.5f;
        var dim = list.Ui.Single(d => d.Kind == UiDrawKind.Image && d.Fill == Palette.Dim);
        Assert.Equal(-half, dim.Min);
        Assert.Equal(half, dim.Max);

        // The card, still near its half-size start, and the dim takes presses across the whole canvas.
        var card = panel.Find("Card")!.GetComponent<RectTransform>()!;
        var drawn = list.Ui.Single(d => d.Kind == UiDrawKind.Image && d.Fill == Palette.Card);
        Assert.InRange(drawn.Max.X - drawn.Min.X, card.Size.X * 0.5f, card.Size.X * 0.55f);
        Assert.Same(panel, host.Engine.Input.HitTest(half * 0.95f));
        Assert.Same(panel, host.Engine.Input.HitTest(-half * 0.95f));

        // At the end of the transition the card has its full size and the dim has not moved.
        host.Step(0.5f);
        list.Build(host.Scene);
        drawn = list.Ui.Single(d => d.Kind == UiDrawKind.Image && d.Fill == Palette.Card);
        Assert.Equal(card.Size.X, drawn.Max.X - drawn.Min.X, 2);
        Assert.Equal(Vector3.One, panel.LocalScale);
        Assert.Equal(half, list.Ui.Single(d => d.Kind == UiDrawKind.Image && d.Fill == Palette.Dim).Max);
    }
}

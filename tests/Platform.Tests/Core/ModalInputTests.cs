/*
 * Checks that an active UiModal layer takes pointer, key and GUI input away from what lies below
 * it. The constructor puts a full-size board, a GUI listener and a primary button under a small
 * layer with its own button. The tests then send input with the layer open, closed, joined by a
 * second layer, or opened in the middle of a drag.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Tests.Core;

public sealed class ModalInputTests
{
    private readonly UiFixture _ui = new();
    private readonly PointerArea _board;
    private readonly GuiListener _gui;
    private readonly UiButton _below;
    private readonly Node _layer;
    private readonly UiButton _inside;

    public ModalInputTests()
    {
        _board = _ui.Area("Board", Vector2.Zero, Canvas.ReferenceSize);
        _gui = _ui.Canvas.AddComponent(new GuiListener());
        _below = _ui.Button("Below", new Vector2(250f, 0f), null, "Q");
        _below.IsPrimary = true;
        // Smaller than the canvas: a modal layer owns the input everywhere, not only over itself.
        _layer = UiFixture.Widget(_ui.Canvas, "Layer", Vector2.Zero, new Vector2(300f, 300f));
        _layer.AddComponent<UiModal>();
        _inside = _ui.Button("Close", Vector2.Zero, _layer, "ESCAPE");
    }

    /// <summary>
    /// Moves 5 units between press and release, so a listener that is reached would also hear a
    /// Drag; the shift is small enough to stay on the same button.
    /// </summary>
    private void Press(Vector2 at)
    {
        _ui.Host.PointerDown(at);
        _ui.Host.PointerMove(at + new Vector2(5f, 5f));
        _ui.Host.PointerUp(at + new Vector2(5f, 5f));
    }

    [Fact]
    public void AnOpenModalLayerKeepsPressesKeysAndGuiEventsFromEverythingBelowIt()
    {
        Press(new Vector2(250f, 0f));
        // The layer reaches 150 units from the centre, so this point and (250, 0) both lie outside
        // it and are blocked all the same.
        Press(new Vector2(-300f, 500f));

        Assert.Equal(0, _below.ClickCount);
        Assert.Empty(_board.Calls);
        Assert.Empty(_gui.Events);
        Assert.False(_ui.Host.Key("Q"));
        Assert.False(_ui.Host.Key("ENTER"));
        Assert.False(_ui.Host.TryClick("Canvas/Below", out var error));
        Assert.Contains("covered by Canvas/Layer", error);

        _ui.Host.Click("Canvas/Layer/Close");
        Assert.True(_ui.Host.Key("ESCAPE"));
        // One click came from the pointer and one from the ESCAPE key, so the layer's own content
        // keeps both kinds of input.
        Assert.Equal(2, _inside.ClickCount);
    }

    [Fact]
    public void WhenTheLayerClosesEverythingBelowHearsInputAgain()
    {
        _layer.SetActive(false);

        Press(new Vector2(250f, 0f));
        Press(new Vector2(-300f, 500f));

        Assert.Equal(1, _below.ClickCount);
        // One pair only: the press at (250, 0) went to Below, which lies over the board.
        Assert.Equal(["Down", "Up"], _board.Calls);
        Assert.NotEmpty(_gui.Events);
        Assert.True(_ui.Host.Key("Q"));
    }

    [Fact]
    public void OfTwoOpenLayersTheOneDrawnLastTakesTheInput()
    {
        // Spans y from 300 to 500 and does not overlap the first layer, so the refused click below
        // is due to the drawing order, not to being covered.
        var second = UiFixture.Widget(_ui.Canvas, "Second", new Vector2(0f, 400f), new Vector2(200f, 200f));
        second.AddComponent<UiModal>();
        var top = _ui.Button("Ok", new Vector2(0f, 400f), second);

        Assert.False(_ui.Host.TryClick("Canvas/Layer/Close", out _));
        _ui.Host.Click("Canvas/Second/Ok");
        Assert.Equal(1, top.ClickCount);

        // Brought to the top, the first layer takes the input back.
        _layer.SetAsLastSibling();
        _ui.Host.Click("Canvas/Layer/Close");
        Assert.Equal(1, _inside.ClickCount);
    }

    [Fact]
    public void ADragBegunBeforeALayerOpenedStillEndsForTheGuiButMovesNothing()
    {
        _layer.SetActive(false);
        _ui.Host.PointerDown(new Vector2(-300f, 500f));
        // The layer opens while the press is held, so the move is swallowed, yet PointerUp still
        // arrives and lets a listener end its drag.
        _layer.SetActive(true);
        _ui.Host.PointerMove(new Vector2(-250f, 500f));
        _ui.Host.PointerUp(new Vector2(-250f, 500f));

        Assert.Equal([GuiEventType.PointerDown, GuiEventType.PointerUp], _gui.Events.Select(e => e.Type));
    }
}

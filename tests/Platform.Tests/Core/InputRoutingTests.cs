/*
 * Checks how pointer and key input travels from the host through the engine's input router to
 * buttons, pointer areas and OnGui listeners. UiFixture supplies a headless host with a canvas;
 * the tests place widgets on it, send presses, moves and keys, then read click counts and recorded
 * calls. Pointer positions are canvas units measured from the centre. Widgets added later lie on
 * top of earlier ones, so the order of creation decides who gets the input.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Input;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Tests.Core;

public sealed class InputRoutingTests
{
    private readonly UiFixture _ui = new();

    // The button covers -50..50 on both axes around the canvas centre.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1)]
    [InlineData(-49f, 49f, 49f, -49f, 1)]
    [InlineData(0f, 0f, 200f, 0f, 0)]
    [InlineData(200f, 0f, 0f, 0f, 0)]
    [InlineData(51f, 0f, 51f, 0f, 0)]
    public void AButtonIsClickedByAPressAndAReleaseBothOnIt(float downX, float downY, float upX, float upY, int clicks)
    {
        var button = _ui.Button("Play", Vector2.Zero);
        var heard = 0;
        button.AddListener(() => heard++);

        _ui.Host.PointerDown(new Vector2(downX, downY));
        _ui.Host.PointerUp(new Vector2(upX, upY));

        Assert.Equal(clicks, button.ClickCount);
        Assert.Equal(clicks, heard);
        // A press released off the button must not leave it looking pressed.
        Assert.Equal(ButtonVisualState.Normal, button.VisualState);
    }

    public enum Cover
    {
        None,
        DisabledButton,
        Image,
        ImageThatLetsPressesThrough,
    }

    /// <summary>
    /// The cover lies over both press points, the centre and (200, 0). A disabled button still
    /// blocks what is beneath it although it takes no click itself; an image blocks too, unless its
    /// RaycastTarget is off.
    /// </summary>
    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.DisabledButton, false)]
    [InlineData(Cover.Image, false)]
    [InlineData(Cover.ImageThatLetsPressesThrough, true)]
    public void WhatLiesOnTopTakesThePressFromWhatIsBeneath(Cover cover, bool reachesBeneath)
    {
        var area = _ui.Area("Board", Vector2.Zero, Canvas.ReferenceSize);
        var below = _ui.Button("Below", new Vector2(200f, 0f));
        switch (cover)
        {
            case Cover.DisabledButton:
                _ui.Button("Disabled", Vector2.Zero).Interactable = false;
                _ui.Button("DisabledOverButton", new Vector2(200f, 0f)).Interactable = false;
                break;
            case Cover.Image:
                _ui.Panel("Backdrop");
                break;
            case Cover.ImageThatLetsPressesThrough:
                _ui.Panel("Tint").RaycastTarget = false;
                break;
        }

        _ui.Host.PointerDown(Vector2.Zero);
        _ui.Host.PointerUp(Vector2.Zero);
        _ui.Host.PointerDown(new Vector2(200f, 0f));
        _ui.Host.PointerUp(new Vector2(200f, 0f));

        // One Down and Up pair, not two, even with no cover: the second press lands on the Below
        // button, which lies over the area and takes it.
        Assert.Equal(reachesBeneath ? ["Down", "Up"] : [], area.Calls);
        Assert.Equal(reachesBeneath ? 1 : 0, below.ClickCount);
    }

    [Fact]
    public void APointerAreaHearsDownThenExitOnceWhenThePointerLeavesThenUp()
    {
        // Covers x from -200 to 200 and y from -400 to 0, so (100, -200) is still inside while (0,
        // 300) and (0, 400) are outside.
        var area = _ui.Area("Board", new Vector2(0f, -200f), new Vector2(400f, 400f));

        _ui.Host.PointerDown(new Vector2(0f, -200f));
        Assert.True(_ui.Host.Engine.Input.PressIsOnBoard);
        _ui.Host.PointerMove(new Vector2(100f, -200f));
        _ui.Host.PointerMove(new Vector2(0f, 300f));
        // The pointer is already outside, so no second Exit may follow.
        _ui.Host.PointerMove(new Vector2(0f, 400f));
        // Up still goes to the area that took the press, although the pointer is no longer over
        // it.
        _ui.Host.PointerUp(new Vector2(0f, 400f));

        Assert.Equal(["Down", "Exit", "Up"], area.Calls);
        Assert.False(_ui.Host.Engine.Input.PressIsOnBoard);

        area.Calls.Clear();
        // This press begins outside the area, so the release over it is not reported.
        _ui.Host.PointerDown(new Vector2(0f, 500f));
        _ui.Host.PointerUp(new Vector2(0f, -200f));
        Assert.Empty(area.Calls);
    }

    [Fact]
    public void GuiEventsWithPixelPositionsReachOnlyActiveComponentsThatWantThem()
    {
        var listener = _ui.Canvas.AddComponent(new GuiListener());
        var deaf = _ui.Canvas.AddComponent(new GuiListener(wants: false));
        var hiddenNode = UiFixture.Widget(_ui.Canvas, "Hidden", Vector2.Zero, Vector2.One);
        var hidden = hiddenNode.AddComponent(new GuiListener());
        hiddenNode.SetActive(false);

        // With no press held, a move sends no GUI event.
        _ui.Host.PointerMove(new Vector2(10f, 10f));
        _ui.Host.PointerDown(Vector2.Zero);
        // The pointer stays where it was pressed, so no Drag is expected from this call.
        _ui.Host.PointerMove(Vector2.Zero);
        _ui.Host.PointerMove(new Vector2(100f, 100f));
        _ui.Host.PointerUp(new Vector2(100f, 100f));

        // Pixel x is 360 plus the canvas x and pixel y is 640 minus the canvas y, so (100, 100)
        // becomes (460, 540).
        Assert.Equal(
            [
                new GuiEvent(GuiEventType.PointerDown, new Vector2(360f, 640f)),
                new GuiEvent(GuiEventType.Drag, new Vector2(460f, 540f)),
                new GuiEvent(GuiEventType.PointerUp, new Vector2(460f, 540f)),
            ],
            listener.Events);
        Assert.Empty(deaf.Events);
        Assert.Empty(hidden.Events);
    }

    [Fact]
    public void AKeyClicksItsButtonOnlyWhileTheButtonIsVisibleAndInteractable()
    {
        var screen = UiFixture.Widget(_ui.Canvas, "GamePanel", Vector2.Zero, Canvas.ReferenceSize);
        var button = _ui.Button("LeftUpBtn", Vector2.Zero, screen, "Q", "KP_7");
        var input = _ui.Host.Engine.Input;

        Assert.True(_ui.Host.Key("Q"));
        // Key names match in any case, and one button can answer to several keys.
        Assert.True(_ui.Host.Key("kp_7"));
        Assert.False(_ui.Host.Key("W"));
        Assert.Equal(2, button.ClickCount);

        // Hiding the parent is enough to silence the key; the button's own settings stay as they
        // were.
        screen.SetActive(false);
        Assert.False(input.PressKey("Q"));

        screen.SetActive(true);
        button.Interactable = false;
        Assert.False(input.PressKey("Q"));

        button.Interactable = true;
        // Key holds the press until the next step, so the count is still 2 right after it;
        // PressKey answers at once.
        input.Key("Q");
        Assert.Equal(2, button.ClickCount);
        _ui.Host.Step(0.1f);
        Assert.Equal(3, button.ClickCount);
    }

    [Fact]
    public void EnterClicksTheTopMostVisiblePrimaryButton()
    {
        var back = _ui.Button("Back", new Vector2(0f, -300f));
        back.IsPrimary = true;
        var plain = _ui.Button("Plain", new Vector2(0f, 300f));
        var dialog = UiFixture.Widget(_ui.Canvas, "Dialog", Vector2.Zero, Canvas.ReferenceSize);
        var ok = _ui.Button("Ok", Vector2.Zero, dialog);
        ok.IsPrimary = true;

        Assert.True(_ui.Host.Key(InputRouter.EnterKey));
        // Ok was created after Back and lies above it, so it alone gets the key.
        Assert.Equal((0, 1), (back.ClickCount, ok.ClickCount));

        dialog.SetActive(false);
        Assert.True(_ui.Host.Key("Enter"));
        Assert.Equal((1, 1), (back.ClickCount, ok.ClickCount));

        // A root canvas added later ranks above the first one, so its primary button wins over
        // Back, which is visible again.
        var overlay = _ui.Host.Scene.CreateRoot("Overlay");
        overlay.AddComponent<Canvas>();
        var close = _ui.Button("Close", Vector2.Zero, overlay);
        close.IsPrimary = true;
        Assert.True(_ui.Host.Key("ENTER"));
        Assert.Equal((1, 1, 1), (back.ClickCount, ok.ClickCount, close.ClickCount));

        // Plain is now the only visible button of the first canvas that could react, but it is not
        // primary, so Enter finds nothing to click.
        back.IsPrimary = false;
        overlay.Destroy();
        Assert.False(_ui.Host.Key("ENTER"));
        Assert.Equal(0, plain.ClickCount);
    }

    [Fact]
    public void AKeyDoesNotReachAButtonUnderAnOpenPanel()
    {
        var button = _ui.Button("LeftUpBtn", Vector2.Zero, null, "Q");
        // Added after the button and laid over it, so the key is refused while the panel is
        // active.
        var panel = _ui.Panel("SoundControlPanel");

        Assert.False(_ui.Host.Key("Q"));
        Assert.Equal(0, button.ClickCount);

        panel.Node.SetActive(false);
        Assert.True(_ui.Host.Key("Q"));
        Assert.Equal(1, button.ClickCount);
    }
}

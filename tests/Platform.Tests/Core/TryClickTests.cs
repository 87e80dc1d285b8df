/*
 * Checks that a simulated click either reaches the button or says why it could not. Each setup
 * starts from the same button inside a screen and spoils one condition, then compares the message,
 * the returned flag and the button's own click count. The second test covers paths that lead to no
 * node or to a node without a button.
 */
using System.Numerics;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Tests.Core;

public sealed class TryClickTests
{
    public enum Setup
    {
        Plain,
        Hidden,
        NotInteractable,
        Covered,
        ClippedAway,
    }

    [Theory]
    [InlineData(Setup.Plain, "")]
    [InlineData(Setup.Hidden, "Canvas/Screen/Play is hidden")]
    [InlineData(Setup.NotInteractable, "Canvas/Screen/Play is not interactable")]
    [InlineData(Setup.Covered, "Canvas/Screen/Play is covered by Canvas/Backdrop")]
    [InlineData(Setup.ClippedAway, "Canvas/Screen/Play is covered by nothing that takes presses")]
    public void SaysWhyAButtonCouldNotBeClicked(Setup setup, string error)
    {
        var ui = new UiFixture();
        var screen = UiFixture.Widget(ui.Canvas, "Screen", Vector2.Zero, Canvas.ReferenceSize);
        var button = ui.Button("Play", new Vector2(0f, 200f), screen);
        switch (setup)
        {
            case Setup.Hidden:
                // The parent is switched off, not the button, so the answer has to take the
                // ancestors into account.
                screen.SetActive(false);
                break;
            case Setup.NotInteractable:
                button.Interactable = false;
                break;
            case Setup.Covered:
                ui.Panel("Backdrop");
                break;
            case Setup.ClippedAway:
                // A scroll view showing only its lower half; the button sits in the upper half.
                screen.GetComponent<RectTransform>()!.Size = new Vector2(720f, 200f);
                // The button stays active and interactable, but a press at its place finds no
                // target at all, so the message can name no covering node.
                screen.AddComponent<UiClip>();
                break;
        }

        var clicked = ui.Host.TryClick("Canvas/Screen/Play", out var message);

        Assert.Equal(error, message);
        Assert.Equal(error.Length == 0, clicked);
        // A refused click must not reach the button either, whatever the message says.
        Assert.Equal(clicked ? 1 : 0, button.ClickCount);
    }

    [Fact]
    public void SaysWhenThereIsNoNodeOrItIsNotAButton()
    {
        var ui = new UiFixture();
        UiFixture.Widget(ui.Canvas, "Label", Vector2.Zero, Vector2.One);

        Assert.False(ui.Host.TryClick("Canvas/Missing", out var missing));
        Assert.Equal("no node at Canvas/Missing", missing);
        Assert.False(ui.Host.TryClick("Canvas/Label", out var notButton));
        Assert.Equal("Canvas/Label is not a button", notButton);
        // Click turns the same failure into an exception, where TryClick returns false.
        Assert.Throws<InvalidOperationException>(() => ui.Host.Click("Canvas/Missing"));
    }
}

/*
 * Remembers a two-item draw list, makes one change named by the row, and asks whether the snapshot
 * still matches. Besides the items, the match depends on the window's width and height and on the
 * atlas generation, passed here as 540, 960 and 3.
 */
using System.Numerics;
using Cubefall.Desktop.Rendering;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Desktop.Tests;

/// <summary>The kept canvas is drawn again exactly when something it shows has changed.</summary>
public sealed class UiSnapshotTests
{
    [Theory]
    [InlineData("nothing", true)]
    [InlineData("text", false)]
    [InlineData("same text again", true)]
    [InlineData("font size", false)]
    [InlineData("alignment", false)]
    [InlineData("fill", false)]
    [InlineData("moved", false)]
    [InlineData("one more", false)]
    [InlineData("window", false)]
    [InlineData("atlas", false)]
    public void TheCanvasIsKeptOnlyWhileEverythingItShowsIsTheSame(string change, bool kept)
    {
        // The text item points to this label, so changing the label leaves the item itself
        // untouched; the snapshot has to compare the label's values as remembered.
        var label = new UiText { Text = "关卡 : 1" };
        UiDraw[] items =
        [
            new() { Kind = UiDrawKind.Image, Min = new Vector2(-10f, -10f), Max = new Vector2(10f, 10f), Scale = 1f, Fill = Color.White },
            new() { Kind = UiDrawKind.Text, Min = Vector2.Zero, Max = new Vector2(100f, 40f), Scale = 1f, Text = label, TextColor = Color.White },
        ];
        var snapshot = new UiSnapshot();
        snapshot.Remember(items, 540, 960, 3);
        int width = 540, generation = 3;
        // "nothing" has no case, so everything stays as remembered.
        switch (change)
        {
            case "text":
                label.Text = "关卡 : 2";
                break;
            case "same text again":
                label.Text = "关卡 : 1";
                break;
            case "font size":
                label.FontSize = 40f;
                break;
            case "alignment":
                label.Alignment = TextAlignment.Left;
                break;
            case "fill":
                // This writes into the very array given to Remember; a snapshot that only kept the
                // array would compare it with itself and miss the change.
                items[0].Fill = Color.Red;
                break;
            case "moved":
                items[1].Min.X += 0.5f;
                break;
            case "one more":
                // The first two items stay equal, so only the additional one gives the change
                // away.
                items = [.. items, new UiDraw { Kind = UiDrawKind.PopClip }];
                break;
            case "window":
                width = 541;
                break;
            case "atlas":
                generation = 4;
                break;
        }

        Assert.Equal(kept, snapshot.Matches(items, width, 960, generation));
    }
}

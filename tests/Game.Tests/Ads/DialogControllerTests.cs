/*
 * Tests the rate prompt and the two-button dialog of DialogController, from showing them to the
 * host's answer. Showing a prompt creates a scene node with a fixed name, and the host's answer
 * finds its receiver by that name. The current prompt is held in one static field, so a new prompt
 * displaces the old one, and an answer clears both field and node. Answers are raw strings, posted
 * first and checked after one stepped frame.
 */
using Cubefall.Game.Ads;

namespace Cubefall.Game.Tests.Ads;

public sealed class DialogControllerTests
{
    /// <summary>
    /// The page expected for the plain app ID; a constant so that the attribute rows below can use
    /// it.
    /// </summary>
    private const string Review = AdGame.StorePagePrefix + "1234567890?action=write-review";

    /// <summary>
    /// Answers 0 and 2 open the page and report 0, 3 reports 0 without opening anything, and the
    /// rest do neither. " 2" shows that a leading space is accepted. 65536 must not pass for 0,
    /// which it would become if cut to 16 bits.
    /// </summary>
    [Theory]
    [InlineData("1234567890", "0", Review, new[] { 0 })]
    [InlineData("1234567890", "2", Review, new[] { 0 })]
    [InlineData("1234567890", " 2", Review, new[] { 0 })]
    [InlineData("1234567890", "3", null, new[] { 0 })]
    [InlineData("1234567890", "1", null, new int[0])]
    [InlineData("1234567890", "-1", null, new int[0])]
    [InlineData("1234567890", "later", null, new int[0])]
    [InlineData("1234567890", "65536", null, new int[0])]
    // The app ID stays one segment of the store's path, whatever it holds.
    [InlineData("1/../x?y=1", "0", AdGame.StorePagePrefix + "1%2F..%2Fx%3Fy%3D1?action=write-review", new[] { 0 })]
    public void ARateAnswerOpensTheReviewPageReportsAndRemovesTheReceiver(string appId, string index, string? opened, int[] reported)
    {
        var g = new AdGame();
        var heard = new List<int>();
        DialogController.ShowPingLun(appId, heard.Add);
        Assert.NotNull(g.Host.Scene.FindByName("IOSRateUsPopUp"));

        g.Host.AndroidHost.Answer("IOSRateUsPopUp", "OnRatePopUpCallBack", index);
        g.Host.Step(AdGame.Frame);

        Assert.Equal(opened is null ? [] : [opened], g.Host.UrlOpener.Opened);
        Assert.Equal(reported, heard);
        // Holds for each row, so an answer that is unknown or no number still takes the prompt
        // down instead of leaving it waiting.
        Assert.Null(g.Host.Scene.FindByName("IOSRateUsPopUp"));
        Assert.Null(DialogController.currentDialogController);
        // The dialog's own trace lines, in order; the location lookup of the start (no network here) logs too.
        Assert.Equal(["~~~~~~~~~~~~AAAA", "~~~~~~~~~~~~ccc:" + index], g.Errors().Where(e => e.StartsWith('~')).Take(2));
        // The trace carries the reported value and not the index: answers 2 and 3 also end in
        // "E:0". Where nothing is reported the line is missing.
        Assert.Equal(reported.Length == 0 ? [] : ["~~~~~~~~~~~~E:0"], g.Errors().Where(e => e.StartsWith("~~~~~~~~~~~~E:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("1", new[] { 1 })]
    [InlineData("0", new int[0])]
    [InlineData("yes", new int[0])]
    public void ADialogIsShownByTheHostAndOnlyItsRightButtonIsReported(string index, int[] reported)
    {
        var g = new AdGame();
        var heard = new List<int>();
        DialogController.ShowDialog("Sure?", "No", "Yes", heard.Add);
        // The host is asked at once, before any frame is stepped, with the message, left and right
        // texts in that order.
        Assert.Equal(["ShowDialog Sure?|No|Yes"], g.Host.AndroidHost.Calls);

        g.Host.AndroidHost.Answer("IOSDialogPopUp", "OnDialogPopUpCallBack", index);
        g.Host.Step(AdGame.Frame);

        Assert.Equal(reported, heard);
        // The receiver goes for "0" and "yes" too, although their caller hears nothing.
        Assert.Null(g.Host.Scene.FindByName("IOSDialogPopUp"));
        Assert.Equal(1, g.CountLog("buttonIndex=" + index));
        Assert.Contains("~~~~~~~~~~~~DDD:" + index, g.Errors());
    }

    [Fact]
    public void ASecondPromptReplacesTheFirstWhoseCallerIsNeverCalledBack()
    {
        var g = new AdGame();
        var first = new List<int>();
        var second = new List<int>();
        DialogController.ShowPingLun("1234567890", first.Add);
        DialogController.ShowDialog("Sure?", "No", "Yes", second.Add);

        // Checked before any frame is stepped: the first prompt's node must be gone as soon as the
        // second is shown.
        Assert.Null(g.Host.Scene.FindByName("IOSRateUsPopUp"));
        Assert.Single(g.Host.Scene.Roots, r => r.Name == "IOSDialogPopUp");
        g.Host.AndroidHost.Answer("IOSDialogPopUp", "OnDialogPopUpCallBack", "1");
        // On a live rate prompt "0" would open the review page and report 0, so the empty lists
        // below prove that the replaced prompt no longer reacts.
        g.Host.AndroidHost.Answer("IOSRateUsPopUp", "OnRatePopUpCallBack", "0");
        g.Host.Step(AdGame.Frame);

        Assert.Empty(first);
        Assert.Equal([1], second);
        Assert.Empty(g.Host.UrlOpener.Opened);
        // The late rate answer found no receiver.
        Assert.Contains(g.Errors(), e => e.Contains("no active node named IOSRateUsPopUp", StringComparison.Ordinal));
    }

    [Fact]
    public void ADialogWithoutACallbackIsStillShownAndRemovedOnItsAnswer()
    {
        var g = new AdGame();
        DialogController.ShowDialog("Sure?", "No", "Yes", null);
        Assert.NotNull(DialogController.currentDialogController);

        g.Host.AndroidHost.Answer("IOSDialogPopUp", "OnDialogPopUpCallBack", "1");
        g.Host.Step(AdGame.Frame);

        Assert.Equal(["ShowDialog Sure?|No|Yes"], g.Host.AndroidHost.Calls);
        Assert.Null(DialogController.currentDialogController);
        // The value is traced although nobody listens, so the answer is worked through to its end
        // with a null callback.
        Assert.Contains("~~~~~~~~~~~~E:1", g.Errors());
    }
}

/*
 * Shows a three-button review card in the scene and reports the choice as a queued message instead
 * of a return value. Show builds the card on first use, or again once it has been destroyed, then
 * fills in the texts and brings it to the top. A button press goes to Answer, which hides the card
 * and posts the button's index through HostMessages to a fixed node name.
 */
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Platform.Host;

/// <summary>
/// The desktop's stand-in for the native review prompt: the modal card "Canvas/HostReview" with the
/// buttons "RateBtn", "LaterBtn" and "NeverBtn", which answer on "IOSRateUsPopUp" through
/// "OnRatePopUpCallBack" with "0", "2" and "3". ESC is "never", the one answer that opens no page.
/// </summary>
public sealed class SimulatedReviewPrompt : IReviewPrompt
{
    public const string LayerName = "HostReview";
    public const string Receiver = "IOSRateUsPopUp";

    private readonly Engine _engine;
    /// <summary>
    /// Build assigns the layer and the five texts together, so a live layer means the texts are set
    /// as well.
    /// </summary>
    private Node? _layer;
    private UiText? _title;
    private UiText? _message;
    private UiText? _rate;
    private UiText? _remind;
    private UiText? _declined;

    public SimulatedReviewPrompt(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    public void Show(string title, string message, string rate, string remind, string declined)
    {
        var canvas = OverlayWidgets.FindCanvas(_engine.Scene);
        if (canvas is null)
        {
            _engine.Log.Error("host: no screen canvas to show the review prompt on");
            return;
        }
        if (_layer is null || _layer.IsDestroyed)
        {
            Build(canvas);
        }
        // The card is built with empty texts and reused, so all five are written on each showing.
        _title!.Text = title;
        _message!.Text = message;
        _rate!.Text = rate;
        _remind!.Text = remind;
        _declined!.Text = declined;
        OverlayWidgets.ShowOnTop(_layer!);
    }

    private void Build(Node canvas)
    {
        _layer = OverlayWidgets.ModalLayer(canvas, LayerName, new Color(0.03f, 0.04f, 0.07f, 0.7f));
        var card = OverlayWidgets.Image(_layer, "Card", new Vector2(600f, 640f), Vector2.Zero, OverlayWidgets.Card, 28f);
        _title = OverlayWidgets.Text(card, "TitleTxt", new Vector2(540f, 70f), new Vector2(0f, 250f), "", 42f, OverlayWidgets.DarkInk);
        _message = OverlayWidgets.Text(card, "MessageTxt", new Vector2(540f, 150f), new Vector2(0f, 140f), "", 32f, OverlayWidgets.DarkInk);
        var size = new Vector2(440f, 84f);
        // The indexes are the callback's codes, not button positions: the second button sends "2"
        // and the third "3", so "1" is not sent.
        _rate = Label(OverlayWidgets.Button(_layer, "RateBtn", size, new Vector2(0f, 10f), OverlayWidgets.Action, () => Answer("0"), label: "", primary: true));
        _remind = Label(OverlayWidgets.Button(_layer, "LaterBtn", size, new Vector2(0f, -95f), OverlayWidgets.Neutral, () => Answer("2"), label: ""));
        _declined = Label(OverlayWidgets.Button(_layer, "NeverBtn", size, new Vector2(0f, -200f), OverlayWidgets.Neutral, () => Answer("3"), label: "", escape: true));
    }

    /// <summary>
    /// Relies on the button having a text child named "Label"; the caller later writes its caption
    /// there.
    /// </summary>
    private static UiText Label(UiButton button) => button.Node.Find("Label")!.GetComponent<UiText>()!;

    private void Answer(string index)
    {
        // A press after the card is hidden is ignored, so each showing gets at most one answer.
        if (_layer is null || !_layer.ActiveSelf)
        {
            return;
        }
        _layer.SetActive(false);
        // Delivery happens later from the queue, and the receiver must be an active node then;
        // otherwise the answer ends as a logged error.
        HostMessages.Post(_engine, Receiver, "OnRatePopUpCallBack", index);
    }
}

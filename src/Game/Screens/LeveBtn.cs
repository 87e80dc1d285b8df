using System.Globalization;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>One button of the level grid: shows its number and starts its level when it is unlocked.</summary>
public sealed class LeveBtn : Component
{
    public int nLeve;

    /// <summary>The look of an open and of a locked button, set on the template in the scene.</summary>
    public Color openColor = Color.White;
    public Color lockedColor = Color.Grey;
    public Color openTextColor = Color.Black;
    public Color lockedTextColor = Color.Grey;

    protected override void Awake()
    {
        // A copy of the template must start its own level, not the template's.
        var button = Node.GetComponent<UiButton>();
        if (button is not null)
        {
            button.RemoveAllListeners();
            button.AddListener(OnPressed);
        }
    }

    /// <summary>Makes this the button of level nNumber, open when that level is unlocked.</summary>
    public void SetLeve(int nNumber)
    {
        nLeve = nNumber;
        var text = Node.Find("Text")?.GetComponent<UiText>();
        if (text is not null)
        {
            text.Text = nNumber.ToString(CultureInfo.InvariantCulture);
        }
        var open = DataSave.GetMaxLeve() >= nNumber;
        var button = Node.GetComponent<UiButton>();
        if (button is not null)
        {
            button.Interactable = open;
        }

        // A locked level is plainly locked: dimmed, with a padlock.
        var image = Node.GetComponent<UiImage>();
        if (image is not null)
        {
            image.Color = open ? openColor : lockedColor;
        }
        if (text is not null)
        {
            text.Color = open ? openTextColor : lockedTextColor;
        }
        Node.Find("Lock")?.SetActive(!open);
    }

    public void BtnClick() => GameUI.nInstace?.StarLeveBtn(nLeve);

    private void OnPressed()
    {
        // A press that scrolled the grid is not a choice of level.
        if (Node.Parent?.GetComponent<LeveGridScroll>() is { SwallowsClick: true })
        {
            return;
        }
        BtnClick();
    }
}

using System.Globalization;
using System.Numerics;
using Cubefall.Platform.Core;
using Cubefall.Platform.Tweens;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>
/// The coin counter of the game panel and the only way the balance changes. A won level's coin grows
/// at the middle of the screen and flies into the counter; the counter shows the new balance when it lands.
/// </summary>
public sealed class GoldControy : Component
{
    public static GoldControy? nInstace;

    public Node? goldPanel;
    private int GoldNumber;

    private const float SmallScale = 0.5f;
    private const float StageTime = 0.5f;

    protected override void Awake()
    {
        nInstace = this;
        goldPanel = Node.Find("GamePanel/Gold");
        GoldNumber = DataSave.GetGoldNumber();
        UpdateGold();
    }

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    /// <summary>Adds to the stored balance (the amount may be negative). The counter changes only with <see cref="UpdateGold"/>.
    /// The sum stops at the largest int rather than wrap round to a debt.</summary>
    public void SetGold(int nValue)
    {
        GoldNumber = (int)Math.Clamp((long)DataSave.GetGoldNumber() + nValue, 0, int.MaxValue);
        DataSave.SetGoldNumber(GoldNumber);
    }

    public void UpdateGold()
    {
        var text = goldPanel?.Find("Text")?.GetComponent<UiText>();
        if (text is not null)
        {
            text.Text = GoldNumber.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Pays with the flying coin: stored at once, counted on the counter when the coin arrives a second later.</summary>
    public void StarAnima(int nValue)
    {
        SetGold(nValue);
        var coin = Node.Find("GoldAnima");
        if (coin is null)
        {
            UpdateGold();
            return;
        }
        var tweens = Engine.Tweens;
        tweens.Kill(coin);
        coin.SetActive(true);
        var label = coin.Find("Text")?.GetComponent<UiText>();
        if (label is not null)
        {
            label.Text = _paid.For(nValue);
        }
        coin.LocalPosition = Vector3.Zero;
        coin.LocalScale = new Vector3(SmallScale);
        tweens.PlayScaleTo(coin, new Vector3(2f), StageTime, Ease.Linear, _coinGrown ??= CoinGrown);
    }

    // The steps of the coin's flight, made once: a win allocates nothing for them after the first.
    private Action<Node>? _coinGrown;
    private Action<Node>? _coinLanded;

    // The amount is the same level after level: its text is made once.
    private readonly NumberText _paid = new("+");

    private void CoinGrown(Node coin)
    {
        var tweens = Engine.Tweens;
        tweens.PlayScaleTo(coin, new Vector3(SmallScale), StageTime, Ease.Default, _coinLanded ??= CoinLanded);
        // Where the counter is when the coin sets off.
        var target = goldPanel?.Position ?? coin.Position;
        tweens.PlayMoveTo(coin, target, StageTime);
    }

    private void CoinLanded(Node coin)
    {
        coin.SetActive(false);
        UpdateGold();
    }
}

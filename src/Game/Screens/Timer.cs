using System.Globalization;
using Cubefall.Platform.Core;
using Cubefall.Platform.Ui;

namespace Cubefall.Game.Screens;

/// <summary>Counts the whole seconds of the current attempt and shows them; at most one second per frame.</summary>
public sealed class Timer : Component
{
    public static Timer? nInstace;

    private UiText? timeTxt;
    public int timeValue;
    private float time;

    // The texts of the first ten minutes are made once, so counting allocates nothing while playing.
    private const int CachedSeconds = 600;
    private static string[]? texts;

    protected override void Awake()
    {
        nInstace = this;
        timeTxt = Node.GetComponent<UiText>();
        texts ??= BuildTexts();
    }

    private static string[] BuildTexts()
    {
        var all = new string[CachedSeconds + 1];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = Text(i);
        }
        return all;
    }

    private static string Text(int seconds) => " 时间: " + seconds.ToString(CultureInfo.InvariantCulture) + "s";

    protected override void OnDestroy()
    {
        if (nInstace == this)
        {
            nInstace = null;
        }
    }

    public void InitData()
    {
        timeValue = 0;
        time = 0f;
    }

    protected override void Update()
    {
        time += Engine.DeltaTime;
        if (time > 1f)
        {
            time -= 1f;
            timeValue++;
            if (timeTxt is not null)
            {
                var cache = texts;
                timeTxt.Text = cache is not null && timeValue < cache.Length ? cache[timeValue] : Text(timeValue);
            }
        }
    }
}

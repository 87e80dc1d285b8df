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

    protected override void Awake()
    {
        nInstace = this;
        timeTxt = Node.GetComponent<UiText>();
    }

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
                // Built once a second, when the value changes.
                timeTxt.Text = " 时间: " + timeValue.ToString(CultureInfo.InvariantCulture) + "s";
            }
        }
    }
}

using Cubefall.Platform.Core;

namespace Cubefall.Platform.Tests.Core;

/// <summary>A component a <see cref="NodePool"/> can reuse: plain values, written down at each engine call.</summary>
internal sealed class PooledCell : Component
{
    public static readonly List<string> Calls = [];

    public int Value;
    public bool Flag;

    protected override bool CopyStateFrom(Component template)
    {
        var t = (PooledCell)template;
        Value = t.Value;
        Flag = t.Flag;
        return true;
    }

    protected override void Awake() => Calls.Add("Awake " + Value);
    protected override void Start() => Calls.Add("Start " + Value);
    protected override void Update() => Calls.Add("Update " + Value);
    protected override void OnDestroy() => Calls.Add("OnDestroy " + Value);
}

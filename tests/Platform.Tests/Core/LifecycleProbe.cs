using Cubefall.Platform.Core;

namespace Cubefall.Platform.Tests.Core;

/// <summary>Writes "tag:Event" into a shared list for each engine call it gets.</summary>
internal sealed class LifecycleProbe : Component
{
    public LifecycleProbe()
        : this("probe", [])
    {
    }

    public LifecycleProbe(string tag, List<string> log)
    {
        Tag = tag;
        Log = log;
    }

    public string Tag { get; }
    public List<string> Log { get; }
    public int Updates { get; private set; }

    /// <summary>Extra work done inside Update, after the call is written down.</summary>
    public Action<LifecycleProbe>? OnUpdate { get; set; }

    /// <summary>Extra work done inside Awake, after the call is written down.</summary>
    public Action<LifecycleProbe>? OnAwake { get; set; }

    protected override void Awake()
    {
        Log.Add(Tag + ":Awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Log.Add(Tag + ":OnEnable");
    protected override void OnDisable() => Log.Add(Tag + ":OnDisable");
    protected override void Start() => Log.Add(Tag + ":Start");
    protected override void OnDestroy() => Log.Add(Tag + ":OnDestroy");

    protected override void Update()
    {
        Updates++;
        Log.Add(Tag + ":Update");
        OnUpdate?.Invoke(this);
    }
}

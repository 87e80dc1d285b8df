using System.Reflection;
using Cubefall.Platform.Scheduling;

namespace Cubefall.Platform.Core;

/// <summary>
/// Behaviour attached to one node. The engine calls, per component:
/// <see cref="Awake"/> once, when the component is added to an active hierarchy or its node first becomes active;
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever it becomes active or inactive in the hierarchy;
/// <see cref="Start"/> once, at the start of the first frame in which it is active;
/// <see cref="Update"/> every frame while active; <see cref="OnGui"/> for each GUI pointer event when
/// <see cref="WantsGuiEvents"/> is set; <see cref="OnDestroy"/> when its node is destroyed.
/// </summary>
public abstract class Component
{
    private bool _awoken;
    private bool _started;
    private bool _registered;

    public Node Node { get; private set; } = null!;

    /// <summary>The engine running the scene this component is in.</summary>
    public Engine Engine => RunningEngine ?? throw new InvalidOperationException("No engine is running.");

    /// <summary>The engine of this component's scene; for a component not (or no longer) in one, the current
    /// engine, which the game's single instances rely on. Null when neither is there.</summary>
    internal Engine? RunningEngine => Node?.Scene?.Engine ?? Engine.Current;

    public bool IsAwake => _awoken;
    public bool IsStarted => _started;
    public bool IsActive => Node is not null && Node.ActiveInHierarchy && !Node.IsDestroyed;

    /// <summary>Set in a constructor to receive GUI pointer events through <see cref="OnGui"/>.</summary>
    protected bool WantsGuiEvents { get; set; }
    internal bool ReceivesGui => WantsGuiEvents;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnGui(in Ui.GuiEvent guiEvent) { }

    internal void RunUpdate() => Update();
    internal void RunGui(in Ui.GuiEvent guiEvent) => OnGui(guiEvent);
    protected virtual void OnDestroy() { }

    internal void Bind(Node node)
    {
        if (Node is not null)
        {
            throw new InvalidOperationException("A component belongs to one node.");
        }
        Node = node;
    }

    internal void HandleActivated()
    {
        var scene = Node.Scene;
        if (scene is null)
        {
            return;
        }
        if (!_registered)
        {
            _registered = true;
            scene.Register(this);
        }
        if (!_awoken)
        {
            _awoken = true;
            Awake();
        }
        if (Node.ActiveInHierarchy)
        {
            OnEnable();
        }
    }

    internal void HandleDeactivated()
    {
        if (_awoken)
        {
            OnDisable();
        }
    }

    internal void HandleDestroyed()
    {
        if (_awoken)
        {
            OnDestroy();
        }
        var engine = Node.Scene?.Engine;
        engine?.Scheduler.Cancel(this, null);
        // One that never ran (a cell that never showed) was never registered: no search of the scene's list for it.
        if (_registered)
        {
            Node.Scene?.Unregister(this);
        }
    }

    internal bool NeedsStart => !_started;

    internal void RunStart()
    {
        _started = true;
        Start();
    }

    // ---- delayed calls by name ----

    /// <summary>Runs the parameterless method of this component called <paramref name="methodName"/> after a delay in seconds.</summary>
    public ScheduledCall Invoke(string methodName, float delay) =>
        Engine.Scheduler.Schedule(this, methodName, CallOf(methodName), delay);

    /// <summary>
    /// As <see cref="Invoke"/>, for a caller that keeps no handle to the call: after the first use of a name,
    /// scheduling it again allocates nothing (the method is looked up once, the call's object reused).
    /// </summary>
    public void InvokeUnheld(string methodName, float delay) =>
        Engine.Scheduler.ScheduleUnheld(this, methodName, CallOf(methodName), delay);

    // The step that calls each method asked for by name, made at its first delayed call.
    private Dictionary<string, Action>? _calls;

    private Action CallOf(string methodName)
    {
        _calls ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (!_calls.TryGetValue(methodName, out var call))
        {
            call = MakeCall(methodName);
            _calls.Add(methodName, call);
        }
        return call;
    }

    private Action MakeCall(string methodName)
    {
        var method = FindMethod(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return () => method.Invoke(this, null);
    }

    /// <summary>Cancels every pending delayed call of this component with that method name.</summary>
    public void CancelInvoke(string methodName) => RunningEngine?.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => RunningEngine?.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => RunningEngine?.Scheduler.IsPending(this, methodName) ?? false;

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null)
            {
                return m;
            }
        }
        return null;
    }

    // ---- resumable routines ----

    /// <summary>Runs an async method of this component as a routine of the engine (see <see cref="Core.Engine.StartRoutine"/>).</summary>
    public void StartCoroutine(Task routine) => Engine.StartRoutine(routine);

    // ---- cloning ----

    internal Component CloneFor(Node node)
    {
        var copy = (Component)MemberwiseClone();
        copy.Node = null!;
        copy._awoken = false;
        copy._started = false;
        copy._registered = false;
        copy.Bind(node);
        copy.OnCloned(this);
        return copy;
    }

    /// <summary>Called on a fresh copy; deep-copy mutable state (lists, materials) that must not be shared.</summary>
    protected virtual void OnCloned(Component original) { }

    /// <summary>
    /// For a <see cref="NodePool"/>: takes the state of a template component of the same type, exactly as
    /// a clone of it would have it (the engine resets Awake and Start itself). A component that holds
    /// references to nodes or components, or state it cannot copy, keeps the default: false, and its
    /// node is cloned instead of reused.
    /// </summary>
    protected virtual bool CopyStateFrom(Component template) => false;

    internal bool TryReuseAs(Component template)
    {
        if (!CopyStateFrom(template))
        {
            return false;
        }
        _awoken = false;
        _started = false;
        _registered = false;
        return true;
    }

    internal void RemapReferences(Dictionary<object, object> map)
    {
        for (var t = GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!typeof(Node).IsAssignableFrom(field.FieldType) && !typeof(Component).IsAssignableFrom(field.FieldType))
                {
                    continue;
                }
                var value = field.GetValue(this);
                if (value is not null && map.TryGetValue(value, out var replacement))
                {
                    field.SetValue(this, replacement);
                }
            }
        }
    }
}

using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Tweens;

/// <summary>One animation of a node's scale or position from its value at creation to a target value.</summary>
public sealed class Tween
{
    private Action? _onComplete;
    private Action<Node>? _onCompleteWithTarget;

    internal Tween(Node target, TweenProperty property, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        Set(target, property, from, to, duration, ease);
    }

    /// <summary>A free object of the runner's, waiting for its first tween.</summary>
    internal Tween()
    {
        Reusable = true;
    }

    public Node Target { get; private set; } = null!;
    public TweenProperty Property { get; private set; }
    public Vector3 From { get; private set; }
    public Vector3 To { get; private set; }
    public float Duration { get; private set; }
    public Ease Ease { get; private set; }
    public float Elapsed { get; internal set; }
    public bool IsComplete { get; internal set; }
    public bool IsKilled { get; internal set; }
    public bool IsRunning => !IsComplete && !IsKilled;

    /// <summary>Whether its runner takes the object back once it ends (no one holds it: see <see cref="TweenRunner.PlayScaleTo"/>).</summary>
    internal bool Reusable { get; set; }

    /// <summary>Makes the object a new tween: the reused ones of the runner go through here again.</summary>
    internal void Set(Node target, TweenProperty property, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        Target = target;
        Property = property;
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
        Elapsed = 0f;
        IsComplete = false;
        IsKilled = false;
        _onComplete = null;
        _onCompleteWithTarget = null;
    }

    /// <summary>Sets the one step run when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        _onCompleteWithTarget = null;
        return this;
    }

    internal void OnComplete(Action<Node>? action)
    {
        _onComplete = null;
        _onCompleteWithTarget = action;
    }

    /// <summary>Stops the tween where it is; its completion step does not run.</summary>
    public void Kill()
    {
        if (!IsComplete)
        {
            IsKilled = true;
        }
    }

    internal void Apply(float t)
    {
        var k = Ease == Ease.Linear ? t : 1f - (1f - t) * (1f - t);
        var value = Vector3.Lerp(From, To, k);
        switch (Property)
        {
            case TweenProperty.LocalScale:
                Target.LocalScale = value;
                break;
            case TweenProperty.WorldPosition:
                Target.Position = value;
                break;
            default:
                Target.LocalPosition = value;
                break;
        }
    }

    internal void Finish()
    {
        IsComplete = true;
        _onComplete?.Invoke();
        _onCompleteWithTarget?.Invoke(Target);
    }

    /// <summary>Lets go of what the ended tween pointed at, so a kept object holds no node alive.</summary>
    internal void Clear()
    {
        Target = null!;
        _onComplete = null;
        _onCompleteWithTarget = null;
    }
}

using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Tweens;

/// <summary>One animation of a node's scale or position from its value at creation to a target value.</summary>
public sealed class Tween
{
    private Action? _onComplete;

    internal Tween(Node target, TweenProperty property, Vector3 from, Vector3 to, float duration, Ease ease)
    {
        Target = target;
        Property = property;
        From = from;
        To = to;
        Duration = duration;
        Ease = ease;
    }

    public Node Target { get; }
    public TweenProperty Property { get; }
    public Vector3 From { get; }
    public Vector3 To { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public float Elapsed { get; internal set; }
    public bool IsComplete { get; internal set; }
    public bool IsKilled { get; internal set; }
    public bool IsRunning => !IsComplete && !IsKilled;

    /// <summary>Sets the one step run when the tween reaches its end (not when it is killed).</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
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
    }
}

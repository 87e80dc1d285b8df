using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Tweens;

/// <summary>
/// Runs tweens once per frame on the engine's frame time. A tween created during a frame first
/// advances in the next one. Completion steps run after the value has reached its end.
/// </summary>
public sealed class TweenRunner
{
    // Room for more tweens at once than the screens ever run: a busy moment in play (the coin starting
    // its flight in the frame two panels finish) grows no list and makes no tween object. A tween
    // that ends is free again only after its frame, so such a moment needs more objects than usual.
    private const int Room = 32;
    private const int FreeAtStart = 8;

    private readonly List<Tween> _active = new(Room);
    private readonly List<Tween> _added = new(Room);
    private readonly Stack<Tween> _free = new(Room);

    public TweenRunner()
    {
        for (var i = 0; i < FreeAtStart; i++)
        {
            _free.Push(new Tween());
        }
    }

    public int ActiveCount => _active.Count + _added.Count;

    public Tween ScaleTo(Node node, Vector3 to, float duration, Ease ease = Ease.Default) =>
        Add(new Tween(node, TweenProperty.LocalScale, node.LocalScale, to, duration, ease));

    public Tween MoveTo(Node node, Vector3 worldTo, float duration, Ease ease = Ease.Default) =>
        Add(new Tween(node, TweenProperty.WorldPosition, node.Position, worldTo, duration, ease));

    public Tween MoveLocalTo(Node node, Vector3 to, float duration, Ease ease = Ease.Default) =>
        Add(new Tween(node, TweenProperty.LocalPosition, node.LocalPosition, to, duration, ease));

    /// <summary>
    /// As <see cref="ScaleTo"/>, for a caller that keeps no handle: the completion step is given the node,
    /// and the tween's object goes back to the runner when it ends or is killed, for a later tween.
    /// After their first use these allocate nothing.
    /// </summary>
    public void PlayScaleTo(Node node, Vector3 to, float duration, Ease ease = Ease.Default, Action<Node>? onComplete = null) =>
        Play(node, TweenProperty.LocalScale, node.LocalScale, to, duration, ease, onComplete);

    /// <summary>As <see cref="MoveTo"/>, with no handle kept; see <see cref="PlayScaleTo"/>.</summary>
    public void PlayMoveTo(Node node, Vector3 worldTo, float duration, Ease ease = Ease.Default, Action<Node>? onComplete = null) =>
        Play(node, TweenProperty.WorldPosition, node.Position, worldTo, duration, ease, onComplete);

    private void Play(Node node, TweenProperty property, Vector3 from, Vector3 to, float duration, Ease ease, Action<Node>? onComplete)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (_free.TryPop(out var tween))
        {
            tween.Set(node, property, from, to, duration, ease);
        }
        else
        {
            tween = new Tween(node, property, from, to, duration, ease) { Reusable = true };
        }
        tween.OnComplete(onComplete);
        _added.Add(tween);
    }

    /// <summary>Kills every running tween of a node; none of their completion steps runs.</summary>
    public int Kill(Node node)
    {
        var n = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            if (_active[i].Target == node && _active[i].IsRunning)
            {
                _active[i].Kill();
                n++;
            }
        }
        for (var i = 0; i < _added.Count; i++)
        {
            if (_added[i].Target == node && _added[i].IsRunning)
            {
                _added[i].Kill();
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(Node node)
    {
        for (var i = 0; i < _active.Count; i++)
        {
            if (_active[i].Target == node && _active[i].IsRunning)
            {
                return true;
            }
        }
        for (var i = 0; i < _added.Count; i++)
        {
            if (_added[i].Target == node && _added[i].IsRunning)
            {
                return true;
            }
        }
        return false;
    }

    private Tween Add(Tween tween)
    {
        _added.Add(tween);
        return tween;
    }

    public void Update(float dt, Action<Exception>? onError = null)
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        for (var i = 0; i < _active.Count; i++)
        {
            var tw = _active[i];
            if (!tw.IsRunning)
            {
                continue;
            }
            if (tw.Target.IsDestroyed)
            {
                tw.Kill();
                continue;
            }
            tw.Elapsed += dt;
            var t = tw.Duration <= 0f ? 1f : Math.Min(1f, tw.Elapsed / tw.Duration);
            tw.Apply(t);
            if (t >= 1f)
            {
                try
                {
                    tw.Finish();
                }
                catch (Exception e) when (onError is not null)
                {
                    onError(e);
                }
            }
        }
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var tw = _active[i];
            if (!tw.IsRunning)
            {
                _active.RemoveAt(i);
                if (tw.Reusable)
                {
                    tw.Clear();
                    _free.Push(tw);
                }
            }
        }
    }
}

/*
 * Simulates a burst on the CPU. Play gives each particle the node's position and a random
 * velocity, then Update moves them each frame until Age reaches Lifetime. The arrays are parallel,
 * one index per particle, and keep their last values after the burst ends.
 */
using System.Numerics;
using Cubefall.Platform.Core;

namespace Cubefall.Platform.Rendering;

/// <summary>
/// A burst of small cubes flying out from the node and falling under gravity. Particles live in
/// fixed arrays made once, so a burst allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _ages = [];
    private uint _seed = 2463534242;

    public int Count { get; set; } = 40;
    public float Lifetime { get; set; } = 1.2f;
    public float Speed { get; set; } = 3.5f;
    public float Gravity { get; set; } = 6f;
    public float Size { get; set; } = 0.12f;
    public Color Color { get; set; } = new(1f, 0.85f, 0.3f, 1f);

    public bool IsPlaying { get; private set; }
    public float Age { get; private set; }
    public int PlayCount { get; private set; }
    public ReadOnlySpan<Vector3> Positions => _positions;

    public void Play()
    {
        // Arrays are remade only when Count has changed, so a new Count takes effect at the next
        // Play.
        if (_positions.Length != Count)
        {
            _positions = new Vector3[Count];
            _velocities = new Vector3[Count];
            _ages = new float[Count];
        }
        var origin = Node.Position;
        for (var i = 0; i < Count; i++)
        {
            var angle = NextFloat() * MathF.PI * 2f;
            // At Speed 3.5 the upward velocity runs from 2.1 to just under 4.9.
            var up = 0.6f + NextFloat() * 0.8f;
            var spread = 0.4f + NextFloat() * 0.6f;
            _positions[i] = origin;
            _velocities[i] = new Vector3(MathF.Cos(angle) * spread, up, MathF.Sin(angle) * spread) * Speed;
            _ages[i] = 0f;
        }
        Age = 0f;
        IsPlaying = true;
        PlayCount++;
    }

    protected override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }
        var dt = Engine.DeltaTime;
        Age += dt;
        for (var i = 0; i < _positions.Length; i++)
        {
            // Velocity changes before position, so this frame's gravity already affects this
            // frame's move.
            _velocities[i].Y -= Gravity * dt;
            _positions[i] += _velocities[i] * dt;
            _ages[i] += dt;
        }
        if (Age >= Lifetime)
        {
            IsPlaying = false;
        }
    }

    /// <summary>0 at the start of a particle's life, 1 at its end.</summary>
    public float LifeFraction => Lifetime <= 0f ? 1f : Math.Min(1f, Age / Lifetime);

    /// <summary>
    /// Xorshift step: a nonzero seed never becomes zero. The low 24 bits over 2^24 fit a float
    /// exactly, giving 0 up to but excluding 1.
    /// </summary>
    private float NextFloat()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }

    protected override void OnCloned(Component original)
    {
        // Empty arrays make the copy's next Play allocate its own, not write into the original's.
        _positions = [];
        _velocities = [];
        _ages = [];
    }
}

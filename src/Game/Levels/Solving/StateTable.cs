/*
 * Keeps search figures in two parallel arrays of power-of-two length; a collision steps to the
 * next slot and wraps at the end. Each key is stored plus one, so that zero can mark an empty
 * slot. Add doubles the arrays before they would be more than half full, which leaves every probe
 * an empty slot to stop at.
 */
using System.Runtime.CompilerServices;

namespace Cubefall.Game.Levels.Solving;

/// <summary>
/// Open-addressing map from a 64-bit state key to the search figures of that state. Much faster
/// than a dictionary here, and it never shrinks: one table lives for one solve.
/// </summary>
internal sealed class StateTable
{
    private ulong[] _keys;
    private StateFigures[] _values;
    private int _mask;

    public StateTable(int capacity = 1 << 12)
    {
        // Rounds up to a power of two at least twice the capacity: the default 4096 gives 8192
        // slots, so entry 4097 is the first to cause growth.
        var size = 16;
        while (size < capacity * 2)
        {
            size <<= 1;
        }

        _keys = new ulong[size];
        _values = new StateFigures[size];
        _mask = size - 1;
    }

    public int Count { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryGet(ulong key, out StateFigures figures)
    {
        var stored = key + 1;
        var slot = Slot(stored);
        while (true)
        {
            var k = _keys[slot];
            if (k == stored)
            {
                figures = _values[slot];
                return true;
            }

            if (k == 0)
            {
                figures = default;
                return false;
            }

            slot = (slot + 1) & _mask;
        }
    }

    /// <summary>
    /// The key must not be present yet: nothing checks for it, and a repeat would take a second
    /// slot and count twice.
    /// </summary>
    public void Add(ulong key, in StateFigures figures)
    {
        if ((Count + 1) * 2 > _keys.Length)
        {
            Grow();
        }

        Insert(key + 1, figures);
        Count++;
    }

    public void Clear()
    {
        Array.Clear(_keys);
        // The old figures stay in their array but cannot be reached once their keys are zero.
        Count = 0;
    }

    private int Slot(ulong stored)
    {
        // Fibonacci hashing spreads the set bits of neighbouring states across the table.
        return (int)((stored * 0x9E3779B97F4A7C15UL) >> 32) & _mask;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Insert(ulong stored, in StateFigures figures)
    {
        var slot = Slot(stored);
        while (_keys[slot] != 0)
        {
            slot = (slot + 1) & _mask;
        }

        _keys[slot] = stored;
        _values[slot] = figures;
    }

    private void Grow()
    {
        var oldKeys = _keys;
        var oldValues = _values;
        _keys = new ulong[oldKeys.Length * 2];
        _values = new StateFigures[oldKeys.Length * 2];
        // The mask has to change before the reinsertion, because every slot is computed from it.
        _mask = _keys.Length - 1;
        for (var i = 0; i < oldKeys.Length; i++)
        {
            if (oldKeys[i] != 0)
            {
                Insert(oldKeys[i], oldValues[i]);
            }
        }
    }
}

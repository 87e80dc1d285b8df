namespace Cubefall.Services.Ranking;

/// <summary>
/// A multiset of times that counts how many are below a value in O(log n): a treap whose nodes keep the
/// size of their subtree. Nodes live in parallel arrays rather than as objects, because a million stored
/// times make three million nodes (country, province, city) and objects would cost the collector dearly.
/// Not thread-safe; <see cref="RankingIndex"/> locks around it.
/// </summary>
public sealed class OrderStatisticTree
{
    private const int None = -1;

    private int[] _key;
    private int[] _count;
    private int[] _size;
    private int[] _priority;
    private int[] _left;
    private int[] _right;
    private int _root = None;
    private int _used;
    private int _free = None;
    private uint _seed;

    public OrderStatisticTree(int capacity = 4)
    {
        capacity = Math.Max(1, capacity);
        _key = new int[capacity];
        _count = new int[capacity];
        _size = new int[capacity];
        _priority = new int[capacity];
        _left = new int[capacity];
        _right = new int[capacity];
        // A fixed seed per tree keeps runs repeatable; the keys are not chosen by an adversary who sees it.
        _seed = 2463534242u;
    }

    /// <summary>How many values the tree holds, duplicates counted.</summary>
    public int Count => _root == None ? 0 : _size[_root];

    public void Add(int value) => _root = Insert(_root, value);

    /// <summary>Takes one copy of <paramref name="value"/> out; false when there was none.</summary>
    public bool Remove(int value)
    {
        if (!Contains(value))
        {
            return false;
        }
        _root = Delete(_root, value);
        return true;
    }

    public bool Contains(int value)
    {
        var n = _root;
        while (n != None)
        {
            if (value == _key[n])
            {
                return true;
            }
            n = value < _key[n] ? _left[n] : _right[n];
        }
        return false;
    }

    /// <summary>The number of values strictly below <paramref name="value"/>.</summary>
    public int CountLess(int value)
    {
        var total = 0;
        var n = _root;
        while (n != None)
        {
            if (value <= _key[n])
            {
                n = _left[n];
            }
            else
            {
                total += SizeOf(_left[n]) + _count[n];
                n = _right[n];
            }
        }
        return total;
    }

    private int SizeOf(int n) => n == None ? 0 : _size[n];

    private void Update(int n) => _size[n] = SizeOf(_left[n]) + SizeOf(_right[n]) + _count[n];

    private int Insert(int n, int value)
    {
        if (n == None)
        {
            return NewNode(value);
        }
        if (value == _key[n])
        {
            _count[n]++;
            _size[n]++;
            return n;
        }
        if (value < _key[n])
        {
            // Through a local: the insert may grow (replace) the arrays, and _left[n] = ... would
            // write into the old one, whose reference C# takes before the call.
            var child = Insert(_left[n], value);
            _left[n] = child;
            if (_priority[_left[n]] > _priority[n])
            {
                n = RotateRight(n);
            }
        }
        else
        {
            var child = Insert(_right[n], value);
            _right[n] = child;
            if (_priority[_right[n]] > _priority[n])
            {
                n = RotateLeft(n);
            }
        }
        Update(n);
        return n;
    }

    // Only called when the value is present.
    private int Delete(int n, int value)
    {
        if (value < _key[n])
        {
            _left[n] = Delete(_left[n], value);
        }
        else if (value > _key[n])
        {
            _right[n] = Delete(_right[n], value);
        }
        else if (_count[n] > 1)
        {
            _count[n]--;
        }
        else
        {
            return Unlink(n);
        }
        Update(n);
        return n;
    }

    // Rotates the node down until it is a leaf or has one child, then takes it out.
    private int Unlink(int n)
    {
        if (_left[n] == None || _right[n] == None)
        {
            var child = _left[n] == None ? _right[n] : _left[n];
            FreeNode(n);
            return child;
        }
        int top;
        if (_priority[_left[n]] > _priority[_right[n]])
        {
            top = RotateRight(n);
            _right[top] = Unlink(n);
        }
        else
        {
            top = RotateLeft(n);
            _left[top] = Unlink(n);
        }
        Update(top);
        return top;
    }

    private int RotateRight(int n)
    {
        var l = _left[n];
        _left[n] = _right[l];
        _right[l] = n;
        Update(n);
        Update(l);
        return l;
    }

    private int RotateLeft(int n)
    {
        var r = _right[n];
        _right[n] = _left[r];
        _left[r] = n;
        Update(n);
        Update(r);
        return r;
    }

    private int NewNode(int value)
    {
        int n;
        if (_free != None)
        {
            n = _free;
            _free = _left[n];
        }
        else
        {
            if (_used == _key.Length)
            {
                Grow();
            }
            n = _used++;
        }
        _key[n] = value;
        _count[n] = 1;
        _size[n] = 1;
        _priority[n] = NextPriority();
        _left[n] = None;
        _right[n] = None;
        return n;
    }

    private void FreeNode(int n)
    {
        _left[n] = _free;
        _free = n;
    }

    private void Grow()
    {
        var capacity = _key.Length * 2;
        Array.Resize(ref _key, capacity);
        Array.Resize(ref _count, capacity);
        Array.Resize(ref _size, capacity);
        Array.Resize(ref _priority, capacity);
        Array.Resize(ref _left, capacity);
        Array.Resize(ref _right, capacity);
    }

    // xorshift32: cheap, and good enough to keep the treap balanced in expectation.
    private int NextPriority()
    {
        var x = _seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _seed = x;
        return (int)(x & 0x7FFFFFFF);
    }
}

namespace Trelvik.Engine;

/// <summary>
/// A set of pair keys with open addressing, cleared in time proportional to its contents. Contact bookkeeping
/// adds and looks up thousands of keys a step; the standard set hashes two small ids (folded with xor) into few
/// distinct values.
/// </summary>
internal sealed class PairSet
{
    const ulong Empty = ulong.MaxValue; // never a key: both halves of a key are non-negative ids
    ulong[] _keys;
    int[] _used;
    int _count;
    int _shift;

    public PairSet(int capacity = 1024)
    {
        var size = 16;
        while (size < capacity) size <<= 1;
        _keys = new ulong[size];
        Array.Fill(_keys, Empty);
        _used = new int[size / 2];
        _shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
    }

    public int Count => _count;

    int Slot(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

    /// <summary>Adds a key; false when it was there already.</summary>
    public bool Add(ulong key)
    {
        if (_count >= _used.Length) Grow();
        var mask = _keys.Length - 1;
        var i = Slot(key);
        while (true)
        {
            var k = _keys[i];
            if (k == key) return false;
            if (k == Empty)
            {
                _keys[i] = key;
                _used[_count++] = i;
                return true;
            }
            i = (i + 1) & mask;
        }
    }

    public bool Contains(ulong key)
    {
        var mask = _keys.Length - 1;
        var i = Slot(key);
        while (true)
        {
            var k = _keys[i];
            if (k == key) return true;
            if (k == Empty) return false;
            i = (i + 1) & mask;
        }
    }

    public void Clear()
    {
        for (var k = 0; k < _count; k++) _keys[_used[k]] = Empty;
        _count = 0;
    }

    void Grow()
    {
        var old = _keys;
        var oldUsed = _used;
        var n = _count;
        _keys = new ulong[old.Length * 2];
        Array.Fill(_keys, Empty);
        _used = new int[_keys.Length / 2];
        _shift--;
        _count = 0;
        for (var k = 0; k < n; k++) Add(old[oldUsed[k]]);
    }
}

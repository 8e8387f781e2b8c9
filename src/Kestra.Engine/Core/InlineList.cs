namespace Kestra.Engine;

/// <summary>
/// A list held as a value inside its owner instead of as an object of its own: reading it reads the owner and the
/// array only, one object fewer, which counts where many worlds are stepped in turn and each one's data is cold at
/// its turn. Keep it in a field that is not read-only, and never copy it.
/// </summary>
internal struct InlineList<T>
{
    T[] _items;
    int _count;

    public InlineList(int capacity) => _items = new T[capacity];

    public readonly int Count => _count;

    /// <summary>The item at <paramref name="index"/>, which must be below <see cref="Count"/>.</summary>
    public readonly T this[int index] => _items[index];

    public readonly void Set(int index, T item) => _items[index] = item;

    public void Add(T item) => Insert(_count, item);

    public void Insert(int at, T item)
    {
        if (_items is null || _count == _items.Length) Array.Resize(ref _items, Math.Max(4, _count * 2));
        if (at < _count) Array.Copy(_items, at, _items, at + 1, _count - at);
        _items[at] = item;
        _count++;
    }

    public void RemoveAt(int at)
    {
        if (--_count > at) Array.Copy(_items, at + 1, _items, at, _count - at);
        _items[_count] = default!;
    }

    /// <summary>Keeps the first <paramref name="count"/> items.</summary>
    public void Truncate(int count)
    {
        if (count >= _count) return;
        Array.Clear(_items, count, _count - count);
        _count = count;
    }
}

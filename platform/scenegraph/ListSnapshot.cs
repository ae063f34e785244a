using System.Buffers;

namespace Beatkeeper.Platform.SceneGraph;

/// <summary>
/// A copy of a list taken before walking it while callbacks may change it (an OnDisable that adds a child,
/// say), held in a pooled array so that taking it allocates nothing. Dispose it to give the array back.
/// </summary>
internal readonly ref struct ListSnapshot<T>
    where T : class
{
    private readonly T[] _items;

    public ListSnapshot(IReadOnlyList<T> list)
    {
        Count = list.Count;
        _items = Count == 0 ? [] : ArrayPool<T>.Shared.Rent(Count);
        for (int i = 0; i < Count; i++) _items[i] = list[i];
    }

    public int Count { get; }

    public T this[int index] => _items[index];

    public void Dispose()
    {
        if (_items.Length > 0) ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }
}

using System.Collections;

namespace Qinghe.Engine;

/// <summary>
/// A read-only view of a list that the engine keeps. <c>foreach</c> over it uses the list's struct
/// enumerator, so walking children, behaviours or canvases every frame allocates nothing (the same
/// loop over an <see cref="IReadOnlyList{T}"/> boxes an enumerator each time). It still is an
/// <see cref="IReadOnlyList{T}"/> for LINQ and for code that keeps one.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    /// <summary>A view of <paramref name="list"/>; it follows later changes to it.</summary>
    public ListView(List<T> list) => _list = list;

    /// <inheritdoc/>
    public int Count => _list.Count;
    /// <inheritdoc/>
    public T this[int index] => _list[index];

    /// <summary>The list's own enumerator: a struct, no allocation.</summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    /// <summary>Copies the items into a new array (a snapshot to iterate while the list changes).</summary>
    public T[] ToArray() => _list.ToArray();
    /// <summary>Whether the list holds <paramref name="item"/>.</summary>
    public bool Contains(T item) => _list.Contains(item);
    /// <summary>The index of <paramref name="item"/>, or -1.</summary>
    public int IndexOf(T item) => _list.IndexOf(item);

    /// <summary>Lets a view stand where a list view of a base type is wanted without a copy.</summary>
    public static implicit operator ListView<T>(List<T> list) => new(list);
}

using System.Collections;

namespace Pelvrin.Platform;

/// <summary>
/// A read-only view of a list whose <c>foreach</c> uses the list's own struct enumerator, so walking components or
/// children every frame allocates nothing (an <see cref="IReadOnlyList{T}"/> would box its enumerator).
/// </summary>
public readonly struct ListView<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    /// <summary>A copy, for callers that change the list while they walk it.</summary>
    public T[] ToArray() => list.ToArray();
    /// <summary>Appends the items to <paramref name="into"/> without boxing the view.</summary>
    public void AddTo(List<T> into) => into.AddRange(list);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}

using System.Collections;

namespace Nightlens.Engine.Core;

/// <summary>A read-only view of a list whose foreach allocates nothing (its enumerator is a struct).</summary>
public readonly struct ReadOnlyItems<T>(List<T> list) : IReadOnlyList<T>
{
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}

using System.Collections;

namespace Jianghu.Engine.Scenes;

/// <summary>
/// A read-only view of a list whose foreach walks the list's own struct enumerator, so code that
/// loops over children or behaviours every frame boxes nothing, as it would through IReadOnlyList.
/// </summary>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> list;

    public ListView(List<T> list) => this.list = list;

    public int Count => list.Count;

    public T this[int index] => list[index];

    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}

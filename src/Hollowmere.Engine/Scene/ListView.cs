using System.Collections;

namespace Hollowmere.Engine.Scene;

/// <summary>
/// A read-only view of a list the engine owns (a scene's objects, an object's components, a
/// transform's children). A <c>foreach</c> over it uses the list's own struct enumerator, so walking
/// the scene every frame allocates nothing, where a <c>foreach</c> over a plain read-only list
/// interface would box an enumerator each time.
/// </summary>
public sealed class ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> items;

    internal ListView(List<T> items)
    {
        this.items = items;
    }

    /// <inheritdoc/>
    public int Count => items.Count;

    /// <inheritdoc/>
    public T this[int index] => items[index];

    /// <summary>The list's enumerator, a struct: no allocation.</summary>
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();
}

namespace Brolly.Engine;

/// <summary>The components of one kind that are currently active and enabled, kept up to date by the components themselves.</summary>
public sealed class ActiveSet<T> where T : Component
{
    readonly List<T> items = new();
    public int Count => items.Count;
    public T this[int index] => items[index];
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    /// <summary>Room for n members, so that a pool activated during play does not grow the set then.</summary>
    public void EnsureCapacity(int n) => items.EnsureCapacity(n);
    internal void Add(T item) { if (!items.Contains(item)) items.Add(item); }
    internal void Remove(T item) => items.Remove(item);
}

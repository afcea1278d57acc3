namespace Brolly.Engine.Scenes;

/// <summary>The components of one kind that are currently active and enabled, kept up to date by the components themselves.</summary>
public sealed class ActiveSet<T> where T : Component
{
    readonly List<T> items = new();
    // Membership apart from the ordered list: a set of thousands (the brush marks of a long path) takes a new
    // member without walking all the others.
    readonly HashSet<T> members = new(ReferenceEqualityComparer.Instance);
    public int Count => items.Count;
    public T this[int index] => items[index];
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();
    /// <summary>Room for n members, so that a pool activated during play does not grow the set then.</summary>
    public void EnsureCapacity(int n) { items.EnsureCapacity(n); members.EnsureCapacity(n); }
    internal void Add(T item) { if (members.Add(item)) items.Add(item); }

    internal void Remove(T item)
    {
        if (!members.Remove(item)) return;
        // The last to come is most often the first to go (a path cleared from its end, a burst's pieces).
        int i = items.LastIndexOf(item);
        if (i >= 0) items.RemoveAt(i);
    }
}

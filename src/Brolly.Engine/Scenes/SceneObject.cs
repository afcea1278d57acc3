/*
 * Keeps a node's components and active state in step with its scene. Both SetActive and a change
 * of parent end in RefreshActive, which works out the effective flag from the node's own flag and
 * its parent's cached one, tells the scene about a change, then descends to the children. The
 * hierarchy itself lives in Transform, so the searches up and down walk transforms and call
 * GetComponent at each node. Lookups skip components already marked destroyed that are still in
 * the list.
 */
namespace Brolly.Engine.Scenes;

/// <summary>A node of the scene: name, tag, layer, active flag, transform, components, children.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    bool activeSelf = true;
    /// <summary>
    /// Cached result of RefreshActive. It starts false while activeSelf starts true, so the first
    /// refresh under an active parent, or none, counts as an activation.
    /// </summary>
    internal bool activeInHierarchy;
    internal bool destroyScheduled;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = scene.NextObjectId();
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public Transform Transform { get; }
    public long Id { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; internal set; }
    /// <summary>True once destruction has been asked for (deferred or done).</summary>
    public bool IsDestroyScheduled => destroyScheduled || IsDestroyed;
    public bool KeepAcrossSceneChanges { get; internal set; }
    public IReadOnlyList<Component> Components => components;
    public SceneObject? Parent => Transform.Parent?.Object;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        bool parentActive = Transform.Parent == null || Transform.Parent.Object.activeInHierarchy;
        bool now = activeSelf && parentActive && !IsDestroyed;
        // An unchanged result ends the walk, as the children depend only on this flag. Say P is
        // active, its child A is switched off, and A has a child G: turning P off flips P, stops
        // at A (false before and after), and G is already false.
        if (now == activeInHierarchy) return;
        // Must be stored before the recursion, because each child reads its parent's cached flag.
        activeInHierarchy = now;
        if (now) Scene.OnObjectActivated(this); else Scene.OnObjectDeactivated(this);
        var kids = Transform.children;
        // Indexing with a fresh Count tolerates children being added during the callbacks, where a
        // foreach would throw.
        for (int i = 0; i < kids.Count; i++) kids[i].Object.RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Object != null) throw new InvalidOperationException("component already belongs to an object");
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        // The component is attached and listed before the scene hears of it, so it can already be
        // found through this object by then.
        component.Attach(this);
        components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
    }

    /// <summary>This object first, then its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object and its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive node cuts off its entire branch, since nothing below it can be active in the
        // hierarchy.
        if (!includeInactive && !activeInHierarchy) return null;
        var c = GetComponent<T>();
        if (c != null) return c;
        foreach (var child in Transform.children)
        {
            var d = child.Object.GetComponentInChildren<T>(includeInactive);
            if (d != null) return d;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        foreach (var child in Transform.children) child.Object.GetComponentsInChildren(into, includeInactive);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

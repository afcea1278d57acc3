namespace Brolly.Engine.Scenes;

/// <summary>Something attached to a scene object. Engine data components (renderers, colliders, ...) derive from it directly.</summary>
public abstract class Component
{
    bool enabled = true;
    internal bool isActiveAndEnabled;

    public SceneObject Object { get; private set; } = null!;
    public Transform Transform => Object.Transform;
    public Scene Scene => Object.Scene;
    public string Tag => Object.Tag;
    public bool IsDestroyed { get; internal set; }
    /// <summary>Creation order across the scene; the order in which per-frame callbacks run.</summary>
    public long Order { get; internal set; }

    /// <summary>A disabled component keeps its data but takes no part in the frame.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.Scene.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => isActiveAndEnabled;

    internal void Attach(SceneObject o) => Object = o;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>Engine hook: the component became active and enabled (after the behaviour's OnEnable).</summary>
    protected internal virtual void OnActivated() { }
    /// <summary>Engine hook: the component stopped being active and enabled.</summary>
    protected internal virtual void OnDeactivated() { }
    /// <summary>Engine hook: the component is being destroyed.</summary>
    protected internal virtual void OnRemoved() { }
}

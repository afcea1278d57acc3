namespace Brolly.Engine.Scenes;

/// <summary>
/// A named recipe that builds an object hierarchy. Instantiating runs the recipe with lifecycle calls held back
/// until the whole hierarchy is built and configured, then Awake and OnEnable run for every component in build order.
/// The recipe creates its root (at its own pose) under the parent it is given.
/// </summary>
public sealed class Template
{
    readonly Func<Scene, Transform?, SceneObject> build;

    public Template(string name, Func<Scene, Transform?, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Scene scene, Transform? parent) => build(scene, parent);

    public override string ToString() => Name;
}

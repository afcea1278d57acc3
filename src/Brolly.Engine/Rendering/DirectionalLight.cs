/*
 * Holds the settings of a sun and keeps it registered with its scene: activation adds the light to
 * the scene's active lights, and deactivation or removal takes it out.
 */
using System.Numerics;
using Brolly.Engine.Scenes;

namespace Brolly.Engine.Rendering;

/// <summary>The scene's sun: a direction (the object's forward axis), a colour, and the sky/ground ambient colours.</summary>
public sealed class DirectionalLight : Component
{
    public Rgba Color { get; set; } = new(255, 244, 229);
    public float Intensity { get; set; } = 1f;
    public Rgba SkyAmbient { get; set; } = new(150, 170, 200);
    public Rgba GroundAmbient { get; set; } = new(90, 80, 70);
    public bool Shadows { get; set; } = true;
    /// <summary>
    /// Read from the transform on every call, so turning the object turns the light.
    /// </summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnActivated() => Scene.Active<DirectionalLight>().Add(this);
    protected internal override void OnDeactivated() => Scene.Active<DirectionalLight>().Remove(this);
    protected internal override void OnRemoved() => Scene.Active<DirectionalLight>().Remove(this);
}

using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

/// <summary>A character made by <see cref="HumanoidBuilder"/>: its root (animator and skinned mesh), its bones and the
/// hand anchor the game reaches for.</summary>
public sealed class Humanoid
{
    internal Humanoid(SceneObject root, Animator animator, SkinnedMesh mesh, Transform[] bones)
    {
        Root = root;
        Animator = animator;
        Mesh = mesh;
        Bones = bones;
    }

    public SceneObject Root { get; }
    public Animator Animator { get; }
    /// <summary>Its blend shapes move what the dresser bound to them.</summary>
    public SkinnedMesh Mesh { get; }
    /// <summary>Indexed by <see cref="HumanBone"/>.</summary>
    public IReadOnlyList<Transform> Bones { get; }
    public Transform Bone(HumanBone bone) => Bones[(int)bone];
    public SceneObject Head => Bones[(int)HumanBone.Head].Object;
    /// <summary>Where a held item goes: a child of the right hand.</summary>
    public SceneObject RightHandAnchor { get; internal set; } = null!;
}

/*
 * Gives a knocked-out enemy's bones physics bodies and joints, then adjusts the joints.
 * EnemyDisplay.Dead switches off the animator and agent first, and afterwards pushes the
 * rigidbodies it finds under the enemy.
 */
using Brolly.Engine;

namespace Brolly.Game;

/// <summary>Turns an animated humanoid into a ragdoll on the spot.</summary>
public static class RunTimeRagdollCreator
{
    public const float TotalWeight = 75f;
    public const string SuccessLine = "<color=#34ED0B><b> A ragdoll was successfully created. </b> </color>";

    // Reused across knock-outs: one list, no allocation per ragdoll.
    static readonly List<CharacterJoint> joints = new();

    public static void CreateRagdolll(SceneObject _gameObject)
    {
        var animator = _gameObject.GetComponent<Animator>()!;
        var bones = RagdollBuilder.GetBones(animator);
        var options = RagdollBuilder.ProposeOptions(bones);
        options.TotalWeight = TotalWeight;
        options.JointKind = RagdollJointKind.Character;
        options.Layer = Layers.Ragdoll;
        // Enemy is the layer EnemyFactory puts on the root, which also carries the standing
        // enemy's capsule.
        options.PassThroughLayers = LayerMask.Of(Layers.Enemy);
        RagdollBuilder.Build(bones, options);
        joints.Clear();
        _gameObject.GetComponentsInChildren(joints);
        for (int i = 0; i < joints.Count; i++)
        {
            joints[i].EnableProjection = true;
            joints[i].EnablePreprocessing = true;
        }
        // The list is static, so emptying it stops it holding this enemy's joints until the next
        // knock-out.
        joints.Clear();
        _gameObject.Scene.Log.Write(SuccessLine);
    }
}

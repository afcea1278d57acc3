using Brolly.Engine.Animation;
using Brolly.Engine.Physics;
using Brolly.Engine.Scenes;
using Brolly.Game.Levels;

namespace Brolly.Game.Enemies;

/// <summary>Turns an animated humanoid into a ragdoll: readied with the level, brought into play at the knock-out.</summary>
public static class RunTimeRagdollCreator
{
    public const float TotalWeight = 75f;
    public const string SuccessLine = "<color=#34ED0B><b> A ragdoll was successfully created. </b> </color>";

    /// <summary>Readies the character's ragdoll, switched off: the level's build parks its bodies and makes its
    /// shapes and joints, so the knock-out builds nothing.</summary>
    public static Ragdoll Ready(SceneObject character)
    {
        var (bones, options) = Rig(character);
        return RagdollBuilder.Ready(bones, options);
    }

    static (RagdollBones, RagdollOptions) Rig(SceneObject character)
    {
        var animator = character.GetComponent<Animator>()!;
        var bones = RagdollBuilder.GetBones(animator);
        var options = RagdollBuilder.ProposeOptions(bones);
        options.TotalWeight = TotalWeight;
        options.JointKind = RagdollJointKind.Character;
        options.Layer = Layers.Ragdoll;
        options.PassThroughLayers = LayerMask.Of(Layers.Enemy);
        return (bones, options);
    }

    /// <summary>The character falls as a ragdoll from the pose it is in: its readied one when it has it (an enemy of
    /// a level), else one built on the spot.</summary>
    public static void CreateRagdolll(SceneObject _gameObject)
        => CreateRagdolll(_gameObject, _gameObject.GetComponent<EnemyDisplay>()?.ragdoll);

    public static void CreateRagdolll(SceneObject _gameObject, Ragdoll? readied)
    {
        Ragdoll ragdoll;
        if (readied != null) RagdollBuilder.Build(ragdoll = readied);
        else
        {
            var (bones, options) = Rig(_gameObject);
            ragdoll = RagdollBuilder.Build(bones, options);
        }
        var joints = ragdoll.Joints;
        for (int i = 0; i < joints.Count; i++)
        {
            joints[i].EnableProjection = true;
            joints[i].EnablePreprocessing = true;
        }
        _gameObject.Scene.Log.Write(SuccessLine);
    }
}

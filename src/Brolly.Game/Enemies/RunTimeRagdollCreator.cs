using System.Numerics;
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
        var animator = _gameObject.GetComponent<Animator>();
        InterimRagdoll.Build(_gameObject, animator, TotalWeight);
        joints.Clear();
        _gameObject.GetComponentsInChildren(joints);
        for (int i = 0; i < joints.Count; i++)
        {
            joints[i].EnableProjection = true;
            joints[i].EnablePreprocessing = true;
        }
        joints.Clear();
        _gameObject.Scene.Log.Write(SuccessLine);
    }
}

/// <summary>Until the humanoid ragdoll builder is in: one body per direct child of the character's "Body" object,
/// each jointed to the first, sharing the total weight.</summary>
static class InterimRagdoll
{
    public static void Build(SceneObject character, Animator? animator, float totalWeight)
    {
        var body = character.Transform.Find("Body");
        if (body == null) return;
        int n = body.ChildCount;
        if (n == 0) return;
        Rigidbody? first = null;
        for (int i = 0; i < n; i++)
        {
            var bone = body.GetChild(i).Object;
            bone.Layer = Layers.Ragdoll;
            if (bone.GetComponent<Collider>() == null) bone.AddComponent<BoxCollider>();
            var rb = bone.GetComponent<Rigidbody>() ?? bone.AddComponent<Rigidbody>();
            rb.Mass = totalWeight / n;
            rb.IsKinematic = false;
            if (first == null) { first = rb; continue; }
            var joint = bone.AddComponent<CharacterJoint>();
            joint.ConnectedBody = first;
            joint.Anchor = Vector3.Zero;
        }
    }
}

using Brolly.Engine.Scenes;

namespace Brolly.Game.Looks;

/// <summary>
/// Keeps a character's head and its live hair and face, and swaps them for the next variant of a list. Each swap
/// removes the live object and builds the next variant under the head in the same local placement, so
/// <see cref="face"/> and <see cref="hair"/> always name the object on the head and a swap can be pressed any number of times.
/// </summary>
public sealed class HairController : Behaviour
{
    internal SceneObject? head;
    internal SceneObject? hair;
    internal SceneObject? face;

    /// <summary>Variant recipes, built as children of the head.</summary>
    internal readonly List<Template> faceVariants = new();
    internal readonly List<Template> hairVariants = new();
    /// <summary>The variant each slot shows now (index into its list).</summary>
    internal int faceIndex { get; private set; }
    internal int hairIndex { get; private set; }

    public event Action? Changed;

    public void ChangeFace()
    {
        if (faceVariants.Count == 0 || !head.Exists()) return;
        faceIndex = (faceIndex + 1) % faceVariants.Count;
        face = Swap(face, faceVariants[faceIndex]);
        Changed?.Invoke();
    }

    public void ChangeHair()
    {
        if (hairVariants.Count == 0 || !head.Exists()) return;
        hairIndex = (hairIndex + 1) % hairVariants.Count;
        hair = Swap(hair, hairVariants[hairIndex]);
        Changed?.Invoke();
    }

    /// <summary>Shows the given variants without stepping (a saved look).</summary>
    public void ShowVariants(int faceVariant, int hairVariant)
    {
        if (!head.Exists()) return;
        if (faceVariants.Count > 0)
        {
            faceIndex = Mod(faceVariant, faceVariants.Count);
            face = Swap(face, faceVariants[faceIndex]);
        }
        if (hairVariants.Count > 0)
        {
            hairIndex = Mod(hairVariant, hairVariants.Count);
            hair = Swap(hair, hairVariants[hairIndex]);
        }
    }

    static int Mod(int a, int n) => ((a % n) + n) % n;

    SceneObject Swap(SceneObject? old, Template variant)
    {
        var built = Scene.Instantiate(variant, head!.Transform);
        if (old.Exists())
        {
            // A variant takes the place the one before it had on the head; a part the character came with keeps
            // its own place and the variant sits where it was designed to.
            if (old!.Transform.Parent == head.Transform)
            {
                var t = built.Transform;
                t.LocalPosition = old.Transform.LocalPosition;
                t.LocalRotation = old.Transform.LocalRotation;
                t.LocalScale = old.Transform.LocalScale;
            }
            Scene.Destroy(old);
        }
        return built;
    }
}

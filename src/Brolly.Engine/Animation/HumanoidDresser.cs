using Brolly.Engine.Scenes;

namespace Brolly.Engine.Animation;

/// <summary>Puts a look on a rig while it is built: the parts the character is drawn with, hung on its bones (indexed
/// by <see cref="HumanBone"/>), and the objects its mesh's blend shapes move. It runs once the bones stand, before
/// the hand anchor and the animator go on.</summary>
public delegate void HumanoidDresser(IReadOnlyList<Transform> bones, SkinnedMesh mesh);

/*
 * The expression a HumanoidStyle carries: Happy unless set, Angry for CharacterLooks.Enemy.
 */
namespace Brolly.Game.Looks;

public enum FaceStyle { Happy, Angry }

using Brolly.Engine.Scenes;

namespace Brolly.Game.Flow;

/// <summary>The managers' one-instance rule: a newcomer takes over an empty or dead instance (or one left over from
/// another scene); otherwise it destroys its own object. The caller's remaining creation steps still run.</summary>
public static class Singleton
{
    public static void Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance == null || instance.IsDestroyed || instance.Object.IsDestroyScheduled || instance.Scene != self.Scene)
            instance = self;
        else if (!ReferenceEquals(instance, self))
            self.Scene.Destroy(self.Object);
    }
}

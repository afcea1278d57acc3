/*
 * Builds a check that plays one level in a headless game and throws if anything goes wrong.
 * `InGame` loads the level library once and returns a delegate; each call swaps the library's
 * contents for the given level, runs a fresh session under the autoplayer, then tests that the
 * level exists and the hero's position is finite.
 */
using System.Numerics;
using Brolly.Engine.Scenes;
using Brolly.Game.Autoplay;
using Brolly.Game.Flow;
using Brolly.Game.Hosting;
using Brolly.Game.Levels;

namespace Brolly.Lab;

/// <summary>Plays an accepted mutant in the whole game: the mutant as the only level, the autoplayer on it for a
/// few seconds, behaviour errors surfacing as exceptions.</summary>
public static class FuzzedLevelPlay
{
    public static Action<LevelData> InGame(int frames = 180, string? levelsDirectory = null)
    {
        var library = LevelLibrary.Load(levelsDirectory);
        return data =>
        {
            // The captured library is changed in place on each call, so two calls of one delegate
            // must not overlap.
            library.Levels.Clear();
            library.Levels.Add(data);
            using var session = GameSession.Create(new SessionOptions { Library = library, Level = 1 });
            var scene = session.Scene;
            scene.CatchBehaviourErrors = false;
            var auto = new Autoplayer(scene);
            for (int i = 0; i < frames; i++)
            {
                auto.BeforeFrame();
                scene.Frame(HeadlessRunner.FrameTime);
            }
            var levels = LevelManager.instance;
            if (levels?.currentLevel == null || !levels.currentLevel.Exists()) throw new InvalidOperationException("the level was not built");
            if (levels.player is { } p && !Finite(p.Transform.Position)) throw new InvalidOperationException("the hero's position is not a number");
        };
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

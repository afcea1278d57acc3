using System.Numerics;

namespace Brolly.Engine.Animation;

/// <summary>
/// Keyframed bone rotations (Euler degrees, relative to the bone's rest pose) and a hips offset, sampled with
/// Catmull-Rom curves so the motion eases through its keys. A looping clip wraps its curves.
/// </summary>
public sealed class AnimationClip
{
    struct Key { public float Time; public Vector3 Value; }

    sealed class Track
    {
        public Key[] Keys = Array.Empty<Key>();
        public int Count;
        public void Add(float t, Vector3 v)
        {
            if (Count == Keys.Length) Array.Resize(ref Keys, Math.Max(4, Count * 2));
            int i = Count++;
            while (i > 0 && Keys[i - 1].Time > t) { Keys[i] = Keys[i - 1]; i--; }
            Keys[i] = new Key { Time = t, Value = v };
        }
    }

    readonly Track?[] rotations = new Track?[HumanBones.Count];
    Track? hips;
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop)
    {
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), "a clip needs a positive length");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>A rotation key for a bone: Euler degrees about X (pitch), Y (yaw), Z (roll) from its rest pose.</summary>
    public AnimationClip Rotate(HumanBone bone, float time, float x, float y = 0, float z = 0)
    {
        if (bone == HumanBone.Root) throw new ArgumentException("the root belongs to the game, not to clips", nameof(bone));
        (rotations[(int)bone] ??= new Track()).Add(time, new Vector3(x, y, z));
        return this;
    }

    /// <summary>An offset of the hips from their rest position (bobbing, crouching, collapsing).</summary>
    public AnimationClip MoveHips(float time, float x, float y, float z = 0)
    {
        (hips ??= new Track()).Add(time, new Vector3(x, y, z));
        return this;
    }

    /// <summary>Marks a moment of the clip; the handlers bound to <paramref name="name"/> on the animator run when
    /// its time passes (<see cref="Animator.BindEvent"/>).</summary>
    public AnimationClip Event(float time, string name)
    {
        events.Add(new AnimationEvent(time, name));
        return this;
    }

    public bool Animates(HumanBone bone) => rotations[(int)bone] != null;

    /// <summary>The clip's own time for a state time: wrapped for a loop, held at the ends otherwise.</summary>
    public float LocalTime(float stateTime)
    {
        if (Loop)
        {
            float t = stateTime % Length;
            return t < 0 ? t + Length : t;
        }
        return Math.Clamp(stateTime, 0f, Length);
    }

    /// <summary>Writes the pose at a state time into the buffers; bones without keys get the rest pose.
    /// <paramref name="amplitude"/> scales every rotation and the hips offset (1 = as keyed).</summary>
    internal void Sample(float stateTime, float amplitude, Quaternion[] rotationsOut, out Vector3 hipsOffset)
    {
        float t = LocalTime(stateTime);
        const float Rad = MathF.PI / 180f;
        for (int b = 1; b < HumanBones.Count; b++)
        {
            var track = rotations[b];
            if (track == null) { rotationsOut[b] = Quaternion.Identity; continue; }
            var e = Evaluate(track, t) * (amplitude * Rad);
            rotationsOut[b] = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
        }
        hipsOffset = hips == null ? Vector3.Zero : Evaluate(hips, t) * amplitude;
    }

    Vector3 Evaluate(Track track, float t)
    {
        var k = track.Keys;
        int n = track.Count;
        if (n == 1) return k[0].Value;
        if (!Loop)
        {
            if (t <= k[0].Time) return k[0].Value;
            if (t >= k[n - 1].Time) return k[n - 1].Value;
        }
        // Segment i .. i+1 holding t; a loop's last segment runs from the last key round to the first.
        int i = n - 1;
        for (int j = 0; j < n - 1; j++) if (t < k[j + 1].Time) { i = j; break; }
        float t0, t1;
        Vector3 p1, p2, p0, p3;
        if (Loop)
        {
            if (t < k[0].Time) { i = n - 1; t += Length; }
            int i2 = (i + 1) % n;
            t0 = k[i].Time;
            t1 = i2 == 0 ? k[0].Time + Length : k[i2].Time;
            p1 = k[i].Value; p2 = k[i2].Value;
            p0 = k[(i - 1 + n) % n].Value; p3 = k[(i + 2) % n].Value;
        }
        else
        {
            t0 = k[i].Time; t1 = k[i + 1].Time;
            p1 = k[i].Value; p2 = k[i + 1].Value;
            p0 = i > 0 ? k[i - 1].Value : p1;
            p3 = i + 2 < n ? k[i + 2].Value : p2;
        }
        float u = t1 > t0 ? Math.Clamp((t - t0) / (t1 - t0), 0f, 1f) : 0f;
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}

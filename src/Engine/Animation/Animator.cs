using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Animation;

/// <summary>
/// An animation controller: named triggers that play short clips on the placements of its object and its
/// children, and a default clip that loops when nothing else plays. Switching it off freezes the pose.
/// </summary>
public sealed class Animator : Component
{
    [SceneField] List<AnimationClip> clips = [];
    [SceneField] string defaultClip = "";

    /// <summary>Playback rate; 1 is the clips' own pace (a walk cycle follows the walker's speed through this).</summary>
    public float Speed = 1f;

    Placement?[][] targets = [];
    int[] triggerIds = [];
    float[] lengths = [];
    // Each rotation key as a quaternion and the way from each key to the next, made once: the same values the keys'
    // angles give every frame.
    Quaternion[][][] keyRotations = [];
    FixedSlerp[][][] keySlerps = [];
    // What the last pose set on each target of the clip playing, so that an unchanged pose is not set again.
    Vector4[] applied = [];
    int appliedClip = -1;
    float appliedTime;
    int current = -1;
    int defaultIndex = -1;
    float time;
    bool holdsPose;
    // The pose that would have been set while held: a clip and its time, or -1 for none.
    int heldClip = -1;
    float heldTime;

    public string? CurrentClip => current >= 0 ? clips[current].name : null;

    /// <summary>
    /// While set, the clips play on but their poses are not set on the targets: for a model that nobody looks at
    /// (off screen), whose pose nothing else reads. Cleared, the latest pose is set at once, so the targets stand as if
    /// every pose had been set all along (for an animator switched off meanwhile, the pose it froze in).
    /// </summary>
    public bool HoldsPose
    {
        get => holdsPose;
        set
        {
            if (holdsPose == value) return;
            holdsPose = value;
            if (value) return;
            if (heldClip >= 0 && !IsAsApplied(heldClip, heldTime)) Apply(heldClip, heldTime);
            heldClip = -1;
        }
    }
    public int TriggerCount { get; private set; }

    /// <summary>A stable number for a trigger name (FNV-1a of its characters), so callers can cache it.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name) hash = (hash ^ c) * 16777619;
            return (int)hash;
        }
    }

    protected internal override void OnCreate()
    {
        targets = new Placement?[clips.Count][];
        triggerIds = new int[clips.Count];
        lengths = new float[clips.Count];
        keyRotations = new Quaternion[clips.Count][][];
        keySlerps = new FixedSlerp[clips.Count][][];
        int mostTracks = 0;
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (clip.Check() is { } problem) throw new InvalidOperationException($"the animator on '{Object.PathInScene}': {problem}");
            triggerIds[i] = clip.trigger.Length > 0 ? StringToHash(clip.trigger) : 0;
            lengths[i] = clip.Length;
            targets[i] = new Placement?[clip.tracks.Count];
            keyRotations[i] = new Quaternion[clip.tracks.Count][];
            keySlerps[i] = new FixedSlerp[clip.tracks.Count][];
            mostTracks = Math.Max(mostTracks, clip.tracks.Count);
            for (int t = 0; t < clip.tracks.Count; t++)
            {
                var track = clip.tracks[t];
                var target = track.target.Length == 0 ? Object : Object.Find(track.target);
                targets[i][t] = target?.Placement
                    ?? throw new InvalidOperationException($"the animator on '{Object.PathInScene}' animates '{track.target}', which is not below it");
                var rotations = track.property is AnimatedProperty.Position or AnimatedProperty.Scale ? []
                    : track.keys.ConvertAll(k => Rotations.Euler(k.value)).ToArray();
                keyRotations[i][t] = rotations;
                keySlerps[i][t] = new FixedSlerp[Math.Max(0, rotations.Length - 1)];
                for (int k = 0; k + 1 < rotations.Length; k++) keySlerps[i][t][k] = new FixedSlerp(rotations[k], rotations[k + 1]);
            }
            if (clip.name == defaultClip) defaultIndex = i;
        }
        applied = new Vector4[mostTracks];
        if (defaultClip.Length > 0 && defaultIndex < 0)
            throw new InvalidOperationException($"the animator on '{Object.PathInScene}' has no clip named '{defaultClip}' to play by default");
        Play(defaultIndex);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    public void SetTrigger(int id)
    {
        TriggerCount++;
        for (int i = 0; i < triggerIds.Length; i++)
            if (triggerIds[i] == id && clips[i].trigger.Length > 0)
            {
                Play(i);
                return;
            }
    }

    void Play(int index)
    {
        current = index;
        time = 0f;
        if (index >= 0) Pose(index, 0f);
    }

    protected internal override void OnFrame()
    {
        if (current < 0) return;
        var clip = clips[current];
        time += Clock.DeltaTime * Speed;
        float length = lengths[current];
        if (clip.loop)
        {
            if (length > 0f) time %= length;
        }
        else if (time >= length)
        {
            Pose(current, length);
            if (clip.returnToDefault && defaultIndex >= 0 && defaultIndex != current) Play(defaultIndex);
            else current = -1;
            return;
        }
        // A clip standing still (a walker at rest) would set the same pose again, and every part below it would count as moved.
        if (IsAsApplied(current, time)) return;
        Pose(current, time);
    }

    bool IsAsApplied(int clipIndex, float t) => clipIndex == appliedClip && t == appliedTime && PoseIsAsApplied();

    void Pose(int clipIndex, float t)
    {
        if (!holdsPose)
        {
            Apply(clipIndex, t);
            return;
        }
        // Each pose sets every track of its clip, so of a clip's poses only the latest counts; but the next clip may leave
        // some of those targets alone, so the pose a clip ended in is set before another clip's is held.
        if (heldClip >= 0 && heldClip != clipIndex) Apply(heldClip, heldTime);
        (heldClip, heldTime) = (clipIndex, t);
    }

    void Apply(int clipIndex, float t)
    {
        var clip = clips[clipIndex];
        for (int i = 0; i < clip.tracks.Count; i++)
        {
            var track = clip.tracks[i];
            var target = targets[clipIndex][i]!;
            switch (track.property)
            {
                case AnimatedProperty.Position:
                    target.LocalPosition = Sample(track.keys, t);
                    applied[i] = new Vector4(target.LocalPosition, 0f);
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = Sample(track.keys, t);
                    applied[i] = new Vector4(target.LocalScale, 0f);
                    break;
                default:
                    target.LocalRotation = SampleRotation(track.keys, keyRotations[clipIndex][i], keySlerps[clipIndex][i], t);
                    var q = target.LocalRotation;
                    applied[i] = new Vector4(q.X, q.Y, q.Z, q.W);
                    break;
            }
        }
        (appliedClip, appliedTime) = (clipIndex, t);
        heldClip = -1;
    }

    /// <summary>Whether every target of the clip last applied still has the value it was given (nothing else moved it since).</summary>
    bool PoseIsAsApplied()
    {
        var clip = clips[appliedClip];
        for (int i = 0; i < clip.tracks.Count; i++)
        {
            var target = targets[appliedClip][i]!;
            var now = clip.tracks[i].property switch
            {
                AnimatedProperty.Position => new Vector4(target.LocalPosition, 0f),
                AnimatedProperty.Scale => new Vector4(target.LocalScale, 0f),
                _ => new Vector4(target.LocalRotation.X, target.LocalRotation.Y, target.LocalRotation.Z, target.LocalRotation.W),
            };
            if (now != applied[i]) return false;
        }
        return true;
    }

    static Vector3 Sample(List<AnimationKey> keys, float t)
    {
        int i = Segment(keys, t, out float u);
        return i < 0 ? keys[0].value : i >= keys.Count - 1 ? keys[^1].value : Vector3.Lerp(keys[i].value, keys[i + 1].value, u);
    }

    static Quaternion SampleRotation(List<AnimationKey> keys, Quaternion[] rotations, FixedSlerp[] slerps, float t)
    {
        int i = Segment(keys, t, out float u);
        if (i < 0) return rotations[0];
        if (i >= keys.Count - 1) return rotations[^1];
        return slerps[i].At(u);
    }

    /// <summary>The key before <paramref name="t"/> and the eased fraction of the way to the next; -1 before the first key.</summary>
    static int Segment(List<AnimationKey> keys, float t, out float u)
    {
        u = 0f;
        if (t <= keys[0].time) return -1;
        for (int i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (t > b.time) continue;
            float span = b.time - a.time;
            float x = span <= 0f ? 1f : (t - a.time) / span;
            u = a.ease switch
            {
                KeyEase.EaseIn => x * x,
                KeyEase.EaseOut => 1f - (1f - x) * (1f - x),
                KeyEase.EaseInOut => x * x * (3f - 2f * x),
                KeyEase.Step => 0f,
                _ => x,
            };
            return i;
        }
        return keys.Count - 1;
    }
}

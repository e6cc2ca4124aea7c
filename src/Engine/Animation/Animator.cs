using System.Numerics;
using Pathfire.Engine.Content;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Time;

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

    BoundClip[] bound = [];
    Clock clock = null!;
    int[] triggerIds = [];
    // What the last pose set on each target of the clip playing, so that an unchanged pose is not set again.
    Vector4[] applied = [];
    int appliedClip = -1;
    float appliedTime;
    int current = -1;
    // The playing clip's, kept here so that a held frame reads nothing but this component and the clock.
    float currentLength;
    bool currentLoops;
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
        clock = Clock;
        bound = new BoundClip[clips.Count];
        triggerIds = new int[clips.Count];
        int mostTracks = 0;
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (clip.Check() is { } problem) throw new InvalidOperationException($"the animator on '{Object.PathInScene}': {problem}");
            triggerIds[i] = clip.trigger.Length > 0 ? StringToHash(clip.trigger) : 0;
            bound[i] = new BoundClip(clip, Object);
            mostTracks = Math.Max(mostTracks, bound[i].TrackCount);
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
        if (index < 0) return;
        (currentLength, currentLoops) = (bound[index].Length, bound[index].Loops);
        Pose(index, 0f);
    }

    protected internal override void OnFrame()
    {
        if (current < 0) return;
        time += clock.DeltaTime * Speed;
        if (currentLoops)
        {
            if (currentLength > 0f) time = Wrapped(time, currentLength);
        }
        else if (time >= currentLength)
        {
            Pose(current, currentLength);
            if (bound[current].ReturnsToDefault && defaultIndex >= 0 && defaultIndex != current) Play(defaultIndex);
            else current = -1;
            return;
        }
        // A clip standing still (a walker at rest) would set the same pose again, and every part below it would count as moved.
        // Held, the pose is only noted, and compared with what its targets have when the hold ends, so their placements
        // (which nothing else visits off screen) are not read each frame.
        if (!holdsPose && IsAsApplied(current, time)) return;
        Pose(current, time);
    }

    /// <summary><paramref name="t"/> % <paramref name="length"/> (above 0) to the bit, without the division while a loop has not run past its end twice.</summary>
    internal static float Wrapped(float t, float length)
    {
        if (t >= 0f && t < length) return t;
        // Exact, as the remainder is: length <= t <= 2 length (Sterbenz).
        if (t >= length && t - length < length) return t - length;
        return t % length;
    }

    bool IsAsApplied(int clipIndex, float t) => clipIndex == appliedClip && t == appliedTime && bound[clipIndex].IsAsApplied(applied);

    void Pose(int clipIndex, float t)
    {
        if (!holdsPose)
        {
            Apply(clipIndex, t);
            return;
        }
        // Each pose sets every track of its clip, so of a clip's poses only the latest counts; but the next clip may leave
        // some of those targets alone, so the pose a clip ended in is set before another clip's is held.
        if (heldClip >= 0 && heldClip != clipIndex && !IsAsApplied(heldClip, heldTime)) Apply(heldClip, heldTime);
        (heldClip, heldTime) = (clipIndex, t);
    }

    void Apply(int clipIndex, float t)
    {
        bound[clipIndex].Pose(t, applied);
        (appliedClip, appliedTime) = (clipIndex, t);
        heldClip = -1;
    }
}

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
    int current = -1;
    int defaultIndex = -1;
    float time;

    public string? CurrentClip => current >= 0 ? clips[current].name : null;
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
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (clip.Check() is { } problem) throw new InvalidOperationException($"the animator on '{Object.PathInScene}': {problem}");
            triggerIds[i] = clip.trigger.Length > 0 ? StringToHash(clip.trigger) : 0;
            targets[i] = new Placement?[clip.tracks.Count];
            for (int t = 0; t < clip.tracks.Count; t++)
            {
                string path = clip.tracks[t].target;
                var target = path.Length == 0 ? Object : Object.Find(path);
                targets[i][t] = target?.Placement
                    ?? throw new InvalidOperationException($"the animator on '{Object.PathInScene}' animates '{path}', which is not below it");
            }
            if (clip.name == defaultClip) defaultIndex = i;
        }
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
        if (index >= 0) Apply(index, 0f);
    }

    protected internal override void OnFrame()
    {
        if (current < 0) return;
        var clip = clips[current];
        time += Clock.DeltaTime * Speed;
        float length = clip.Length;
        if (clip.loop)
        {
            if (length > 0f) time %= length;
        }
        else if (time >= length)
        {
            Apply(current, length);
            if (clip.returnToDefault && defaultIndex >= 0 && defaultIndex != current) Play(defaultIndex);
            else current = -1;
            return;
        }
        Apply(current, time);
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
                case AnimatedProperty.Position: target.LocalPosition = Sample(track.keys, t); break;
                case AnimatedProperty.Scale: target.LocalScale = Sample(track.keys, t); break;
                default: target.LocalRotation = SampleRotation(track.keys, t); break;
            }
        }
    }

    static Vector3 Sample(List<AnimationKey> keys, float t)
    {
        int i = Segment(keys, t, out float u);
        return i < 0 ? keys[0].value : i >= keys.Count - 1 ? keys[^1].value : Vector3.Lerp(keys[i].value, keys[i + 1].value, u);
    }

    static Quaternion SampleRotation(List<AnimationKey> keys, float t)
    {
        int i = Segment(keys, t, out float u);
        if (i < 0) return Rotations.Euler(keys[0].value);
        if (i >= keys.Count - 1) return Rotations.Euler(keys[^1].value);
        return Quaternion.Slerp(Rotations.Euler(keys[i].value), Rotations.Euler(keys[i + 1].value), u);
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

using System.Numerics;
using System.Runtime.InteropServices;
using Pathfire.Engine.Scenes;
using Pathfire.Engine.Spatial;

namespace Pathfire.Engine.Animation;

/// <summary>
/// A clip bound to the placements it moves below one animator, its keys laid out once for sampling. Tracks whose keys
/// fall at the same times with the same eases (the limbs of a walk cycle) find their key and fraction once between them.
/// </summary>
sealed class BoundClip
{
    readonly Track[] tracks;
    readonly KeyTimes[] timings;
    readonly int[] segments;
    readonly float[] fractions;

    public BoundClip(AnimationClip clip, SceneObject owner)
    {
        Length = clip.Length;
        (Loops, ReturnsToDefault) = (clip.loop, clip.returnToDefault);
        var timingList = new List<KeyTimes>();
        tracks = new Track[clip.tracks.Count];
        for (int t = 0; t < tracks.Length; t++)
        {
            var track = clip.tracks[t];
            var target = track.target.Length == 0 ? owner : owner.Find(track.target);
            var times = new KeyTimes(track.keys);
            int timing = timingList.FindIndex(times.SameAs);
            if (timing < 0)
            {
                timing = timingList.Count;
                timingList.Add(times);
            }
            tracks[t] = new Track(target?.Placement
                ?? throw new InvalidOperationException($"the animator on '{owner.PathInScene}' animates '{track.target}', which is not below it"),
                track, timing);
        }
        timings = [.. timingList];
        segments = new int[timings.Length];
        fractions = new float[timings.Length];
    }

    /// <summary>The time of the last key of any track.</summary>
    public float Length { get; }

    public bool Loops { get; }
    public bool ReturnsToDefault { get; }
    public int TrackCount => tracks.Length;

    /// <summary>Sets the pose at <paramref name="t"/> on every target, and what each target was given into <paramref name="applied"/>.</summary>
    public void Pose(float t, Vector4[] applied)
    {
        for (int k = 0; k < timings.Length; k++) segments[k] = timings[k].Segment(t, out fractions[k]);
        for (int i = 0; i < tracks.Length; i++)
        {
            ref readonly var track = ref tracks[i];
            applied[i] = track.Set(segments[track.Timing], fractions[track.Timing]);
        }
    }

    /// <summary>Whether every target still has what <see cref="Pose"/> last gave it (nothing else moved it since).</summary>
    public bool IsAsApplied(Vector4[] applied)
    {
        for (int i = 0; i < tracks.Length; i++)
            if (tracks[i].Current() != applied[i]) return false;
        return true;
    }

    readonly struct KeyTimes(List<AnimationKey> keys)
    {
        readonly float[] times = [.. keys.Select(k => k.time)];
        readonly KeyEase[] eases = [.. keys.Select(k => k.ease)];

        // To the bit: a zero of the other sign could give a fraction of the other sign.
        public bool SameAs(KeyTimes other) =>
            eases.AsSpan().SequenceEqual(other.eases) && MemoryMarshal.AsBytes(times.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(other.times.AsSpan()));

        /// <summary>The key before <paramref name="t"/> and the eased fraction of the way to the next; -1 before the first key.</summary>
        public int Segment(float t, out float u)
        {
            u = 0f;
            if (t <= times[0]) return -1;
            for (int i = 0; i < times.Length - 1; i++)
            {
                float a = times[i], b = times[i + 1];
                if (t > b) continue;
                float span = b - a;
                float x = span <= 0f ? 1f : (t - a) / span;
                u = eases[i] switch
                {
                    KeyEase.EaseIn => x * x,
                    KeyEase.EaseOut => 1f - (1f - x) * (1f - x),
                    KeyEase.EaseInOut => x * x * (3f - 2f * x),
                    KeyEase.Step => 0f,
                    _ => x,
                };
                return i;
            }
            return times.Length - 1;
        }
    }

    readonly struct Track
    {
        readonly Placement target;
        readonly AnimatedProperty property;
        readonly Vector3[] values;
        // Each rotation key as a quaternion and the way from each key to the next, made once: the same values the keys'
        // angles give every frame.
        readonly Quaternion[] rotations;
        readonly FixedSlerp[] slerps;

        public Track(Placement target, AnimationTrack track, int timing)
        {
            (this.target, property, Timing) = (target, track.property, timing);
            values = [.. track.keys.Select(k => k.value)];
            rotations = property is AnimatedProperty.Position or AnimatedProperty.Scale ? [] : [.. values.Select(Rotations.Euler)];
            slerps = new FixedSlerp[Math.Max(0, rotations.Length - 1)];
            for (int k = 0; k < slerps.Length; k++) slerps[k] = new FixedSlerp(rotations[k], rotations[k + 1]);
        }

        public int Timing { get; }

        public Vector4 Set(int segment, float u)
        {
            switch (property)
            {
                case AnimatedProperty.Position:
                    target.LocalPosition = Sample(segment, u);
                    return new Vector4(target.LocalPosition, 0f);
                case AnimatedProperty.Scale:
                    target.LocalScale = Sample(segment, u);
                    return new Vector4(target.LocalScale, 0f);
                default:
                    target.LocalRotation = segment < 0 ? rotations[0] : segment >= rotations.Length - 1 ? rotations[^1] : slerps[segment].At(u);
                    var q = target.LocalRotation;
                    return new Vector4(q.X, q.Y, q.Z, q.W);
            }
        }

        public Vector4 Current() => property switch
        {
            AnimatedProperty.Position => new Vector4(target.LocalPosition, 0f),
            AnimatedProperty.Scale => new Vector4(target.LocalScale, 0f),
            _ => new Vector4(target.LocalRotation.X, target.LocalRotation.Y, target.LocalRotation.Z, target.LocalRotation.W),
        };

        Vector3 Sample(int segment, float u) =>
            segment < 0 ? values[0] : segment >= values.Length - 1 ? values[^1] : Vector3.Lerp(values[segment], values[segment + 1], u);
    }
}

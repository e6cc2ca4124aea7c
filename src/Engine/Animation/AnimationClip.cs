using System.Numerics;
using Pathfire.Engine.Content;

namespace Pathfire.Engine.Animation;

/// <summary>How a value moves between two keys.</summary>
public enum KeyEase { Linear, EaseIn, EaseOut, EaseInOut, Step }

/// <summary>Which part of a placement a track drives.</summary>
public enum AnimatedProperty { Position, Rotation, Scale }

/// <summary>A value at a time. Rotations are Euler angles in degrees; the ease shapes the way from this key to the next.</summary>
public sealed class AnimationKey
{
    public float time;
    public Vector3 value;
    public KeyEase ease = KeyEase.Linear;
}

/// <summary>Keys for one property of one object, found by its path from the animator's object ("" for the object itself).</summary>
public sealed class AnimationTrack
{
    public string target = "";
    public AnimatedProperty property = AnimatedProperty.Position;
    public List<AnimationKey> keys = [];
}

/// <summary>
/// A short clip of placement keys. A clip with a trigger plays when the trigger is set; a looping clip repeats
/// until another clip takes over. A one-shot clip holds its last pose, or hands back to the default clip.
/// </summary>
public sealed class AnimationClip
{
    public string name = "";
    public string trigger = "";
    public bool loop;
    public bool returnToDefault = true;
    public List<AnimationTrack> tracks = [];

    /// <summary>The time of the last key of any track.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            foreach (var track in tracks)
                if (track.keys.Count > 0) length = MathF.Max(length, track.keys[^1].time);
            return length;
        }
    }

    internal string? Check()
    {
        foreach (var track in tracks)
        {
            if (track.keys.Count == 0) return $"clip '{name}': the track for '{track.target}' has no keys";
            for (int i = 1; i < track.keys.Count; i++)
                if (track.keys[i].time < track.keys[i - 1].time) return $"clip '{name}': the keys of '{track.target}' are not in time order";
        }
        return null;
    }
}

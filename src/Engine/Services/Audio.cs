namespace Pathfire.Engine.Services;

/// <summary>The sound effects the game can ask for; each has a text name (<see cref="Audio.NameOf"/>).</summary>
public enum SoundCue
{
    Shot,
    EnemyShot,
    Hit,
    Explosion,
    Win,
    Lose,
    Click,
}

/// <summary>
/// The game's sound effects: components ask for cues, and the window plays what was asked after each frame. A
/// mute switch is kept in the store under <see cref="MutedKey"/> (1 muted, 0 not) and saved whenever it changes;
/// while muted nothing is played. What was played is counted per cue, so tests can see it without a sound device.
/// </summary>
public sealed class Audio
{
    public const string MutedKey = "muted";

    static readonly string[] names = ["shot", "enemy shot", "hit", "explosion", "win", "lose", "click"];

    readonly KeyValueStore store;
    readonly int[] played = new int[names.Length];
    int pending;

    public Audio(KeyValueStore store) => this.store = store;

    public bool IsMuted => store.GetInt(MutedKey) != 0;

    /// <summary>Switches the sound off or on and saves the choice; muting also drops what was asked this frame.</summary>
    public void SetMuted(bool muted)
    {
        if (muted == IsMuted) return;
        store.SetInt(MutedKey, muted ? 1 : 0);
        store.Save();
        if (muted) pending = 0;
    }

    /// <summary>Plays <paramref name="cue"/> after this frame, unless muted. A cue asked twice in one frame sounds once.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a defined cue.</exception>
    public void Play(SoundCue cue)
    {
        if ((uint)cue >= (uint)names.Length) throw new ArgumentOutOfRangeException(nameof(cue), cue, "not a defined sound cue");
        if (IsMuted) return;
        played[(int)cue]++;
        pending |= 1 << (int)cue;
    }

    /// <summary>Plays the cue named <paramref name="name"/> ("shot", "enemy shot", "hit", "explosion", "win", "lose" or "click").</summary>
    /// <exception cref="ArgumentException">No cue has that name.</exception>
    public void Play(string name) => Play(Parse(name));

    /// <summary>The cue named <paramref name="name"/>, as <see cref="NameOf"/> writes it (case-sensitive).</summary>
    /// <exception cref="ArgumentException">No cue has that name.</exception>
    public static SoundCue Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int index = Array.IndexOf(names, name);
        if (index < 0) throw new ArgumentException($"unknown sound cue \"{name}\": expected one of {string.Join(", ", names)}", nameof(name));
        return (SoundCue)index;
    }

    public static string NameOf(SoundCue cue) => names[(int)cue];

    /// <summary>How many times <paramref name="cue"/> has been played (asked for while not muted) since the host started.</summary>
    public int PlayCount(SoundCue cue) => played[(int)cue];

    /// <summary>Appends each cue asked for since the last call to <paramref name="into"/>, once, in the order of <see cref="SoundCue"/>, and forgets them.</summary>
    public void TakePending(List<SoundCue> into)
    {
        for (int i = 0; i < names.Length; i++)
            if ((pending & (1 << i)) != 0) into.Add((SoundCue)i);
        pending = 0;
    }
}

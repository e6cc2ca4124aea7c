namespace Pathfire.Engine.Services;

/// <summary>The sound effects the game can ask for; each has a text name (<see cref="Audio.NameOf"/>).</summary>
public enum SoundCue
{
    Shot,
    EnemyShot,
    Hit,
    Hurt,
    Explosion,
    RouteStart,
    RouteWiped,
    RouteAccepted,
    Win,
    Lose,
    Click,
}

/// <summary>The music loops; <see cref="None"/> is silence.</summary>
public enum MusicLoop
{
    None,
    Play,
    EndScreen,
}

/// <summary>The three volume controls: <see cref="Master"/> scales the other two.</summary>
public enum VolumeControl
{
    Master,
    Effects,
    Music,
}

/// <summary>
/// The game's sound: components ask for cues and choose the music loop, and the window plays them after each frame.
/// The mute switch (<see cref="MutedKey"/>, 1 muted, 0 not) and the three volumes (0 to 100 %, 100 when unset) are
/// kept in the store and saved whenever they change; while muted nothing is played. What was played is counted per
/// cue, so tests can see it without a sound device.
/// </summary>
public sealed class Audio
{
    public const string MutedKey = "muted";
    public const int FullVolume = 100;

    static readonly string[] names = ["shot", "enemy shot", "hit", "hurt", "explosion", "route start", "route wiped", "route accepted", "win", "lose", "click"];
    static readonly string[] volumeKeys = ["master volume", "effects volume", "music volume"];

    readonly KeyValueStore store;
    readonly int[] played = new int[names.Length];
    readonly int[] volumes = new int[volumeKeys.Length];
    int pending;

    /// <param name="log">Hears about a stored volume outside 0 to 100, which is then held to the nearer end.</param>
    public Audio(KeyValueStore store, Log log)
    {
        this.store = store;
        for (int i = 0; i < volumeKeys.Length; i++)
        {
            int stored = store.GetInt(volumeKeys[i], FullVolume);
            volumes[i] = Math.Clamp(stored, 0, FullVolume);
            if (volumes[i] != stored)
                log.Warning($"{Path.GetFileName(store.FilePath)}: \"{volumeKeys[i]}\" is {stored}, expected 0 to {FullVolume}: using {volumes[i]}");
        }
    }

    public bool IsMuted => store.GetInt(MutedKey) != 0;

    /// <summary>Raised when the sound is switched off or on, whoever switched it.</summary>
    public event Action? MutedChanged;

    /// <summary>The loop the window plays (quietly, under the cues); it follows a change at once, with a short cross-fade.</summary>
    public MusicLoop Music { get; set; }

    /// <summary>Switches the sound off or on and saves the choice; muting also drops what was asked this frame.</summary>
    public void SetMuted(bool muted)
    {
        if (muted == IsMuted) return;
        store.SetInt(MutedKey, muted ? 1 : 0);
        store.Save();
        if (muted) pending = 0;
        MutedChanged?.Invoke();
    }

    /// <summary>The volume of <paramref name="control"/> in percent, 0 to <see cref="FullVolume"/>.</summary>
    public int Volume(VolumeControl control) => volumes[(int)control];

    /// <summary>Sets a volume, held to 0 to <see cref="FullVolume"/> percent, and saves it when it changed.</summary>
    public void SetVolume(VolumeControl control, int percent)
    {
        percent = Math.Clamp(percent, 0, FullVolume);
        if (volumes[(int)control] == percent) return;
        volumes[(int)control] = percent;
        store.SetInt(KeyOf(control), percent);
        store.Save();
    }

    /// <summary>The store key of a volume: "master volume", "effects volume" or "music volume".</summary>
    public static string KeyOf(VolumeControl control) => volumeKeys[(int)control];

    /// <summary>Plays <paramref name="cue"/> after this frame, unless muted. A cue asked twice in one frame sounds once.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a defined cue.</exception>
    public void Play(SoundCue cue)
    {
        if ((uint)cue >= (uint)names.Length) throw new ArgumentOutOfRangeException(nameof(cue), cue, "not a defined sound cue");
        if (IsMuted) return;
        played[(int)cue]++;
        pending |= 1 << (int)cue;
    }

    /// <summary>Plays the cue named <paramref name="name"/> (see <see cref="NameOf"/>).</summary>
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

    /// <summary>The cue's text name: "shot", "enemy shot", "hit", "hurt", "explosion", "route start", "route wiped", "route accepted", "win", "lose" or "click".</summary>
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

using Pathfire.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// Plays the sound cues the host asked for through raylib, each cue a wave made by <see cref="CueSynth"/> at start.
/// Without a sound device it stays silent: one log line, and every call does nothing. Open it after the window and
/// dispose it before the window closes.
/// </summary>
internal sealed class SoundEffects : IDisposable
{
    readonly Sound[]? sounds;
    readonly List<SoundCue> asked = [];
    bool? muted;

    SoundEffects(Sound[]? sounds) => this.sounds = sounds;

    public static unsafe SoundEffects Open(Log log)
    {
        // raylib's and libasound's own complaints about a missing device would only repeat the line below.
        SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrors.Quiet(InitAudioDevice);
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened: playing without sound");
            return new SoundEffects(null);
        }
        var cues = Enum.GetValues<SoundCue>();
        var sounds = new Sound[cues.Length];
        foreach (var cue in cues)
        {
            var pcm = CueSynth.Make(cue);
            fixed (short* data = pcm)
                sounds[(int)cue] = LoadSoundFromWave(new Wave { SampleCount = (uint)pcm.Length, SampleRate = CueSynth.SampleRate, SampleSize = 16, Channels = 1, Data = data });
        }
        return new SoundEffects(sounds);
    }

    /// <summary>Plays what <paramref name="audio"/> was asked for since the last call, and follows its mute switch at once.</summary>
    public void PlayAsked(Engine.Services.Audio audio)
    {
        asked.Clear();
        audio.TakePending(asked);
        if (sounds == null) return;
        if (muted != audio.IsMuted)
        {
            muted = audio.IsMuted;
            SetMasterVolume(audio.IsMuted ? 0f : 1f);
        }
        foreach (var cue in asked) PlaySound(sounds[(int)cue]);
    }

    public void Dispose()
    {
        if (sounds == null) return;
        foreach (var sound in sounds) UnloadSound(sound);
        CloseAudioDevice();
    }
}

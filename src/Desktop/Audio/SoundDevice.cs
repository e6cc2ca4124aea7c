using System.Runtime.InteropServices;
using Pathfire.Engine.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pathfire.Desktop.Audio;

/// <summary>
/// Plays the game's sound through raylib: one stream that raylib's audio thread fills from a <see cref="Mixer"/>.
/// After each frame the window hands over the cues asked for, the music chosen and the volumes; the audio thread
/// takes them at its next buffer. The cues and the music loops are made on a worker thread, so the window need not
/// wait for them: until the cues are made the stream is silent and cues asked for are dropped.
/// Without a sound device it stays silent: one log line, and every call does nothing. Open it after the window and
/// dispose it before the window closes.
/// </summary>
sealed unsafe class SoundDevice : IDisposable
{
    const int QueueLength = 64;

    // raylib's stream callback carries no context; there is one sound device, so it is found here.
    static SoundDevice? current;

    readonly AudioStream stream;
    readonly List<SoundCue> asked = [];
    readonly Lock handOver = new();
    readonly SoundCue[] queue = new SoundCue[QueueLength];
    readonly List<(MusicLoop Loop, float[] Wave)> madeLoops = [];
    // Set once by the worker under the lock; then only the audio thread uses it.
    Mixer? made, mixer;
    int queued;
    MusicLoop music;
    float masterVolume = 1f, effectsVolume = 1f, musicVolume = 1f;

    SoundDevice(AudioStream stream) => this.stream = stream;

    /// <summary>Opens the sound device, or returns null (after one log line) when there is none.</summary>
    public static SoundDevice? Open(Log log)
    {
        // raylib's and libasound's own complaints about a missing device would only repeat the line below.
        SetTraceLogLevel(TraceLogLevel.Error);
        AlsaErrors.Quiet(InitAudioDevice);
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            log.Warning("No sound device could be opened: playing without sound");
            return null;
        }
        var device = new SoundDevice(LoadAudioStream(Mix.SampleRate, 32, 1));
        current = device;
        SetAudioStreamCallback(device.stream, &Fill);
        PlayAudioStream(device.stream);
        Task.Run(() =>
        {
            var mixer = new Mixer(CueBank.Make());
            lock (device.handOver) device.made = mixer;
            foreach (var loop in MusicSynth.Loops)
            {
                var wave = MusicSynth.Make(loop);
                lock (device.handOver) device.madeLoops.Add((loop, wave));
            }
        });
        return device;
    }

    /// <summary>Hands over what <paramref name="audio"/> was asked for since the last call, its music and its volumes (all silent while muted).</summary>
    public void Update(Engine.Services.Audio audio)
    {
        asked.Clear();
        audio.TakePending(asked);
        float master = audio.IsMuted ? 0f : audio.Volume(VolumeControl.Master) / (float)Engine.Services.Audio.FullVolume;
        lock (handOver)
        {
            foreach (var cue in asked)
                if (queued < QueueLength) queue[queued++] = cue;
            music = audio.Music;
            masterVolume = master;
            effectsVolume = audio.Volume(VolumeControl.Effects) / (float)Engine.Services.Audio.FullVolume;
            musicVolume = audio.Volume(VolumeControl.Music) / (float)Engine.Services.Audio.FullVolume;
        }
    }

    public void Dispose()
    {
        StopAudioStream(stream);
        UnloadAudioStream(stream);
        CloseAudioDevice();
        current = null;
    }

    // On raylib's audio thread, inside its audio lock.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var device = current;
        var output = new Span<float>(buffer, (int)frames);
        if (device == null) output.Clear();
        else device.Render(output);
    }

    void Render(Span<float> output)
    {
        lock (handOver)
        {
            mixer ??= made;
            if (mixer == null)
            {
                queued = 0;
                output.Clear();
                return;
            }
            foreach (var (loop, wave) in madeLoops) mixer.AddLoop(loop, wave);
            madeLoops.Clear();
            for (int i = 0; i < queued; i++) mixer.Start(queue[i]);
            queued = 0;
            mixer.SetMusic(music);
            mixer.SetVolumes(masterVolume, effectsVolume, musicVolume);
        }
        mixer.Render(output);
    }
}

/*
 * Maps the voice ids that callers choose to raylib sounds. Play starts an alias of the clip's
 * cached sound, or parks the request in waiting while the clip is not ready. Update then does the
 * follow-up work: it starts parked requests whose clips are ready, restarts loops that ran out and
 * frees voices that ended. An id sits in at most one of voices and waiting, because Play stops it
 * first. Without an open device Play stores nothing, so the other calls find no voice to act on.
 */
using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Plays the engine's voices on raylib's sound device. Each clip becomes one sound (once), each voice an alias
/// of it so a clip can overlap itself; loops restart when they run out. Without a sound card it stays silent
/// and says so once. A voice whose clip is still being synthesised waits, and starts as soon as it is ready.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly string assetsDir;
    /// <summary>
    /// A null value marks a clip that could not be turned into a sound, so it is neither tried nor
    /// warned about again.
    /// </summary>
    private readonly Dictionary<AudioClip, Rl.Sound?> sounds = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly Dictionary<int, WaitingVoice> waiting = new();
    /// <summary>
    /// Ids are collected here and in finished while a table is enumerated and acted on afterwards,
    /// so the table does not change under its own loop. Both lists are reused between updates.
    /// </summary>
    private readonly List<int> ready = new();
    private readonly List<int> finished = new();
    private EngineLog? log;
    private readonly List<string> earlyWarnings = new();
    private float masterVolume = 1f;
    private bool deviceOpen;

    /// <summary>
    /// Volume and Paused can be set because SetVolume, Pause and Resume may arrive before the clip
    /// is ready; the latest values apply when it starts.
    /// </summary>
    private sealed class WaitingVoice(AudioClip clip, bool loop, float volume)
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public float Volume { get; set; } = volume;
        public bool Paused { get; set; }
    }

    private sealed class Voice
    {
        /// <summary>
        /// An alias owned by this voice. It borrows the samples of the clip's cached sound, so it
        /// is released with UnloadSoundAlias, not UnloadSound.
        /// </summary>
        public Rl.Sound Sound;
        public bool Loop;
        public bool Paused;
    }

    public RaylibAudioBackend(string assetsDir)
    {
        this.assetsDir = assetsDir;
        // Raylib prints its own audio warnings; the one line below is the one players need.
        SetTraceLogLevel(Rl.TraceLogLevel.None);
        // A missing native library or entry point counts as having no sound device, and the trace
        // level is set back to Warning on every way out.
        try
        {
            // Asking ALSA with no card at all makes it print a screenful of errors, so don't ask.
            if (MaySoundBeThere())
            {
                InitAudioDevice();
                deviceOpen = IsAudioDeviceReady();
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            deviceOpen = false;
        }
        finally
        {
            SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        }
        if (!deviceOpen) Warn("No sound device could be opened; the game runs without sound.");
    }

    public bool IsAvailable => deviceOpen;

    /// <summary>False on Linux when there is neither a sound card nor a sound server to talk to.</summary>
    private static bool MaySoundBeThere()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // The folder alone proves nothing, as ALSA can have timer or sequencer nodes there without
        // a card; a pcm entry is an actual sound device.
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            // NaN is caught first because Math.Clamp would let it through. The value is kept even
            // when no device is open.
            masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (deviceOpen) SetMasterVolume(masterVolume);
        }
    }

    /// <summary>Hands over the engine's log; warnings from before it existed are written now.</summary>
    public void AttachLog(EngineLog engineLog)
    {
        log = engineLog;
        foreach (var w in earlyWarnings) log.Warning(w);
        earlyWarnings.Clear();
    }

    public void Play(int voiceId, AudioClip clip, bool loop, float volume)
    {
        if (!deviceOpen) return;
        // Frees whatever the id held before; otherwise the old alias would be overwritten in the
        // table and never unloaded.
        Stop(voiceId);
        if (!clip.IsReady)
        {
            waiting[voiceId] = new WaitingVoice(clip, loop, volume);
            return;
        }
        var sound = SoundFor(clip);
        if (sound is not Rl.Sound source) return;
        var alias = LoadSoundAlias(source);
        // The volume is set before the sound starts, so it does not begin at the wrong level.
        SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        PlaySound(alias);
        voices[voiceId] = new Voice { Sound = alias, Loop = loop };
    }

    public void Stop(int voiceId)
    {
        waiting.Remove(voiceId);
        if (!voices.Remove(voiceId, out var v)) return;
        StopSound(v.Sound);
        UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int voiceId, float volume)
    {
        if (waiting.TryGetValue(voiceId, out var w)) w.Volume = volume;
        if (voices.TryGetValue(voiceId, out var v)) SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Pause(int voiceId)
    {
        if (waiting.TryGetValue(voiceId, out var w)) w.Paused = true;
        if (!voices.TryGetValue(voiceId, out var v) || v.Paused) return;
        v.Paused = true;
        PauseSound(v.Sound);
    }

    public void Resume(int voiceId)
    {
        if (waiting.TryGetValue(voiceId, out var w)) w.Paused = false;
        if (!voices.TryGetValue(voiceId, out var v) || !v.Paused) return;
        v.Paused = false;
        ResumeSound(v.Sound);
    }

    public void Update()
    {
        if (!deviceOpen) return;
        // Comes before the empty check, because it may add the first voice.
        StartReadyVoices();
        if (voices.Count == 0) return;
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            // raylib reports a paused sound as not playing, so without the Paused test a paused
            // loop would restart and a paused one-shot would be unloaded.
            if (v.Paused || IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) PlaySound(v.Sound);
            else finished.Add(id);
        }
        foreach (var id in finished)
        {
            voices.Remove(id, out var v);
            UnloadSoundAlias(v!.Sound);
        }
    }

    private void StartReadyVoices()
    {
        if (waiting.Count == 0) return;
        ready.Clear();
        foreach (var (id, w) in waiting)
            if (w.Clip.IsReady) ready.Add(id);
        foreach (var id in ready)
        {
            waiting.Remove(id, out var w);
            Play(id, w!.Clip, w.Loop, w.Volume);
            // Play always starts the sound running, so a pause asked for during the wait is
            // applied straight after.
            if (w.Paused) Pause(id);
        }
    }

    /// <summary>
    /// Samples take precedence over the asset file. Every outcome, failure included, is stored in
    /// sounds, so each clip is converted or loaded once.
    /// </summary>
    private Rl.Sound? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var cached)) return cached;
        Rl.Sound? sound = null;
        float[]? samples;
        try
        {
            samples = clip.Samples;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Warn($"Clip '{clip.Name}' could not be made ({ex.Message}); it stays silent.");
            sounds[clip] = null;
            return null;
        }
        if (samples is { Length: > 0 } && clip.SampleRate > 0) sound = FromSamples(samples, clip.SampleRate);
        else if (clip.AssetPath != null)
        {
            var path = WidgetRenderer.ResolveAssetPath(assetsDir, clip.AssetPath);
            if (path == null || !File.Exists(path)) Warn($"Sound file '{clip.AssetPath}' of clip '{clip.Name}' is missing; it stays silent.");
            else
            {
                var s = LoadSound(path);
                if (IsSoundValid(s)) sound = s;
                else Warn($"Sound file '{path}' of clip '{clip.Name}' could not be read; it stays silent.");
            }
        }
        else Warn($"Clip '{clip.Name}' has neither samples nor a file; it stays silent.");
        sounds[clip] = sound;
        return sound;
    }

    // Mono float samples to a 16-bit wave that raylib copies into a sound.
    private static Rl.Sound? FromSamples(float[] samples, int sampleRate)
    {
        // Allocated with raylib's own allocator because UnloadWave below frees it.
        var data = (short*)MemAlloc((uint)(samples.Length * sizeof(short)));
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            s = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
            // The cast drops the fraction: 0.5 gives 16383.5, stored as 16383, and -1 gives
            // -32767.
            data[i] = (short)(s * short.MaxValue);
        }
        var wave = new Rl.Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)sampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        return IsSoundValid(sound) ? sound : null;
    }

    private void Warn(string message)
    {
        // Before AttachLog there is no log, so the message is held until one arrives.
        if (log != null) log.Warning(message);
        else earlyWarnings.Add(message);
    }

    public void Dispose()
    {
        // Does nothing if no device was opened or on a second call. Aliases go before the sounds
        // whose samples they share, and the device closes last.
        if (!deviceOpen) return;
        foreach (var v in voices.Values)
        {
            StopSound(v.Sound);
            UnloadSoundAlias(v.Sound);
        }
        voices.Clear();
        foreach (var s in sounds.Values)
            if (s is Rl.Sound sound) UnloadSound(sound);
        sounds.Clear();
        CloseAudioDevice();
        deviceOpen = false;
    }
}

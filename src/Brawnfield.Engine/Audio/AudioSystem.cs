namespace Brawnfield.Engine;

/// <summary>One sound playing on a source: the source's clip or a one-shot.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public bool Loop;
    public bool Main;
    public bool Paused;
    public bool Active;
    public float VolumeScale;
    public double Time;
}

/// <summary>
/// The sounds of one engine. It keeps every voice's time itself on real time, so playback state is right without
/// a sound device, and tells the backend what to play. Master volume and mute apply to everything.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private const int RememberedClips = 500;
    private readonly Engine engine;
    private readonly List<AudioVoice> voices = new();
    private readonly Stack<AudioVoice> spare = new();
    private readonly List<string> playedClips = new();
    private int nextVoiceId;
    private float masterVolume;
    private bool muted;
    private readonly float[] categoryVolumes = { 1f, 1f };

    internal AudioSystem(Engine engine, IAudioBackend backend)
    {
        this.engine = engine;
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        // The backend may start quieter (a setting of the window); keep what it has.
        masterVolume = float.IsNaN(backend.MasterVolume) ? 1f : Math.Clamp(backend.MasterVolume, 0f, 1f);
    }

    public IAudioBackend Backend { get; }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Master volume must be a number from 0 to 1.");
            masterVolume = Math.Clamp(value, 0f, 1f);
            Backend.MasterVolume = muted ? 0f : masterVolume;
        }
    }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            Backend.MasterVolume = muted ? 0f : masterVolume;
        }
    }

    /// <summary>Volume (0..1) of every source of a category, on top of each source's own; playing sounds follow at once.</summary>
    public float CategoryVolume(AudioCategory category) => categoryVolumes[(int)category];

    public void SetCategoryVolume(AudioCategory category, float volume)
    {
        if (float.IsNaN(volume)) throw new ArgumentOutOfRangeException(nameof(volume), volume, "Volume must be a number from 0 to 1.");
        categoryVolumes[(int)category] = Math.Clamp(volume, 0f, 1f);
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Active && v.Source.Category == category) Backend.SetVolume(v.Id, v.Source.EffectiveVolume(v.VolumeScale));
        }
    }

    /// <summary>Raised whenever a source starts a clip or a one-shot.</summary>
    public event Action<AudioSource, AudioClip>? Played;

    /// <summary>Names of the most recently started clips (up to 500), oldest first.</summary>
    public IReadOnlyList<string> PlayedClips => playedClips;

    /// <summary>Sounds playing or paused.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < voices.Count; i++) if (voices[i].Active) n++;
            return n;
        }
    }

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, bool loop, float volumeScale, bool main)
    {
        var v = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        v.Id = ++nextVoiceId;
        v.Source = source;
        v.Clip = clip;
        v.Loop = loop;
        v.Main = main;
        v.Paused = false;
        v.Active = true;
        v.VolumeScale = volumeScale;
        v.Time = 0;
        voices.Add(v);
        source.VoiceCount++;
        Backend.Play(v.Id, clip, loop, source.EffectiveVolume(volumeScale));
        if (playedClips.Count >= RememberedClips) playedClips.RemoveRange(0, RememberedClips / 10);
        playedClips.Add(clip.Name);
        var played = Played;
        if (played != null)
        {
            try { played(source, clip); }
            catch (Exception ex)
            {
                engine.Log.Error($"Audio played handler threw {ex.GetType().Name}: {ex.Message}");
                engine.Log.Exception(ex);
            }
        }
        return v;
    }

    internal void StopVoice(AudioVoice v)
    {
        if (!v.Active) return;
        Backend.Stop(v.Id);
        Release(v);
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Active && v.Source == source) StopVoice(v);
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Active || v.Source != source || v.Paused == paused) continue;
            v.Paused = paused;
            if (paused) Backend.Pause(v.Id); else Backend.Resume(v.Id);
        }
    }

    internal void RefreshVolume(AudioSource source)
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (v.Active && v.Source == source) Backend.SetVolume(v.Id, source.EffectiveVolume(v.VolumeScale));
        }
    }

    internal void Step()
    {
        var dt = engine.Time.UnscaledDeltaTime;
        var write = 0;
        for (var read = 0; read < voices.Count; read++)
        {
            var v = voices[read];
            if (v.Active && !v.Paused)
            {
                v.Time += dt;
                // The device ends a finished clip by itself; only the bookkeeping is ours.
                if (!v.Loop && v.Time >= v.Clip.Length) Release(v);
            }
            if (v.Active) voices[write++] = v;
            else spare.Push(Clean(v));
        }
        if (write < voices.Count) voices.RemoveRange(write, voices.Count - write);
        Backend.Update();
    }

    private static void Release(AudioVoice v)
    {
        v.Active = false;
        v.Source.VoiceCount--;
        if (v.Source.MainVoice == v) v.Source.MainVoice = null;
    }

    private static AudioVoice Clean(AudioVoice v)
    {
        v.Source = null!;
        v.Clip = null!;
        return v;
    }

    public void Dispose() => Backend.Dispose();
}

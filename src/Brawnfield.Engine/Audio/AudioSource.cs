namespace Brawnfield.Engine;

/// <summary>Which of the player's volume settings a source follows.</summary>
public enum AudioCategory { Effects, Music }

/// <summary>
/// Plays a clip, and one-shot sounds over it, from a scene object. Sounds run on real time, so pausing the game
/// does not hold them. Hiding or destroying the object stops all its sounds. Clip and Loop take effect at the
/// next <see cref="Play"/>; volume and mute apply at once.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;
    private bool mute;
    private AudioCategory category;

    internal AudioVoice? MainVoice;
    /// <summary>Sounds of this source still playing or paused.</summary>
    internal int VoiceCount;

    public AudioClip? Clip { get; set; }

    /// <summary>Music or effects: the source plays at its own volume times that category's volume.</summary>
    public AudioCategory Category
    {
        get => category;
        set
        {
            category = value;
            if (VoiceCount > 0) Engine.Audio.RefreshVolume(this);
        }
    }
    public bool Loop { get; set; }
    /// <summary>Plays <see cref="Clip"/> whenever the source is shown or switched on.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Volume must be a number from 0 to 1.");
            volume = Math.Clamp(value, 0f, 1f);
            if (VoiceCount > 0) Engine.Audio.RefreshVolume(this);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (VoiceCount > 0) Engine.Audio.RefreshVolume(this);
        }
    }

    /// <summary>True while the main clip plays (not while paused); a non-looping clip ends by itself after its length.</summary>
    public bool IsPlaying => MainVoice is { Paused: false };

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public float Time
    {
        get
        {
            var v = MainVoice;
            if (v == null) return 0f;
            var length = v.Clip.Length;
            if (length <= 0) return 0f;
            return (float)(v.Loop ? v.Time % length : Math.Min(v.Time, length));
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start, cutting off the clip that played before.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Engine.Log.Warning($"AudioSource on '{Name}' has no clip to play.");
            return;
        }
        if (!CanPlay(Clip)) return;
        var audio = Engine.Audio;
        if (MainVoice != null) audio.StopVoice(MainVoice);
        MainVoice = audio.StartVoice(this, Clip, Loop, 1f, main: true);
    }

    /// <summary>Plays a clip once over whatever this source plays, without changing <see cref="Clip"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Engine.Log.Warning($"AudioSource on '{Name}' was given no clip for a one-shot.");
            return;
        }
        if (float.IsNaN(volumeScale)) throw new ArgumentOutOfRangeException(nameof(volumeScale), volumeScale, "Volume scale must be a number.");
        if (!CanPlay(clip)) return;
        Engine.Audio.StartVoice(this, clip, loop: false, Math.Max(0f, volumeScale), main: false);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (VoiceCount > 0) Engine.Audio.StopAll(this);
    }

    /// <summary>Holds every sound of this source where it is.</summary>
    public void Pause() => Engine.Audio.SetPaused(this, true);

    public void UnPause() => Engine.Audio.SetPaused(this, false);

    internal float EffectiveVolume(float scale) => mute ? 0f : volume * scale * Engine.Audio.CategoryVolume(category);

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    private bool CanPlay(AudioClip clip)
    {
        if (IsActiveAndEnabled) return true;
        Engine.Log.Warning($"AudioSource on '{Name}' is hidden or switched off; '{clip.Name}' was not played.");
        return false;
    }
}

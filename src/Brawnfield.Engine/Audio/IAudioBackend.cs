namespace Brawnfield.Engine;

/// <summary>
/// Where sounds go. The engine keeps time itself and tells the backend what starts, stops, pauses and changes
/// volume; a voice of a non-looping clip that reaches its end ends by itself and gets no Stop. Volumes are
/// 0..1 before <see cref="MasterVolume"/>. Implementations must not throw: they log and carry on.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no sound device could be opened; calls are then ignored.</summary>
    bool IsAvailable { get; }
    float MasterVolume { get; set; }
    void Play(int voiceId, AudioClip clip, bool loop, float volume);
    void Stop(int voiceId);
    void SetVolume(int voiceId, float volume);
    void Pause(int voiceId);
    void Resume(int voiceId);
    /// <summary>Called once a frame, so a backend can feed its device.</summary>
    void Update();
}

/// <summary>What a backend was asked to play.</summary>
public readonly record struct PlayedSound(int VoiceId, string ClipName, bool Loop, float Volume);

/// <summary>Plays nothing and remembers the most recent plays, for headless runs and tests.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private const int Remembered = 1000;
    private readonly List<PlayedSound> played = new();

    public bool IsAvailable => true;
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The most recent plays (up to a thousand), oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Forgets what was played so far, so a test can watch from a given moment.</summary>
    public void ClearPlayed() => played.Clear();

    public void Play(int voiceId, AudioClip clip, bool loop, float volume)
    {
        if (played.Count >= Remembered) played.RemoveRange(0, Remembered / 10);
        played.Add(new PlayedSound(voiceId, clip.Name, loop, volume));
    }

    public void Stop(int voiceId) { }
    public void SetVolume(int voiceId, float volume) { }
    public void Pause(int voiceId) { }
    public void Resume(int voiceId) { }
    public void Update() { }
    public void Dispose() { }
}

/*
 * Exercises sources, clips and the audio engine in two ways. Some tests build a TestEngine through
 * NewEngine, make sources with NewSource and look at what the audio engine recorded, such as
 * PlayedClips or the silent backend's list. Others hand a JournalBackend to a HeadlessHost and
 * compare the calls that reached the device, as text and in order, so voice numbers, volumes and
 * the order of stop and play all count. Time passes only when a test calls Step or Advance, which
 * lets a test place its checks just before or after a clip's end.
 */
using Brawnfield.Engine;

namespace Brawnfield.Engine.Tests;

public class AudioTests
{
    /// <summary>Writes every backend call as a line.</summary>
    private sealed class JournalBackend : IAudioBackend
    {
        /// <summary>
        /// Lines in the order the calls arrive; the tests compare the whole list, so a reordered or
        /// extra call fails them.
        /// </summary>
        public readonly List<string> Calls = new();
        public bool IsAvailable => true;
        /// <summary>
        /// Kept as plain state and not written to Calls, so master volume is checked by reading it
        /// here.
        /// </summary>
        public float MasterVolume { get; set; } = 1f;
        public void Play(int voiceId, AudioClip clip, bool loop, float volume) => Calls.Add($"play {voiceId} {clip.Name} loop={loop} vol={volume}");
        public void Stop(int voiceId) => Calls.Add($"stop {voiceId}");
        public void SetVolume(int voiceId, float volume) => Calls.Add($"volume {voiceId} {volume}");
        public void Pause(int voiceId) => Calls.Add($"pause {voiceId}");
        public void Resume(int voiceId) => Calls.Add($"resume {voiceId}");
        /// <summary>
        /// Leaves no line, so the expected lists do not depend on how many frames a test steps.
        /// </summary>
        public void Update() { }
        public void Dispose() => Calls.Add("dispose");
    }

    /// <summary>
    /// The lengths, 2 s and 0.5 s, are what the advances in the tests are measured against;
    /// changing one moves the moment a voice ends.
    /// </summary>
    private static readonly AudioClip Music = new("Music", 2f);
    private static readonly AudioClip Bell = new("Bell", 0.5f);

    /// <summary>
    /// Loads an empty scene and runs one frame, so the engine is already running when a test
    /// creates its first source.
    /// </summary>
    private static TestEngine NewEngine()
    {
        var t = new TestEngine();
        t.Load(_ => { });
        t.Step();
        return t;
    }

    /// <summary>
    /// The GameObject is given no engine here, so callers make their TestEngine with NewEngine
    /// first. Tests on a HeadlessHost pass the engine to the object themselves.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip = null, bool loop = false)
    {
        var s = new GameObject("Speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// The source holds two voices at once: one for its Clip and one for the one-shot. Clip and
    /// IsPlaying speak for the first only, so the bell changes neither.
    /// </summary>
    [Fact]
    public void A_one_shot_plays_over_a_looping_clip_without_replacing_it()
    {
        using var t = NewEngine();
        var source = NewSource(Music, loop: true);
        source.Play();
        t.Advance(0.5f);
        source.PlayOneShot(Bell);

        Assert.Same(Music, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(2, t.Engine.Audio.ActiveVoiceCount);
        var backend = (SilentAudioBackend)t.Engine.Audio.Backend;
        Assert.Equal(new[] { ("Music", true), ("Bell", false) }, backend.Played.Select(p => (p.ClipName, p.Loop)));

        // The bell started at 0.5 s and lasts 0.5 s, so at 1.1 s it is over and only the music's
        // voice is left.
        t.Advance(0.6f);
        Assert.Equal(1, t.Engine.Audio.ActiveVoiceCount);
        // Total time is now 3.1 s. The 2 s loop has wrapped once, so Time reads 1.1, and
        // PlayedClips below still has two entries because wrapping is not a new play.
        t.Advance(2f);
        Assert.True(source.IsPlaying);
        Assert.Equal(3.1f % 2f, source.Time, 2);
        Assert.Equal(new[] { "Music", "Bell" }, t.Engine.Audio.PlayedClips);
    }

    /// <summary>
    /// Runs the same checks with game time at normal speed and stopped. Equal results prove that
    /// the clip's clock ignores TimeScale.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_non_looping_clip_stops_by_itself_after_its_length_in_real_time(float timeScale)
    {
        var backend = new JournalBackend();
        using var host = new HeadlessHost(new EngineOptions { DataDir = Path.GetTempPath(), LogToFile = false, AudioBackend = backend });
        host.Engine.Time.TimeScale = timeScale;
        host.Step();
        var source = new GameObject(host.Engine, "Speaker").AddComponent<AudioSource>();
        source.Clip = Music;
        source.Play();
        host.Advance(1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Time, 2);

        // Reaches 2.05 s on a 2 s clip; the extra 0.05 s keeps the check clear of rounding in the
        // frame steps.
        host.Advance(1.05f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // The device ends a finished clip itself: no stop is sent for it.
        Assert.DoesNotContain(backend.Calls, c => c.StartsWith("stop"));
    }

    /// <summary>
    /// Four ways to silence a source must end alike: both its voices are stopped on the device,
    /// once each.
    /// </summary>
    [Theory]
    [InlineData("stop")]
    [InlineData("hide")]
    [InlineData("switch off")]
    [InlineData("destroy")]
    public void Stopping_hiding_or_destroying_a_source_stops_its_clip_and_one_shots(string how)
    {
        var backend = new JournalBackend();
        using var host = new HeadlessHost(new EngineOptions { DataDir = Path.GetTempPath(), LogToFile = false, AudioBackend = backend });
        host.Step();
        var source = new GameObject(host.Engine, "Speaker").AddComponent<AudioSource>();
        source.Clip = Music;
        source.Loop = true;
        // Play takes voice 1 and the one-shot takes voice 2, which are the numbers looked for in
        // the journal below.
        source.Play();
        source.PlayOneShot(Bell);
        host.Step();

        switch (how)
        {
            case "stop": source.Stop(); break;
            case "hide": source.GameObject.SetActive(false); break;
            case "switch off": source.Enabled = false; break;
            // Handles "destroy". As in the other cases no frame is stepped before the asserts, so
            // the stops must be sent within the call itself and not at the end of the frame.
            default: GameObject.Destroy(source.GameObject); break;
        }

        Assert.False(source.IsPlaying);
        Assert.Equal(0, host.Engine.Audio.ActiveVoiceCount);
        Assert.Contains("stop 1", backend.Calls);
        Assert.Contains("stop 2", backend.Calls);
        // One second is longer than the bell. If its voice were still tracked it would end in this
        // time; the count staying at two shows that nothing is stopped a second time.
        host.Advance(1f);
        Assert.Equal(2, backend.Calls.Count(c => c.StartsWith("stop")));
    }

    [Fact]
    public void Play_restarts_the_clip_and_pause_holds_its_time()
    {
        var backend = new JournalBackend();
        using var host = new HeadlessHost(new EngineOptions { DataDir = Path.GetTempPath(), LogToFile = false, AudioBackend = backend });
        host.Step();
        var source = new GameObject(host.Engine, "Speaker").AddComponent<AudioSource>();
        source.Clip = Music;
        source.Play();
        host.Advance(0.5f);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Five seconds is well past the clip's 2 s, so a clock that ran on during the pause would
        // have ended the clip. Time stays at 0.5 and UnPause goes on from there.
        host.Advance(5f);
        Assert.Equal(0.5f, source.Time, 2);
        source.UnPause();
        Assert.True(source.IsPlaying);
        host.Advance(0.5f);
        Assert.Equal(1f, source.Time, 2);

        // Playing a source that already plays stops the old voice and takes a new one: "stop 1"
        // comes before "play 2", and Time is back at zero without a frame in between.
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Equal(new[] { "play 1 Music loop=False vol=1", "pause 1", "resume 1", "stop 1", "play 2 Music loop=False vol=1" }, backend.Calls);
    }

    /// <summary>
    /// The volume sent is the source's own volume times its category's: 0.5 × 0.5 gives the 0.25 in
    /// "volume 1 0.25". No frame is stepped between the changes, so the setter itself updates
    /// voices that are playing.
    /// </summary>
    [Fact]
    public void A_category_volume_scales_its_sources_only_and_playing_sounds_follow_at_once()
    {
        var backend = new JournalBackend();
        using var host = new HeadlessHost(new EngineOptions { DataDir = Path.GetTempPath(), LogToFile = false, AudioBackend = backend });
        host.Step();
        var music = new GameObject(host.Engine, "Music").AddComponent<AudioSource>();
        music.Category = AudioCategory.Music;
        music.Clip = Music;
        music.Volume = 0.5f;
        var effects = new GameObject(host.Engine, "Effects").AddComponent<AudioSource>();
        music.Play();
        host.Engine.Audio.SetCategoryVolume(AudioCategory.Music, 0.5f);
        effects.PlayOneShot(Bell);
        // Asks for 2 and gets 1, the upper limit. The new source was never given a category, yet
        // voice 2 hears of this, so Effects is the default. The volume is sent again even though
        // it is still 1.
        host.Engine.Audio.SetCategoryVolume(AudioCategory.Effects, 2f);

        Assert.Equal(1f, host.Engine.Audio.CategoryVolume(AudioCategory.Effects));
        Assert.Equal(new[] { "play 1 Music loop=False vol=0.5", "volume 1 0.25", "play 2 Bell loop=False vol=1", "volume 2 1" }, backend.Calls);
    }

    /// <summary>
    /// A one-shot's volume is its own scale times the source's, so 0.5 × 0.5 starts the bell at
    /// 0.25. Each later change to the source sends one line per voice, clip first.
    /// </summary>
    [Fact]
    public void Volume_mute_and_master_volume_reach_the_backend()
    {
        var backend = new JournalBackend();
        using var host = new HeadlessHost(new EngineOptions { DataDir = Path.GetTempPath(), LogToFile = false, AudioBackend = backend });
        host.Step();
        var source = new GameObject(host.Engine, "Speaker").AddComponent<AudioSource>();
        source.Clip = Music;
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(Bell, 0.5f);
        // Muting sends 0 to both voices without losing Volume or the one-shot's scale, so unmuting
        // brings back 0.5 and 0.25.
        source.Mute = true;
        source.Mute = false;
        // Clamped to 1. The bell follows with 1 × 0.5 = 0.5, which shows its scale is kept apart
        // from the source's volume.
        source.Volume = 3f;

        Assert.Equal(1f, source.Volume);
        Assert.Equal(new[]
        {
            "play 1 Music loop=False vol=0.5", "play 2 Bell loop=False vol=0.25",
            "volume 1 0", "volume 2 0", "volume 1 0.5", "volume 2 0.25", "volume 1 1", "volume 2 0.5",
        }, backend.Calls);

        host.Engine.Audio.MasterVolume = 0.8f;
        // Muting the whole engine sets the backend to 0 while the engine remembers 0.8, which
        // comes back when it is unmuted.
        host.Engine.Audio.Muted = true;
        Assert.Equal(0f, backend.MasterVolume);
        host.Engine.Audio.Muted = false;
        Assert.Equal(0.8f, backend.MasterVolume);
    }

    [Fact]
    public void Play_on_awake_plays_whenever_the_source_is_shown()
    {
        using var t = NewEngine();
        var obj = new GameObject("Jukebox");
        // Hidden before the component is added, so Clip and PlayOnAwake are in place by the time
        // the source is first shown.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Music;
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);
        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        // Hiding and showing again starts the clip anew, which gives the second "Music" entry;
        // despite its name the flag acts on each showing, not just the first.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(new[] { "Music", "Music" }, t.Engine.Audio.PlayedClips);
    }

    /// <summary>
    /// Four bad calls give exactly four warnings and no exception: no clip, a null one-shot, and
    /// both ways of playing on a hidden source.
    /// </summary>
    [Fact]
    public void Nothing_to_play_or_a_hidden_source_logs_a_warning_and_plays_nothing()
    {
        using var t = NewEngine();
        var empty = NewSource();
        empty.Play();
        empty.PlayOneShot(null);
        var hidden = NewSource(Music);
        hidden.GameObject.SetActive(false);
        hidden.Play();
        hidden.PlayOneShot(Bell);

        Assert.Empty(t.Engine.Audio.PlayedClips);
        Assert.Equal(4, t.Engine.Log.Messages(LogLevel.Warning).Count);
    }

    [Fact]
    public void The_played_event_names_source_and_clip()
    {
        using var t = NewEngine();
        var heard = new List<string>();
        // Raised during the play call, since no frame is stepped before the check. The source's
        // Name is that of its GameObject, "Speaker".
        t.Engine.Audio.Played += (s, c) => heard.Add($"{s.Name}:{c.Name}");
        NewSource().PlayOneShot(Bell);
        Assert.Equal(new[] { "Speaker:Bell" }, heard);
    }

    [Fact]
    public void Clips_from_samples_know_their_length_and_asset_paths_stay_inside_the_assets()
    {
        // Length is samples divided by rate: 22050 / 44100 = 0.5 s. That is why a rate of zero is
        // refused below.
        var clip = AudioClip.FromSamples("Beep", new float[22050], 44100);
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal("sounds/bell.wav", new AudioClip("Bell", 1f) { AssetPath = "sounds/bell.wav" }.AssetPath);

        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("Beep", new float[10], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("Bad", -1f));
        // A path that climbs out with ".." or starts at the root is refused as soon as it is
        // assigned. Assert.Throws wants this exact exception type, not a subclass.
        Assert.Throws<ArgumentException>(() => new AudioClip("Up", 1f) { AssetPath = "../secret.wav" });
        Assert.Throws<ArgumentException>(() => new AudioClip("Root", 1f) { AssetPath = "/etc/passwd" });
    }

    [Fact]
    public void A_clip_synthesised_in_the_background_knows_its_length_at_once_and_hands_over_its_samples_when_made()
    {
        // Holds the generator back until Set, so IsReady can be checked as false without a race.
        // Length comes from the promised count and rate, 11025 / 22050, and needs no samples.
        using var release = new ManualResetEventSlim();
        var clip = AudioClip.Synthesized("Loop", 11025, 22050, () =>
        {
            release.Wait();
            return new float[11025];
        });
        Assert.Equal(0.5f, clip.Length);
        Assert.Equal(22050, clip.SampleRate);
        Assert.False(clip.IsReady);

        release.Set();
        // Reading Samples waits for the generator, so it must come after Set; before it, this
        // thread would wait for a signal only it can give.
        Assert.Equal(11025, clip.Samples!.Length);
        Assert.True(clip.IsReady);

        // Making a different number of samples than promised would make the length a lie: it fails, loudly.
        var wrong = AudioClip.Synthesized("Short", 100, 22050, () => new float[99]);
        // The wrong count shows up when Samples is read, not when the clip is made, whereas a rate
        // of zero below is refused by Synthesized itself.
        var error = Assert.Throws<InvalidOperationException>(() => wrong.Samples);
        Assert.Contains("99", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Synthesized("Bad", 10, 0, () => new float[10]));
    }

    [Fact]
    public void Stepping_many_voices_allocates_nothing()
    {
        using var t = NewEngine();
        var loop = new AudioClip("Loop", 1f);
        for (var i = 0; i < 50; i++)
        {
            var s = NewSource(loop, loop: true);
            s.Play();
            s.PlayOneShot(Bell);
        }
        // Warm-up, so that one-time allocations fall outside the measured part.
        t.Step(40);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the audio engine alone, so only the voices' own work is measured. The counter
        // covers just this thread.
        for (var i = 0; i < 120; i++) t.Engine.Audio.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The 50 bells have ended and the 50 loops remain, so the check covers voices that were
        // really alive.
        Assert.Equal(50, t.Engine.Audio.ActiveVoiceCount);
    }
}

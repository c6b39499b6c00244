/*
 * Computes the game's sounds as arrays of samples and wraps them in audio clips on first use. A
 * property asks Get or GetMusic for a clip by name, and Cached runs the synthesis when that name
 * is not stored yet. Effects are assembled from small generators (Tone, Buzz, Thud, Swish,
 * Arpeggio) that Delay shifts in time and Mix adds up. Music writes its loops sample by sample and
 * is passed on as a callback, with the length worked out beforehand. Noise uses fixed seeds, so a
 * sound comes out the same each time.
 */
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>
/// The game's sounds, synthesised once per run: two music loops and the effects. Small, and nothing to ship.
/// The music loops take a good part of a second to make, so they are made in the background while the menu opens.
/// </summary>
public static class SoundLibrary
{
    public const int Rate = 22050;
    /// <summary>
    /// Each thread has its own cache, so a clip made on one thread is made again on another. An
    /// initialiser here would run for the first thread alone, which is why Cached creates the
    /// dictionary on demand.
    /// </summary>
    [ThreadStatic] private static Dictionary<string, AudioClip>? clips;

    /// <summary>
    /// The name is the whole key: two sounds under one name would both return the first. If make
    /// throws, nothing is stored and the next request tries again.
    /// </summary>
    private static AudioClip Cached(string name, Func<AudioClip> make)
    {
        clips ??= new Dictionary<string, AudioClip>();
        if (!clips.TryGetValue(name, out var clip)) clips[name] = clip = make();
        return clip;
    }

    private static AudioClip Get(string name, Func<float[]> make) => Cached(name, () => AudioClip.FromSamples(name, make(), Rate));

    /// <summary>
    /// The length is given before the samples exist, so MusicSamples must agree with what Music
    /// returns; Music sizes its array with the same method.
    /// </summary>
    private static AudioClip GetMusic(string name, int bpm, int[] chords, bool bright) =>
        Cached(name, () => AudioClip.Synthesized(name, MusicSamples(bpm, chords.Length), Rate, () => Music(bpm, chords, bright)));

    public static AudioClip MenuMusic => GetMusic("MenuMusic", bpm: 92, chords: new[] { 57, 53, 60, 55 }, bright: false);
    public static AudioClip ClubMusic => GetMusic("ClubMusic", bpm: 118, chords: new[] { 60, 57, 53, 55 }, bright: true);
    public static AudioClip Coin => Get("Coin", () => Mix(Tone(1318f, 0.09f, 0.5f), Delay(Tone(1760f, 0.22f, 0.5f), 0.07f)));
    public static AudioClip Click => Get("Click", () => Tone(880f, 0.05f, 0.45f, decay: 60f));
    public static AudioClip Bell => Get("Bell", () => Mix(Tone(1568f, 1.1f, 0.35f, decay: 3.5f), Tone(3136f, 0.9f, 0.15f, decay: 5f), Tone(2350f, 0.8f, 0.12f, decay: 4f)));
    public static AudioClip Mop => Get("Mop", () => Swish(1.2f));
    public static AudioClip Cleaned => Get("Cleaned", () => Arpeggio(new[] { 76, 79, 84 }, 0.07f, 0.35f));
    public static AudioClip Alert => Get("Alert", () => Mix(Tone(660f, 0.12f, 0.4f), Delay(Tone(520f, 0.18f, 0.4f), 0.13f)));
    public static AudioClip Accept => Get("Accept", () => Arpeggio(new[] { 67, 71, 74, 79 }, 0.08f, 0.4f));
    public static AudioClip Reject => Get("Reject", () => Mix(Buzz(196f, 0.18f, 0.3f), Delay(Buzz(147f, 0.3f, 0.3f), 0.16f)));
    public static AudioClip LevelUp => Get("LevelUp", () => Arpeggio(new[] { 60, 64, 67, 72, 76, 79, 84 }, 0.085f, 0.4f, ring: 0.6f));
    public static AudioClip MachinePlaced => Get("MachinePlaced", () => Mix(Thud(0.35f), Delay(Arpeggio(new[] { 84, 88, 91 }, 0.05f, 0.2f), 0.12f)));
    public static AudioClip ProductPlaced => Get("ProductPlaced", () => Mix(Thud(0.2f, 180f), Delay(Tone(1200f, 0.1f, 0.25f), 0.05f)));
    public static AudioClip Selection => Get("Selection", () => Tone(1046f, 0.07f, 0.35f, decay: 30f));
    public static AudioClip TrashCollection => Get("TrashCollection", () => Swish(0.35f));
    public static AudioClip TutorialCompleted => Get("TutorialCompleted", () => Arpeggio(new[] { 72, 76, 79, 84, 79, 84, 88 }, 0.1f, 0.4f, ring: 0.8f));
    /// <summary>Two soft steps, padded to one second so the loop keeps a walking pace.</summary>
    public static AudioClip Footsteps => Get("Footsteps", () => Mix(Thud(0.12f, 140f), Delay(Thud(0.12f, 125f), 0.5f), Delay(Array.Empty<float>(), 1f)));

    /// <summary>
    /// Two bars of four beats per chord. Four chords at 92 bpm give 32 beats, about 20.9 seconds.
    /// </summary>
    private static int MusicSamples(int bpm, int chordCount) => (int)(chordCount * 2 * 4 * (60f / bpm) * Rate);

    private static readonly int[] Triad = { 0, 4, 7 };

    /// <summary>
    /// Equal temperament: note 69 is 440 Hz and 12 steps double the pitch, so note 57 gives 220 Hz.
    /// </summary>
    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float[] Tone(float hz, float seconds, float gain, float decay = 8f)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Fades in over the first 2.5 ms, about 55 samples, so the decaying tone doesn't begin
            // with a sharp edge.
            var attack = MathF.Min(1f, t * 400f);
            s[i] = gain * attack * MathF.Exp(-decay * t) * MathF.Sin(2f * MathF.PI * hz * t);
        }
        return s;
    }

    /// <summary>
    /// A square wave that is +1 in the first half of its period and -1 in the second. The final 0.5
    /// halves the level, so a gain of 0.3 peaks at 0.15.
    /// </summary>
    private static float[] Buzz(float hz, float seconds, float gain)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var phase = hz * t % 1f;
            s[i] = gain * MathF.Exp(-6f * t) * (phase < 0.5f ? 1f : -1f) * 0.5f;
        }
        return s;
    }

    private static float[] Thud(float seconds, float hz = 90f)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // The pitch sinks while the sound fades: with the phase (hz - 40t) * t the momentary
            // frequency is hz - 80t, so 90 Hz has dropped to 62 Hz after 0.35 s.
            s[i] = 0.7f * MathF.Exp(-14f * t) * MathF.Sin(2f * MathF.PI * (hz - 40f * t) * t);
        }
        return s;
    }

    private static float[] Swish(float seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        var rng = new Random(7);
        float low = 0;
        // A whole number of swells brings the volume back to zero at the end, so the loop joins
        // without a jump. 1.2 s gives 2.4, rounded to 2; 0.35 s gives 1.
        var cycles = MathF.Max(1f, MathF.Round(seconds * 2f));
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Filtered noise that swells and fades twice a second, like a mop going back and forth; loops cleanly.
            low += 0.08f * ((float)rng.NextDouble() * 2f - 1f - low);
            var sweep = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * t * cycles / seconds);
            s[i] = 0.55f * low * sweep;
        }
        return s;
    }

    /// <summary>
    /// Notes start one step apart and each sounds for step + ring, so they overlap. Three notes at
    /// 0.07 s start at 0, 0.07 and 0.14 s, and the result lasts 0.21 + 0.3 = 0.51 s.
    /// </summary>
    private static float[] Arpeggio(int[] notes, float step, float gain, float ring = 0.3f)
    {
        var total = (int)((notes.Length * step + ring) * Rate);
        var s = new float[total];
        for (var k = 0; k < notes.Length; k++)
        {
            var tone = Tone(Midi(notes[k]), step + ring, gain * 0.8f, decay: 6f);
            var start = (int)(k * step * Rate);
            // The second condition guards against rounding, as the last note ends right at the end
            // of the array.
            for (var i = 0; i < tone.Length && start + i < total; i++) s[start + i] += tone[i];
        }
        return s;
    }

    /// <summary>
    /// Puts silence in front of the source. An empty source yields pure silence, which Footsteps
    /// uses to stretch its mix to a full second.
    /// </summary>
    private static float[] Delay(float[] source, float seconds)
    {
        var pad = (int)(seconds * Rate);
        var s = new float[source.Length + pad];
        Array.Copy(source, 0, s, pad, source.Length);
        return s;
    }

    /// <summary>
    /// The result is as long as the longest part, and shorter parts count as silent after their
    /// end. Clamping comes after the sum, so loud parts can still cancel each other out first.
    /// </summary>
    private static float[] Mix(params float[][] parts)
    {
        var n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (var i = 0; i < p.Length; i++) s[i] += p[i];
        for (var i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    /// <summary>Four bars of four chords with bass, pad, a plucked melody and hats; the loop point falls on a bar line.</summary>
    private static float[] Music(int bpm, int[] chords, bool bright)
    {
        // Reads just its arguments and constants and keeps its working state in locals, so it can
        // run later as a callback.
        var beat = 60f / bpm;
        var bars = chords.Length * 2;
        var n = MusicSamples(bpm, chords.Length);
        var s = new float[n];
        var rng = new Random(bright ? 3 : 5);
        var melody = bright ? new[] { 0, 4, 7, 12, 7, 4, 9, 7 } : new[] { 12, 7, 4, 7, 9, 7, 4, 2 };
        // The pitches of every chord and melody step, worked out once rather than for every sample.
        var bassOf = new float[chords.Length];
        var padOf = new float[chords.Length, Triad.Length];
        var noteOf = new float[chords.Length, melody.Length];
        // Bass lies two octaves below the chord's root and the pad one octave below; the melody's
        // steps count up from the root itself.
        for (var c = 0; c < chords.Length; c++)
        {
            bassOf[c] = Midi(chords[c] - 24);
            for (var k = 0; k < Triad.Length; k++) padOf[c, k] = Midi(chords[c] + Triad[k] - 12);
            for (var m = 0; m < melody.Length; m++) noteOf[c, m] = Midi(chords[c] + melody[m]);
        }
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            // Time is turned into beat, bar and chord by integer division. At 118 bpm and t = 5 s
            // this gives beat 9, bar 2 and chord 1.
            var beatIndex = (int)(t / beat);
            var bar = beatIndex / 4 % bars;
            var chord = bar / 2 % chords.Length;
            var inBeat = t % beat;

            var bassHz = bassOf[chord];
            // The wave runs on t and just the fade restarts with the beat.
            var bass = 0.22f * MathF.Sin(2f * MathF.PI * bassHz * t) * MathF.Exp(-2.5f * inBeat);

            var pad = 0f;
            for (var k = 0; k < Triad.Length; k++)
                pad += MathF.Sin(2f * MathF.PI * padOf[chord, k] * t);
            pad *= 0.045f;

            var eighth = beat / 2f;
            var step = (int)(t / eighth);
            var inEighth = t % eighth;
            var pluck = 0.09f * MathF.Exp(-9f * inEighth) * MathF.Sin(2f * MathF.PI * noteOf[chord, step % melody.Length] * t);

            var hat = 0f;
            // The bright loop has a hat on every eighth, the other on the off-beats alone.
            if (bright || step % 2 == 1) hat = 0.05f * MathF.Exp(-60f * inEighth) * ((float)rng.NextDouble() * 2f - 1f);
            // The kick sounds on the first and third beat of a bar in the bright loop. Its wave
            // runs on inBeat, so each hit starts from zero.
            var kick = beatIndex % 2 == 0 && bright ? 0.35f * MathF.Exp(-18f * inBeat) * MathF.Sin(2f * MathF.PI * (60f - 30f * inBeat) * inBeat) : 0f;

            s[i] = Math.Clamp(bass + pad + pluck + hat + kick, -1f, 1f);
        }
        return s;
    }
}

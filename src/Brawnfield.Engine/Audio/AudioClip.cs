namespace Brawnfield.Engine;

/// <summary>
/// A sound: a name and a length in seconds, with either mono PCM samples in [-1, 1] (the game synthesises its
/// sounds) or a file under the assets folder for the window's sound device to load. Long synthesised sounds can
/// be made in the background (<see cref="Synthesized"/>): the clip is usable at once, its samples follow.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!(length >= 0) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "Clip length must be finite seconds, 0 or more.");
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
    /// <summary>The samples; for a clip still being synthesised this waits until they are made.</summary>
    public float[]? Samples
    {
        get => samples ?? Pending?.GetAwaiter().GetResult();
        private init => samples = value;
    }

    /// <summary>False only while a background synthesis is still running.</summary>
    public bool IsReady => Pending == null || Pending.IsCompleted;

    public int SampleRate { get; private init; }

    private readonly float[]? samples;
    private Task<float[]>? Pending { get; init; }

    /// <summary>A path relative to the assets folder; it may not climb out of it.</summary>
    public string? AssetPath
    {
        get => assetPath;
        init
        {
            if (value != null && (value.Length == 0 || Path.IsPathRooted(value) || value.Replace('\\', '/').Split('/').Contains("..")))
                throw new ArgumentException($"Asset path '{value}' must be a relative path inside the assets folder.", nameof(AssetPath));
            assetPath = value;
        }
    }

    private readonly string? assetPath;

    /// <summary>A clip from mono samples at <paramref name="sampleRate"/> per second; its length follows from them.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        return new AudioClip(name, samples.Length / (float)sampleRate) { Samples = samples, SampleRate = sampleRate };
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> synthesises on a worker thread,
    /// started now. Its length is known at once; <see cref="Samples"/> waits for the work, and rethrows its failure,
    /// including making a different number of samples than promised.
    /// </summary>
    public static AudioClip Synthesized(string name, int sampleCount, int sampleRate, Func<float[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount), sampleCount, "Sample count must be 0 or more.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
        var work = Task.Run(() =>
        {
            var made = make() ?? throw new InvalidOperationException($"Synthesis of clip '{name}' made no samples.");
            if (made.Length != sampleCount)
                throw new InvalidOperationException($"Synthesis of clip '{name}' made {made.Length} samples, not the {sampleCount} promised.");
            return made;
        });
        return new AudioClip(name, sampleCount / (float)sampleRate) { SampleRate = sampleRate, Pending = work };
    }

    public override string ToString() => Name;
}

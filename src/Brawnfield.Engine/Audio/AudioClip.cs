namespace Brawnfield.Engine;

/// <summary>
/// A sound: a name and a length in seconds, with either mono PCM samples in [-1, 1] (the game synthesises its
/// sounds) or a file under the assets folder for the window's sound device to load.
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
    public float[]? Samples { get; private init; }
    public int SampleRate { get; private init; }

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

    public override string ToString() => Name;
}

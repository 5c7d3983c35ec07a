namespace Kayma.Platform.Audio;

/// <summary>A mono sound in float samples (-1..1) at 44.1 kHz or 22.05 kHz; immutable once made.</summary>
public sealed class AudioClip
{
    public const int HighRate = 44100;
    public const int LowRate = 22050;

    readonly float[] samples;

    AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>Wraps the samples without copying; the caller hands them over.</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = HighRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate != HighRate && sampleRate != LowRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Clips are 44100 or 22050 Hz");
        return new AudioClip(name, samples, sampleRate);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => samples.Length;
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz)";
}

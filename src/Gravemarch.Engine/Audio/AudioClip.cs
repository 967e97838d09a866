namespace Gravemarch.Engine;

/// <summary>
/// A sound held as float PCM (interleaved when it has two channels). Clips are immutable once
/// made, so one clip can be shared by any number of sources and hosts.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    public string name { get; }

    /// <summary>Sample frames per second.</summary>
    public int frequency { get; }

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int channels { get; }

    /// <summary>Number of sample frames (one value per channel each).</summary>
    public int samples { get; }

    /// <summary>Duration in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>The PCM values, interleaved by channel.</summary>
    public ReadOnlySpan<float> pcm => data;

    internal float[] rawData => data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>
    /// Makes a clip over <paramref name="pcm"/> (interleaved when stereo). The array is copied,
    /// so the caller may reuse its buffer.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> pcm, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has one or two channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "the sample rate must be positive");
        if (pcm.Length % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames", nameof(pcm));
        return new AudioClip(name, pcm.ToArray(), channels, frequency);
    }

    /// <summary>Copies the PCM values from frame <paramref name="offsetFrames"/> into <paramref name="into"/>; returns the values copied.</summary>
    public int GetData(Span<float> into, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames > samples) throw new ArgumentOutOfRangeException(nameof(offsetFrames));
        int start = offsetFrames * channels;
        int n = Math.Min(into.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(into);
        return n;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}

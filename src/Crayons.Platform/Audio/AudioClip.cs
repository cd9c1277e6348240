namespace Crayons.Platform;

/// <summary>
/// A sound: interleaved float samples (-1 to 1), a channel count and a sample rate. A clip read
/// from a file may be decoded later than it is made (in the background, or when it is first
/// asked for): its samples, channels and rate are then what that decoding gives.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples = [];
    private readonly int _channels, _sampleRate;
    private readonly Lazy<AudioClip>? _decoded;

    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels <= 0 || sampleRate <= 0) throw new ArgumentException("a clip needs channels and a sample rate");
        Name = name;
        _samples = samples;
        _channels = channels;
        _sampleRate = sampleRate;
    }

    /// <summary>A clip whose sound <paramref name="decode"/> gives, once, on first use or when <see cref="Decode"/> runs.</summary>
    internal AudioClip(string name, Func<AudioClip> decode)
    {
        Name = name;
        _decoded = new Lazy<AudioClip>(decode, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public float[] Samples => Sound._samples;
    public int Channels => Sound._channels;
    public int SampleRate => Sound._sampleRate;
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>Whether the samples are there (a clip decoded later may still be decoding).</summary>
    public bool IsDecoded => _decoded is null || _decoded.IsValueCreated;

    /// <summary>Decodes a clip made to be decoded later, now (waiting for a decoding already under way).</summary>
    public void Decode() => _ = Sound;

    private AudioClip Sound => _decoded is null ? this : _decoded.Value;

    /// <summary>The device's own data for this clip; the engine never reads it.</summary>
    public object? BackendData { get; set; }
}

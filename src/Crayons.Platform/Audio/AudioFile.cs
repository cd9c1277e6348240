/*
 * Turns the bytes of a sound file into a clip of interleaved floats, and a clip back into bytes.
 * TryDecode and Load both go through Decode, which looks at the leading bytes and hands over to
 * DecodeWav or DecodeOgg. DecodeWav walks the chunks and passes the sound data to WavSamples;
 * DecodeOgg pulls samples from a VorbisReader into a growing buffer. Both check channels and rate
 * before they size a buffer from them. The class holds only constants, so calls share no state.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Crayons.Platform;

/// <summary>
/// Reads sound files into clips (WAV: integer PCM of 8, 16, 24 or 32 bits and 32/64-bit float;
/// OGG Vorbis) and writes clips as 16-bit WAV. Data that is not a sound we read gives an
/// <see cref="InvalidDataException"/> from <see cref="Decode"/>, or false from <see cref="TryDecode"/>.
/// </summary>
public static class AudioFile
{
    /// <summary>Longest clip we decode (ten minutes); anything longer is refused, not read into memory.</summary>
    public const int MaxSeconds = 600;

    // Ten minutes of 48 kHz stereo; no sound of ours comes near it.
    private const long MaxSamples = 48_000L * 2 * MaxSeconds;

    /// <summary>
    /// On true error is null, on false clip is null. Only InvalidDataException becomes false: a
    /// null data array still throws ArgumentNullException out of here.
    /// </summary>
    public static bool TryDecode(string name, byte[] data, out AudioClip? clip, out string? error)
    {
        try
        {
            clip = Decode(name, data);
            error = null;
            return true;
        }
        catch (InvalidDataException ex)
        {
            clip = null;
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// The bytes alone pick the format; name only labels the clip and the error messages, so a
    /// wrong file extension does no harm.
    /// </summary>
    public static AudioClip Decode(string name, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The length test comes first because AsSpan throws when the array is shorter than the
        // slice. The size field in bytes 4 to 7 is not checked.
        if (data.Length >= 12 && data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            return DecodeWav(name, data);
        if (data.Length >= 4 && data.AsSpan(0, 4).SequenceEqual("OggS"u8))
            return DecodeOgg(name, data);
        throw new InvalidDataException($"{name}: not a WAV or OGG sound");
    }

    /// <summary>Reads a sound file; a missing file or bad data gives an <see cref="InvalidDataException"/>.</summary>
    public static AudioClip Load(string path, string? name = null)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Rewrapped so that a caller handles one exception type for unreadable and undecodable
            // files alike; the cause stays as the inner exception.
            throw new InvalidDataException($"{path}: {ex.Message}", ex);
        }
        return Decode(name ?? Path.GetFileNameWithoutExtension(path), bytes);
    }

    // ---- WAV ----

    private static AudioClip DecodeWav(string name, byte[] data)
    {
        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var haveFormat = false;
        // Chunks start after the 12-byte RIFF header. The position is a long because a chunk may
        // claim up to 4 GB, which would overflow an int; the loop test keeps the int casts below
        // in range.
        long pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.AsSpan((int)pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan((int)pos + 4, 4));
            var body = (int)pos + 8;
            // A writer that could not seek back may leave the size too large: read what is there.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException($"{name}: short format chunk");
                var f = data.AsSpan(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE)
                {
                    // The sub-format sits at offset 24, so its two bytes need at least 26.
                    if (available < 26) throw new InvalidDataException($"{name}: short extensible format chunk");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first two bytes of the sub-format
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException($"{name}: sound data before its format");
                // The first data chunk ends the walk; whatever follows it is not read.
                return WavSamples(name, data.AsSpan(body, available), format, channels, rate, bits, blockAlign);
            }
            // Chunks are padded to an even length: a body at 20 with size 5 puts the next chunk at
            // 26. The claimed size is used here, not the available one, so an oversized chunk ends
            // the loop.
            pos = body + (long)size + (size & 1);
        }
        throw new InvalidDataException($"{name}: WAV without sound data");
    }

    private static AudioClip WavSamples(string name, ReadOnlySpan<byte> bytes, int format, int channels, int rate, int bits, int blockAlign)
    {
        // The rate was read as a signed number, so a claim of 2^31 or more arrives negative and is
        // refused here too.
        if (channels is < 1 or > 8 || rate is < 1000 or > 384_000)
            throw new InvalidDataException($"{name}: {channels} channels at {rate} Hz");
        var width = bits / 8;
        var supported = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits is 32 or 64);
        if (!supported) throw new InvalidDataException($"{name}: WAV format {format} with {bits} bits is not read");
        // With width and channels both at least 1 by now, this match also keeps blockAlign from
        // being zero in the division below.
        if (blockAlign != width * channels) throw new InvalidDataException($"{name}: block size {blockAlign} does not fit {channels} x {bits} bits");
        var frames = bytes.Length / blockAlign; // a truncated last frame is dropped
        if (frames > (long)rate * MaxSeconds) throw new InvalidDataException($"{name}: longer than {MaxSeconds} s");
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = bytes.Slice(i * width, width);
            // Integers are divided by their negative full scale, so they stay within -1 to 1.
            // 8-bit is unsigned around 128: 0 gives -1, 255 gives 127/128. In 24-bit the sbyte
            // cast carries the sign: bytes 00 00 80 give -8388608, so -1. The last arm is reached
            // only by 64-bit float.
            samples[i] = (format, bits) switch
            {
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (3, 32) => Clean(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Clean((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(name, samples, channels, rate);
    }

    /// <summary>
    /// The finite test is needed because Math.Clamp passes NaN through.
    /// </summary>
    private static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>A clip as a 16-bit PCM WAV file (samples clamped to -1..1).</summary>
    public static byte[] EncodeWav16(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Frames rounds down, so samples of an incomplete last frame are not written.
        var dataBytes = clip.Frames * clip.Channels * 2;
        var b = new byte[44 + dataBytes];
        var w = b.AsSpan();
        "RIFF"u8.CopyTo(w);
        // The RIFF size leaves out its own first 8 bytes: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(w[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(w[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(w[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(w[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(w[34..], 16);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(w[40..], dataBytes);
        var n = clip.Frames * clip.Channels;
        for (var i = 0; i < n; i++)
        {
            var v = Clean(clip.Samples[i]);
            // Scaling by 32767 keeps 1 within a short, where 32768 would not fit. DecodeWav
            // divides by 32768, so 1 reads back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(w[(44 + 2 * i)..], (short)Math.Round(v * 32767f));
        }
        return b;
    }

    // ---- OGG Vorbis ----

    private static AudioClip DecodeOgg(string name, byte[] data)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (channels is < 1 or > 8 || rate is < 1000 or > 384_000)
                throw new InvalidDataException($"{name}: {channels} channels at {rate} Hz");
            // Counted over all channels: 44100 Hz stereo gives 52,920,000, below MaxSamples at
            // 57,600,000. Higher rates or more channels can make MaxSamples the smaller.
            var max = Math.Min((long)rate * MaxSeconds * channels, MaxSamples);
            // The stream usually says its length; read straight into one buffer, growing it
            // only when the stream held more than it said. A header's claim alone never
            // reserves more than a minute.
            var expected = reader.TotalSamples * channels;
            // Without a stated length the buffer starts at ten seconds, 882,000 samples for 44100
            // Hz stereo.
            var first = Math.Min(expected > 0 ? expected : (long)rate * channels * 10, (long)rate * channels * 60);
            var all = new float[(int)Math.Clamp(first, channels, max)];
            var count = 0;
            while (true)
            {
                if (count == all.Length)
                {
                    if (all.Length >= max)
                    {
                        // A full buffer at the limit may hold exactly the whole sound, so one more
                        // frame is tried: a sample means too long, none means the end.
                        if (reader.ReadSamples(new float[channels], 0, channels) > 0)
                            throw new InvalidDataException($"{name}: longer than {MaxSeconds} s");
                        break;
                    }
                    Array.Resize(ref all, (int)Math.Min(max, (long)all.Length * 2));
                }
                var want = Math.Min(all.Length - count, 4096 * channels);
                // Asks for whole frames only, at most 4096 at a time, so channels stay in step.
                var read = reader.ReadSamples(all, count, want - want % channels);
                if (read <= 0) break;
                count += read;
            }
            count -= count % channels;
            if (count == 0) throw new InvalidDataException($"{name}: OGG without sound");
            // The clip's length comes from the array's length, so unused space would play as
            // trailing silence.
            if (count != all.Length) Array.Resize(ref all, count);
            for (var i = 0; i < all.Length; i++) all[i] = Clean(all[i]);
            return new AudioClip(name, all, channels, rate);
        }
        catch (InvalidDataException) { throw; }
        catch (Exception ex)
        {
            // Whatever the reader throws on damaged data is turned into the type TryDecode
            // catches; our own messages pass through the catch above unwrapped.
            throw new InvalidDataException($"{name}: bad OGG data ({ex.Message})", ex);
        }
    }
}

/*
 * Checks reading and writing of sound files, mostly on files built in memory. Wav assembles a file
 * from raw sample bytes that Bytes or Floats lay out, and lets a test choose odd or false header
 * values. The theories feed whole tables of such files to the decoder: good ones must yield the
 * same four samples, bad ones must be refused with InvalidDataException. Ogg data comes from a
 * fixture beside the test binaries, and one test writes to a temporary folder to cover loading by
 * path.
 */
using System.Buffers.Binary;
using Crayons.Platform;

namespace Crayons.Platform.Tests.Audio;

public class AudioFileTests
{
    /// <summary>A WAV file: a format chunk (plain or extensible) and a data chunk of raw bytes.</summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, bool extensible = false, uint? dataSize = null)
    {
        // The extensible form adds 24 bytes to the 16 of the plain one: 2 for the extra size, 2
        // for the valid bits, 4 for the channel mask and 16 for the sub-format.
        var fmtSize = extensible ? 40 : 16;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(4 + 8 + fmtSize + 8 + data.Length);
        w.Write("WAVE"u8);
        w.Write("LIST"u8); w.Write(3); w.Write("abc\0"u8); // an odd-sized chunk to skip, with its pad byte
        w.Write("fmt "u8);
        w.Write(fmtSize);
        // An extensible file carries the marker 0xFFFE here, and the real format moves to the
        // first two bytes of the sub-format field written below. A decoder that looked only at
        // this tag would refuse it.
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extensible)
        {
            w.Write((short)22); w.Write((short)bits); w.Write(0);
            w.Write((short)format); w.Write(new byte[14]);
        }
        w.Write("data"u8);
        // The declared size can differ from the bytes that follow, which lets a test imitate a
        // file that was cut off.
        w.Write(dataSize ?? (uint)data.Length);
        w.Write(data);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes the low bytes of each value, lowest first, as WAV stores them. Negative numbers come
    /// out in two's complement: -32768 at width 2 becomes 00 80. The cast to byte drops the higher
    /// bits.
    /// </summary>
    private static byte[] Bytes(int width, params long[] values)
    {
        var b = new byte[values.Length * width];
        for (var i = 0; i < values.Length; i++)
            for (var k = 0; k < width; k++) b[i * width + k] = (byte)(values[i] >> (8 * k));
        return b;
    }

    private static byte[] Floats(params float[] values)
    {
        var b = new byte[values.Length * 4];
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), values[i]);
        return b;
    }

    /// <summary>
    /// Each row encodes the samples 0, -1, 0.5 and 1 as two stereo frames, so one set of
    /// expectations serves them all. 8-bit data is unsigned around 128, so 192 means 64/128 = 0.5.
    /// In the row with bad floats, NaN must become 0, while -3 and 9 are clamped to -1 and 1.
    /// </summary>
    public static TheoryData<string, byte[]> Formats => new()
    {
        { "8-bit", Wav(1, 2, 22050, 8, Bytes(1, 128, 0, 192, 255)) },
        { "16-bit", Wav(1, 2, 22050, 16, Bytes(2, 0, -32768, 16384, 32767)) },
        { "16-bit extensible", Wav(1, 2, 22050, 16, Bytes(2, 0, -32768, 16384, 32767), extensible: true) },
        { "24-bit", Wav(1, 2, 22050, 24, Bytes(3, 0, -8388608, 4194304, 8388607)) },
        { "float", Wav(3, 2, 22050, 32, Floats(0f, -1f, 0.5f, 1f)) },
        { "float, out of range and NaN cleaned", Wav(3, 2, 22050, 32, Floats(float.NaN, -3f, 0.5f, 9f)) },
        { "float extensible", Wav(3, 2, 22050, 32, Floats(0f, -1f, 0.5f, 1f), extensible: true) },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Wav_files_of_each_sample_format_read_as_the_same_samples(string what, byte[] file)
    {
        var clip = AudioFile.Decode(what, file);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(2, clip.Frames);
        var expected = new[] { 0f, -1f, 0.5f, 1f };
        for (var i = 0; i < 4; i++) Assert.Equal(expected[i], clip.Samples[i], 0.01f); // 8 bits reach 127/128 at most
    }

    [Fact]
    public void A_clip_written_as_wav_reads_back_to_16_bit_precision()
    {
        // The sine stays within 0.9, clear of the limits, so the only loss is rounding to 16 bits.
        // The comparison allows two steps of 1/32768.
        var samples = Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.05f) * 0.9f).ToArray();
        var clip = new AudioClip("tone", samples, 1, 22050);
        var back = AudioFile.Decode("tone", AudioFile.EncodeWav16(clip));
        Assert.Equal(clip.Frames, back.Frames);
        Assert.Equal(clip.SampleRate, back.SampleRate);
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], back.Samples[i], 2f / 32768f);
    }

    [Fact]
    public void A_data_chunk_longer_than_the_file_reads_the_whole_frames_that_are_there()
    {
        // 5 bytes of 16-bit stereo: one whole frame, the rest dropped
        var clip = AudioFile.Decode("cut", Wav(1, 2, 22050, 16, Bytes(1, 0, 0x40, 0, 0xC0, 7), dataSize: 1_000_000));
        Assert.Equal(1, clip.Frames);
        Assert.Equal(new[] { 0.5f, -0.5f }, clip.Samples);
    }

    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", "hello, this is not a sound"u8.ToArray() },
        { "PNG", new byte[] { 0x89, 0x50, 0x4E, 0x47, 13, 10, 26, 10, 0, 0, 0, 13 } },
        { "RIFF header only", "RIFF\0\0\0\0WAVE"u8.ToArray() },
        { "12-bit samples", Wav(1, 1, 22050, 12, new byte[6]) },
        { "A-law", Wav(6, 1, 8000, 8, new byte[4]) },
        { "no channels", Wav(1, 0, 22050, 16, new byte[4]) },
        { "no sample rate", Wav(1, 1, 0, 16, new byte[4]) },
        { "data before format", "RIFF\0\0\0\0WAVEdata\u0002\0\0\0\0\0"u8.ToArray() },
        { "chunk size past the end", "RIFF\0\0\0\0WAVEfmt \u00ff\u00ff\u00ff\u00ff"u8.ToArray() },
        { "OGG page header with garbage", "OggS\0\u0002garbage garbage garbage"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Data_that_is_not_a_sound_we_read_is_refused_as_invalid_data(string what, byte[] data)
    {
        // Both entry points must agree: Decode throws, while TryDecode returns false with a null
        // clip and an error text that contains the given name.
        Assert.Throws<InvalidDataException>(() => AudioFile.Decode(what, data));
        Assert.False(AudioFile.TryDecode(what, data, out var clip, out var error));
        Assert.Null(clip);
        Assert.Contains(what, error);
    }

    /// <summary>
    /// Reads from the output folder, so the fixture has to be copied there by the build.
    /// </summary>
    private static byte[] Ogg() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "tone.ogg"));

    [Fact]
    public void An_ogg_file_decodes_to_its_channels_rate_and_length()
    {
        // a quarter second of 440 Hz left and 660 Hz right
        var clip = AudioFile.Decode("tone", Ogg());
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(0.25f, clip.Length, 2);
        // The root mean square shows that real sound was decoded, not silence or noise at full
        // scale: 0.366 / 1.414 is about 0.26, inside the range allowed below.
        var rms = Math.Sqrt(clip.Samples.Select(s => (double)s * s).Average());
        Assert.InRange(rms, 0.2, 0.35); // 12000/32768 / sqrt(2)
    }

    [Fact]
    public void A_truncated_ogg_file_gives_a_shorter_clip_or_invalid_data_never_another_error()
    {
        var ogg = Ogg();
        // The cuts fall close to the start, in the middle and just before the end. Either result
        // is accepted, but an exception that escapes TryDecode fails the test.
        foreach (var cut in new[] { 30, ogg.Length / 2, ogg.Length - 100 })
        {
            var ok = AudioFile.TryDecode("cut", ogg[..cut], out var clip, out _);
            if (ok) Assert.True(clip!.Length < 0.26f);
        }
    }

    [Fact]
    public void A_missing_file_is_invalid_data_and_a_clip_takes_its_file_name()
    {
        // The random suffix keeps parallel runs out of each other's folder, and the finally block
        // deletes it even when an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "crayons-audio-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            Assert.Throws<InvalidDataException>(() => AudioFile.Load(Path.Combine(dir, "none.wav")));
            var path = Path.Combine(dir, "pop.wav");
            // The clip is called x when it is encoded, so the name pop can only come from the file
            // name, without its extension.
            File.WriteAllBytes(path, AudioFile.EncodeWav16(new AudioClip("x", new float[10], 1, 22050)));
            Assert.Equal("pop", AudioFile.Load(path).Name);
        }
        finally { Directory.Delete(dir, true); }
    }
}

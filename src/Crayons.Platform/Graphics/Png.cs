/*
 * Writes textures as PNG files and reads PNG files back into pixels. Encode filters rows into a
 * batch buffer, deflates them into a single IDAT chunk and fills in that chunk's length and
 * checksum once the compressed size is known. TryDecode wraps Decode, which first walks and checks
 * the chunks up to IEND, then inflates the joined IDAT data band by band, undoes the row filters
 * and converts the rows to Color32. Both directions predict a row from the unfiltered row above it
 * in file order, with zeros above the first. Calls share no mutable state: working buffers are
 * rented per call and returned in finally blocks.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Crayons.Platform;

/// <summary>How the encoder predicts each row before compression (the five PNG row filters,
/// or a per-row choice among them).</summary>
public enum PngFilter { None = 0, Sub = 1, Up = 2, Average = 3, Paeth = 4, Adaptive = 5 }

/// <summary>
/// Our PNG codec. The encoder writes a texture's whole pixels as 8-bit RGBA; the decoder reads
/// every 8-bit PNG that is not interlaced and hands the rest (16-bit, fewer than 8 bits,
/// interlaced) to the general decoder. PNG stores rows top-down and textures count them
/// bottom-up, so both directions flip the rows; a round trip is exact pixel for pixel.
/// </summary>
public static class Png
{
    internal static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Settings chosen by the codec benchmark on painted line textures: rows predicted from the
    /// row above, which turns white areas and the brush's vertical runs into zeros, then a fast
    /// deflate level that still finds those runs.
    /// </summary>
    public const PngFilter DefaultFilter = PngFilter.Up;
    public const int DefaultLevel = 2;

    /// <summary>
    /// The length test comes first, so data shorter than the signature gives false instead of a
    /// slice that throws.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    public static byte[] Encode(Texture2D texture) => Encode(texture, DefaultFilter, DefaultLevel);

    /// <summary>Encodes with a given row filter and deflate level (0 to 9); the benchmark compares them.</summary>
    public static byte[] Encode(Texture2D texture, PngFilter filter, int level)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var w = texture.Width;
        var h = texture.Height;
        var stride = w * 4;
        var pixels = texture.RawBytes;

        // The capacity is only a first guess, a sixteenth of the raw size but at least 4096 bytes;
        // the stream grows when the deflated data needs more.
        using var ms = new MemoryStream(Math.Max(4096, stride * h / 16));
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], h);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        // Compression method, filter method and interlacing, in that order. Zero stands for
        // deflate, the standard row filters and no interlacing, and Decode refuses other values
        // for the first two.
        ihdr[10] = ihdr[11] = ihdr[12] = 0;
        WriteChunk(ms, "IHDR"u8, ihdr);

        // The compressed size is unknown until deflate has finished, so the chunk begins with a
        // zero length that is overwritten at this offset later.
        var idatStart = (int)ms.Position;
        ms.Write([0, 0, 0, 0, (byte)'I', (byte)'D', (byte)'A', (byte)'T']);

        // Rows are filtered into a batch buffer and handed to deflate several at a time.
        var rowsPerBatch = Math.Max(1, (64 * 1024) / (stride + 1));
        // A rented array can be longer than asked for and hold old bytes, so the code below slices
        // it to exact lengths. With a width of 100 the stride is 400, a filtered row takes 401
        // bytes, and a batch holds 65536 / 401 = 163 rows, or 65363 bytes.
        var batch = ArrayPool<byte>.Shared.Rent(rowsPerBatch * (stride + 1));
        // Five strides, because FilterRow puts the candidate for filter f at offset f * stride.
        var scratch = filter == PngFilter.Adaptive ? ArrayPool<byte>.Shared.Rent(stride * 5) : null;
        var zero = ArrayPool<byte>.Shared.Rent(stride);
        try
        {
            // PNG defines the row above the first one as zeros, and a rented array does not come
            // cleared.
            zero.AsSpan(0, stride).Clear();
            // Disposing the ZLibStream writes the last deflate block and the zlib checksum, so
            // this block must close before the end position is read. leaveOpen keeps ms usable for
            // the chunk's CRC and IEND.
            using (var z = new ZLibStream(ms, new ZLibCompressionOptions { CompressionLevel = Math.Clamp(level, 0, 9) }, leaveOpen: true))
            {
                var used = 0;
                for (var r = 0; r < h; r++)
                {
                    // File row r is texture row h - 1 - r, and the file row above it lies one row
                    // later in memory. With h = 3 and r = 1, cur is texture row 1 and prev is
                    // texture row 2.
                    var cur = pixels.Slice((h - 1 - r) * stride, stride);
                    var prev = r == 0 ? zero.AsSpan(0, stride) : pixels.Slice((h - r) * stride, stride);
                    var outRow = batch.AsSpan(used, stride + 1);
                    FilterRow(filter, cur, prev, outRow, scratch);
                    used += stride + 1;
                    // Flushes as soon as one more row would not fit, so outRow always has room; a
                    // partly filled last batch is written after the loop.
                    if (used + stride + 1 > rowsPerBatch * (stride + 1))
                    {
                        z.Write(batch, 0, used);
                        used = 0;
                    }
                }
                if (used > 0) z.Write(batch, 0, used);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(batch);
            ArrayPool<byte>.Shared.Return(zero);
            if (scratch is not null) ArrayPool<byte>.Shared.Return(scratch);
        }

        var idatEnd = (int)ms.Position;
        // GetBuffer gives the stream's own array without a copy, including spare space past the
        // written data, so the slices below are bounded by idatEnd. A later write may move the
        // stream to a larger array, so buf must be patched and read before the CRC is written.
        var buf = ms.GetBuffer();
        // The length field counts the data alone, without the 8 bytes of length and type. IDAT
        // starts at 33, after the signature and a 25-byte IHDR chunk; with 100 compressed bytes
        // idatEnd is 141, the length is 141 - 33 - 8 = 100, and the CRC covers 104 bytes, type and
        // data.
        BinaryPrimitives.WriteInt32BigEndian(buf.AsSpan(idatStart), idatEnd - idatStart - 8);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(buf.AsSpan(idatStart + 4, idatEnd - idatStart - 4)));
        ms.Write(crc);
        WriteChunk(ms, "IEND"u8, []);
        return ms.ToArray();
    }

    private static void WriteChunk(MemoryStream ms, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        type.CopyTo(head[4..]);
        ms.Write(head);
        ms.Write(data);
        // The checksum covers type and data but not the length. Append continues over the second
        // span, so the two need not be joined in a buffer first.
        var crc = Crc32.Append(Crc32.Compute(type), data);
        BinaryPrimitives.WriteUInt32BigEndian(head, crc);
        ms.Write(head[..4]);
    }

    // ---- row filters (4 bytes per pixel) ----

    private static void FilterRow(PngFilter filter, ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> outRow, byte[]? scratch)
    {
        if (filter != PngFilter.Adaptive)
        {
            // The enum values None to Paeth are the filter numbers PNG stores in front of a row,
            // so the cast is the file format; renumbering them would break the output.
            outRow[0] = (byte)filter;
            ApplyFilter(filter, cur, prev, outRow[1..]);
            return;
        }
        // The usual heuristic: the filter whose output, read as signed bytes, sums smallest.
        var n = cur.Length;
        var best = PngFilter.None;
        // The unfiltered row sets the mark to beat. The comparison below is strict, so on a tie
        // the lower filter number stays.
        var bestSum = SumAbs(cur);
        for (var f = PngFilter.Sub; f <= PngFilter.Paeth; f++)
        {
            var cand = scratch.AsSpan(((int)f) * n, n);
            ApplyFilter(f, cur, prev, cand);
            var s = SumAbs(cand);
            if (s < bestSum) { bestSum = s; best = f; }
        }
        outRow[0] = (byte)best;
        if (best == PngFilter.None) cur.CopyTo(outRow[1..]);
        else scratch.AsSpan(((int)best) * n, n).CopyTo(outRow[1..]);
    }

    /// <summary>
    /// Measures how far bytes are from zero when differences wrap: 3 counts 3, and 253, which is -3
    /// wrapped, counts 3 too.
    /// </summary>
    private static long SumAbs(ReadOnlySpan<byte> row)
    {
        long s = 0;
        foreach (var b in row) s += b < 128 ? b : 256 - b;
        return s;
    }

    /// <summary>
    /// Writes only the filtered bytes; the caller puts the filter number in front. Both cur and
    /// prev are raw pixel rows, never filtered ones, since the decoder predicts from restored
    /// bytes. Differences wrap modulo 256, and the left neighbour of a byte is the same channel 4
    /// bytes earlier.
    /// </summary>
    private static void ApplyFilter(PngFilter f, ReadOnlySpan<byte> cur, ReadOnlySpan<byte> prev, Span<byte> dst)
    {
        var n = cur.Length;
        switch (f)
        {
            case PngFilter.None:
                cur.CopyTo(dst);
                break;
            case PngFilter.Sub:
                // The first pixel has no left neighbour, which counts as zero, so it is copied
                // unchanged.
                cur[..4].CopyTo(dst);
                Subtract(cur[4..], cur[..(n - 4)], dst[4..]);
                break;
            case PngFilter.Up:
                Subtract(cur, prev, dst);
                break;
            case PngFilter.Average:
                for (var i = 0; i < 4; i++) dst[i] = (byte)(cur[i] - (prev[i] >> 1));
                // The sum is taken as an int and so keeps its ninth bit before halving. With left
                // 200 and above 100 the prediction is 300 >> 1 = 150, and a byte of 140 is stored
                // as -10, wrapped to 246.
                for (var i = 4; i < n; i++) dst[i] = (byte)(cur[i] - ((cur[i - 4] + prev[i]) >> 1));
                break;
            case PngFilter.Paeth:
                // With left and upper left both zero, the Paeth predictor comes out as the byte
                // above, so it is subtracted directly.
                for (var i = 0; i < 4; i++) dst[i] = (byte)(cur[i] - prev[i]);
                for (var i = 4; i < n; i++) dst[i] = (byte)(cur[i] - Paeth(cur[i - 4], prev[i], prev[i - 4]));
                break;
        }
    }

    /// <summary>
    /// Subtracts byte by byte with wrap-around, so 3 - 5 gives 254. Whole vectors are done first
    /// and the scalar loop finishes the remainder, or does the whole row without hardware vectors;
    /// b and dst must be at least as long as a.
    /// </summary>
    private static void Subtract(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> dst)
    {
        var n = a.Length;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var step = Vector<byte>.Count;
            for (; i + step <= n; i += step)
                (new Vector<byte>(a[i..]) - new Vector<byte>(b[i..])).CopyTo(dst[i..]);
        }
        for (; i < n; i++) dst[i] = (byte)(a[i] - b[i]);
    }

    /// <summary>
    /// Returns whichever of left (a), above (b) and upper left (c) lies nearest to a + b - c. Ties
    /// go to a, then b, then c, an order encoder and decoder must share or the rows would not
    /// restore. For a = 90, b = 105, c = 100 the estimate is 95 and the distances are 5, 10 and 5,
    /// so a wins over c.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    // ---- decoding ----

    /// <summary>
    /// Decodes a PNG into pixels, bottom row first. False, with a reason, for anything that is
    /// not a whole, valid PNG, or whose sides exceed <paramref name="maxSide"/>; never throws.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, int maxSide, out int width, out int height,
        out Color32[]? pixels, out string? error)
    {
        width = height = 0;
        pixels = null;
        try
        {
            return Decode(data, maxSide, out width, out height, out pixels, out error);
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            // Decode writes straight into these out parameters and may have set the size from the
            // header before it threw, so they are cleared again. When Decode returns false by
            // itself its values pass through, so callers should go by the result and not by the
            // size.
            width = height = 0;
            pixels = null;
            error = "corrupt image data: " + ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Collects and checks chunks first and touches pixel data only after IEND, so a cut-off file
    /// is refused before pixel memory is allocated. On this decoder's own path pixels is assigned
    /// at the very end, so a failure never hands out a half-filled image.
    /// </summary>
    private static bool Decode(ReadOnlySpan<byte> data, int maxSide, out int width, out int height,
        out Color32[]? pixels, out string? error)
    {
        width = height = 0;
        pixels = null;
        if (!IsPng(data)) { error = "not a PNG"; return false; }

        int depth = 0, colorType = 0, interlace = 0;
        var seenHeader = false;
        var seenEnd = false;
        ReadOnlySpan<byte> palette = default;
        ReadOnlySpan<byte> trns = default;
        // IDAT bodies together are shorter than the file, so this capacity is enough without
        // regrowing.
        var idat = new ArrayBufferWriter<byte>(Math.Max(256, data.Length));

        var pos = 8;
        while (!seenEnd)
        {
            // A chunk takes 12 bytes besides its body: length, type and CRC, 4 each.
            if (pos + 12 > data.Length) { error = "the file ends early"; return false; }
            var len = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The test above has made data.Length - pos - 12 non-negative, so the cast to uint is
            // exact, and comparing against the remaining space avoids an overflow in pos + len. In
            // a 100-byte file at pos 33 the body may have at most 55 bytes.
            if (len > int.MaxValue || len > (uint)(data.Length - pos - 12)) { error = "the file ends early"; return false; }
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, (int)len);
            // Bit 0x20 of the first letter is clear, meaning upper case, for critical chunks. tRNS
            // is optional by that rule but changes pixels, so its checksum is verified as well;
            // other optional chunks are not checked.
            var critical = (type[0] & 0x20) == 0 || type.SequenceEqual("tRNS"u8);
            if (critical && Crc32.Compute(data.Slice(pos + 4, (int)len + 4)) != BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)len)..]))
            {
                error = "a damaged chunk";
                return false;
            }
            pos += 12 + (int)len;

            // IHDR has to come first, since another chunk before it ends in "no header". IDAT
            // bodies are joined in file order, palette and trns stay views into data, and optional
            // chunks not named here are passed over.
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len != 13) { error = "a bad header"; return false; }
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                interlace = body[12];
                // The sides are read as signed ints, so a stored value of 2^31 or more turns
                // negative and is refused here.
                if (width <= 0 || height <= 0 || body[10] != 0 || body[11] != 0 || interlace > 1 || !ValidDepth(colorType, depth))
                {
                    error = "a bad header";
                    return false;
                }
                // Checked before pixel memory is allocated, and it also bounds the int arithmetic
                // further down: at ImageCodec.MaxSide the image has 4096 * 4096 = 16777216 pixels,
                // or 67108864 bytes.
                if (width > maxSide || height > maxSide) { error = $"the image is {width}x{height}, over the {maxSide}x{maxSide} limit"; return false; }
                seenHeader = true;
            }
            else if (!seenHeader) { error = "no header"; return false; }
            else if (type.SequenceEqual("PLTE"u8)) palette = body;
            else if (type.SequenceEqual("tRNS"u8)) trns = body;
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) seenEnd = true;
            else if ((type[0] & 0x20) == 0) { error = "an unknown critical chunk"; return false; }
        }
        if (idat.WrittenCount == 0) { error = "no image data"; return false; }
        if (colorType == 3 && (palette.Length == 0 || palette.Length % 3 != 0)) { error = "a missing palette"; return false; }

        // The general decoder gets the whole file, not the joined IDAT data, and only after the
        // chunk checks above have passed.
        if (depth != 8 || interlace != 0)
            return ImageCodec.TryDecodeGeneral(data, maxSide, out width, out height, out pixels, out error);

        // Bytes per pixel, which is also how far back the left neighbour lies for the row filters.
        // The default arm is RGBA, because ValidDepth has already refused colour types outside 0,
        // 2, 3, 4 and 6.
        var bpp = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var stride = width * bpp;
        // The array may hold garbage at first; that is acceptable because it is handed out only
        // after the loop below has written the full height.
        var result = GC.AllocateUninitializedArray<Color32>(width * height);
        var resultBytes = MemoryMarshal.AsBytes(result.AsSpan());

        // Inflated a band of rows at a time: few calls into deflate, and a band small enough to
        // stay in the cache while its rows are unfiltered (in place, each against the row above
        // it, already unfiltered) and copied out.
        MemoryMarshal.TryGetArray(idat.WrittenMemory, out var compressed);
        using var input = new MemoryStream(compressed.Array!, compressed.Offset, compressed.Count, writable: false);
        using var z = new ZLibStream(input, CompressionMode.Decompress);
        var rowLength = stride + 1;
        var bandRows = Math.Max(1, 64 * 1024 / rowLength);
        // The first stride bytes hold the unfiltered row above the band, and the band follows with
        // a filter byte before each row. An RGB image 1000 wide has a stride of 3000 and rows of
        // 3001 bytes, so a band is 21 rows and the buffer 3000 + 63021 = 66021 bytes.
        var buffer = ArrayPool<byte>.Shared.Rent(stride + bandRows * rowLength);
        try
        {
            var above = buffer.AsSpan(0, stride);
            above.Clear();
            var band = buffer.AsSpan(stride, bandRows * rowLength);
            for (var r0 = 0; r0 < height; r0 += bandRows)
            {
                var rows = Math.Min(bandRows, height - r0);
                var bytes = rows * rowLength;
                // A single read from a ZLibStream may return less than asked, so this keeps
                // reading until the band is full. Running out of data comes back as a short count,
                // not an exception.
                if (z.ReadAtLeast(band[..bytes], bytes, throwOnEndOfStream: false) < bytes)
                {
                    error = "the image data ends early";
                    return false;
                }
                ReadOnlySpan<byte> prev = above;
                for (var k = 0; k < rows; k++)
                {
                    var r = r0 + k;
                    var filter = band[k * rowLength];
                    var row = band.Slice(k * rowLength + 1, stride);
                    if (colorType == 6)
                    {
                        // RGBA rows land straight in the texture; the row above is the one just written there.
                        var dst = resultBytes.Slice((height - 1 - r) * stride, stride);
                        if (!UnfilterInto(filter, row, prev, dst)) { error = "a bad row filter"; return false; }
                        // The band still holds this row's filtered bytes, so the next row must
                        // predict from the restored copy in the texture.
                        prev = dst;
                        continue;
                    }
                    // Unfiltering has to come before Expand, and the next row predicts from these
                    // restored file bytes, not from the expanded pixels.
                    if (!Unfilter(filter, row, prev, bpp)) { error = "a bad row filter"; return false; }
                    if (!Expand(colorType, row, result.AsSpan((height - 1 - r) * width, width), palette, trns, out error)) return false;
                    prev = row;
                }
                // The next read overwrites the band, so its last restored row is saved for the
                // first row of the following band.
                prev.CopyTo(above);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        pixels = result;
        error = null;
        return true;
    }

    /// <summary>
    /// Adds with wrap-around, undoing Subtract. dst may be the same memory as a, as in Unfilter,
    /// since both loops read a position before writing it.
    /// </summary>
    private static void AddRows(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> dst)
    {
        var n = a.Length;
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var step = Vector<byte>.Count;
            for (; i + step <= n; i += step)
                (new Vector<byte>(a[i..]) + new Vector<byte>(b[i..])).CopyTo(dst[i..]);
        }
        for (; i < n; i++) dst[i] = (byte)(a[i] + b[i]);
    }

    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>An RGBA row unfiltered from <paramref name="src"/> straight into <paramref name="dst"/>, without a copy first.</summary>
    private static bool UnfilterInto(byte filter, ReadOnlySpan<byte> src, ReadOnlySpan<byte> prev, Span<byte> dst)
    {
        switch (filter)
        {
            case 0: src.CopyTo(dst); return true;
            case 1:
                {
                    var s = MemoryMarshal.Cast<byte, uint>(src);
                    var d = MemoryMarshal.Cast<byte, uint>(dst);
                    // Zero stands in for the missing left neighbour, so the first pixel comes out
                    // unchanged.
                    var left = 0u;
                    for (var i = 0; i < s.Length; i++)
                    {
                        // Adds the low seven bits of the four bytes, then puts the top bits in by
                        // xor, so no carry crosses into the next byte. For a byte 0xF0 with left
                        // 0x20: 0x70 + 0x20 = 0x90, the top bits differ and give 0x80, and 0x90 ^
                        // 0x80 = 0x10, which is 0x110 cut to a byte.
                        var v = s[i];
                        // a bytewise add without carries between bytes
                        left = ((v & 0x7F7F7F7Fu) + (left & 0x7F7F7F7Fu)) ^ ((v ^ left) & 0x80808080u);
                        d[i] = left;
                    }
                    return true;
                }
            case 2: AddRows(src, prev, dst); return true;
            case 3: UnfilterAverage4(src, prev, dst); return true;
            case 4: UnfilterPaeth4(src, prev, dst); return true;
            default: return false;
        }
    }

    /// <summary>
    /// Restores a row in place; prev must already be restored. A filter number above 4 gives false,
    /// which Decode reports as a bad row filter.
    /// </summary>
    private static bool Unfilter(byte filter, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        var n = cur.Length;
        switch (filter)
        {
            case 0:
                return true;
            case 1:
                if (bpp == 4)
                {
                    // Four channels at once: a bytewise add without carries between bytes.
                    var px = MemoryMarshal.Cast<byte, uint>(cur);
                    var left = px[0];
                    for (var i = 1; i < px.Length; i++)
                    {
                        var v = px[i];
                        left = (((v & 0x7F7F7F7Fu) + (left & 0x7F7F7F7Fu)) ^ ((v ^ left) & 0x80808080u));
                        px[i] = left;
                    }
                }
                else
                {
                    // Must run from left to right, because cur[i - bpp] has to be the restored
                    // byte and not the stored one. The first pixel has no left neighbour and stays
                    // as it is.
                    for (var i = bpp; i < n; i++) cur[i] = (byte)(cur[i] + cur[i - bpp]);
                }
                return true;
            case 2:
                AddRows(cur, prev, cur);
                return true;
            case 3:
                if (bpp == 4) { UnfilterAverage4(cur, prev, cur); return true; }
                for (var i = 0; i < bpp; i++) cur[i] = (byte)(cur[i] + (prev[i] >> 1));
                // The reverse of the encoder's step: a stored 246 with left 200 and above 100
                // gives 246 + 150 = 396, which wraps to 140.
                for (var i = bpp; i < n; i++) cur[i] = (byte)(cur[i] + ((cur[i - bpp] + prev[i]) >> 1));
                return true;
            case 4:
                if (bpp == 4) { UnfilterPaeth4(cur, prev, cur); return true; }
                for (var i = 0; i < bpp; i++) cur[i] = (byte)(cur[i] + prev[i]);
                for (var i = bpp; i < n; i++) cur[i] = (byte)(cur[i] + Paeth(cur[i - bpp], prev[i], prev[i - bpp]));
                return true;
            default:
                return false;
        }
    }

    // Each pixel depends on the one to its left, so these run pixel by pixel, with the four
    // channels of a pixel side by side in one vector.
    private static Vector128<short> Widen(uint pixel) => Vector128.WidenLower(Vector128.CreateScalar(pixel).AsByte()).AsInt16();

    /// <summary>
    /// The reverse of Widen: the low bytes of the first four lanes become one pixel again. The
    /// other four lanes are zero and are dropped by ToScalar.
    /// </summary>
    private static uint Narrow(Vector128<short> v) => Vector128.Narrow(v.AsUInt16() & Vector128.Create((ushort)0xFF), Vector128<ushort>.Zero).AsUInt32().ToScalar();

    // The left neighbour a is the only thing one pixel waits on: it stays in its widened form
    // (masked back to bytes) instead of going to a byte and back, and what depends on the row
    // above alone (b, c and |b - c|) is worked out beside that chain.
    private static void UnfilterPaeth4(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> into)
    {
        var cur = MemoryMarshal.Cast<byte, uint>(row);
        var up = MemoryMarshal.Cast<byte, uint>(above);
        var dst = MemoryMarshal.Cast<byte, uint>(into);
        var mask = Vector128.Create((short)0xFF);
        // Left and upper left start at zero, as they do for the first pixel of a row.
        var a = Vector128<short>.Zero;
        var c = Vector128<short>.Zero;
        for (var i = 0; i < cur.Length; i++)
        {
            var b = Widen(up[i]);
            // With p = a + b - c, the distances of Paeth shorten to |p - a| = |b - c|, |p - b| =
            // |a - c| and |p - c| = |(a - c) + (b - c)|. They reach at most 510, which fits a
            // 16-bit lane. For a = 90, b = 105, c = 100 they are 5, 10 and 5.
            var bc = b - c;
            var pa = Vector128.Abs(bc);
            var ac = a - c;
            var pb = Vector128.Abs(ac);
            var pc = Vector128.Abs(ac + bc);
            // The same tie order as the scalar Paeth, decided per channel: a first, then b, else
            // c.
            var useA = Vector128.LessThanOrEqual(pa, pb) & Vector128.LessThanOrEqual(pa, pc);
            var useB = Vector128.LessThanOrEqual(pb, pc);
            var pred = Vector128.ConditionalSelect(useA, a, Vector128.ConditionalSelect(useB, b, c));
            // The mask wraps the sum to a byte, which also keeps a within 0 to 255 for the next
            // pixel's prediction.
            a = (Widen(cur[i]) + pred) & mask;
            dst[i] = Narrow(a);
            // The pixel above this one is the upper left of the next, so its widened form is
            // reused.
            c = b;
        }
    }

    private static void UnfilterAverage4(ReadOnlySpan<byte> row, ReadOnlySpan<byte> above, Span<byte> into)
    {
        var cur = MemoryMarshal.Cast<byte, uint>(row);
        var up = MemoryMarshal.Cast<byte, uint>(above);
        var dst = MemoryMarshal.Cast<byte, uint>(into);
        var mask = Vector128.Create((short)0xFF);
        var a = Vector128<short>.Zero;
        for (var i = 0; i < cur.Length; i++)
        {
            // Left plus above can reach 510, which would not fit a byte but does fit the 16-bit
            // lanes, so halving loses only the fraction; the mask then wraps the result to a byte.
            a = (Widen(cur[i]) + Vector128.ShiftRightLogical(a + Widen(up[i]), 1)) & mask;
            dst[i] = Narrow(a);
        }
    }

    /// <summary>
    /// Turns one restored row into dst.Length pixels. RGBA rows do not come through here, as Decode
    /// writes them directly.
    /// </summary>
    private static bool Expand(int colorType, ReadOnlySpan<byte> row, Span<Color32> dst, ReadOnlySpan<byte> palette,
        ReadOnlySpan<byte> trns, out string? error)
    {
        error = null;
        switch (colorType)
        {
            case 0:
                {
                    // Without a usable tRNS chunk the key is -1, which no byte can equal, so the
                    // row stays opaque.
                    var key = trns.Length >= 2 ? BinaryPrimitives.ReadUInt16BigEndian(trns) : -1;
                    for (var i = 0; i < dst.Length; i++)
                    {
                        var g = row[i];
                        dst[i] = new Color32(g, g, g, g == key ? (byte)0 : (byte)255);
                    }
                    return true;
                }
            case 2:
                {
                    // A pixel becomes transparent only when its three channels all match the key;
                    // the colour itself is kept.
                    var hasKey = trns.Length >= 6;
                    int kr = hasKey ? BinaryPrimitives.ReadUInt16BigEndian(trns) : -1;
                    int kg = hasKey ? BinaryPrimitives.ReadUInt16BigEndian(trns[2..]) : -1;
                    int kb = hasKey ? BinaryPrimitives.ReadUInt16BigEndian(trns[4..]) : -1;
                    for (var i = 0; i < dst.Length; i++)
                    {
                        byte r = row[3 * i], g = row[3 * i + 1], b = row[3 * i + 2];
                        dst[i] = new Color32(r, g, b, r == kr && g == kg && b == kb ? (byte)0 : (byte)255);
                    }
                    return true;
                }
            case 3:
                {
                    var entries = palette.Length / 3;
                    for (var i = 0; i < dst.Length; i++)
                    {
                        int k = row[i];
                        // An 8-bit index can point past a short palette, so it is checked before
                        // the lookup: 48 palette bytes make 16 entries, and index 16 is refused.
                        if (k >= entries) { error = "a colour outside the palette"; return false; }
                        // tRNS may list fewer alphas than the palette has colours; entries past
                        // its end are opaque.
                        dst[i] = new Color32(palette[3 * k], palette[3 * k + 1], palette[3 * k + 2], k < trns.Length ? trns[k] : (byte)255);
                    }
                    return true;
                }
            case 4:
                for (var i = 0; i < dst.Length; i++)
                {
                    var g = row[2 * i];
                    dst[i] = new Color32(g, g, g, row[2 * i + 1]);
                }
                return true;
            default:
                error = "an unknown colour type";
                return false;
        }
    }
}

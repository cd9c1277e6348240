/*
 * Builds a font in memory so that text tests depend on known metrics and not on a font file. Build
 * fills the four tables, then lays them out behind a table directory; Load passes the bytes to the
 * real font reader. Numbers are written big-endian, as the font format demands, and fields left at
 * zero are simply not written.
 */
using System.Buffers.Binary;

namespace Crayons.Platform.Tests.Text;

/// <summary>
/// Writes the smallest font file the metrics reader needs: 1000 units per em, ascent 800,
/// descent 200, no gap (line height 1 em), and a format-12 character map.
/// </summary>
internal static class TinyFont
{
    public static readonly (int cp, ushort advance)[] Default = [('A', 500), ('B', 600), ('中', 1000), ('文', 1000), (' ', 250)];

    /// <summary>
    /// Called without characters, it uses the default set.
    /// </summary>
    public static Font Load(params (int cp, ushort advance)[] chars) => Font.Load("tiny", Build(chars.Length == 0 ? Default : chars));

    public static byte[] Build((int cp, ushort advance)[] chars)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        // One more metric than there are characters, because glyph 0 is kept for the missing glyph
        // and character i maps to glyph i + 1.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)(chars.Length + 1));
        var hmtx = new byte[(chars.Length + 1) * 4];
        BinaryPrimitives.WriteUInt16BigEndian(hmtx, 500);
        for (var i = 0; i < chars.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan((i + 1) * 4), chars[i].advance);
        // 12 bytes for the header and its one encoding record, 16 for the subtable header, and 12
        // for each group.
        var cmap = new byte[12 + 16 + chars.Length * 12];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), 3);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), 10);
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        var sub = cmap.AsSpan(12);
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub[4..], (uint)(16 + chars.Length * 12));
        BinaryPrimitives.WriteUInt32BigEndian(sub[12..], (uint)chars.Length);
        for (var i = 0; i < chars.Length; i++)
        {
            var g = sub[(16 + i * 12)..];
            // Start and end code are the same, so each group covers a single character.
            BinaryPrimitives.WriteUInt32BigEndian(g, (uint)chars[i].cp);
            BinaryPrimitives.WriteUInt32BigEndian(g[4..], (uint)chars[i].cp);
            BinaryPrimitives.WriteUInt32BigEndian(g[8..], (uint)(i + 1));
        }
        var tables = new (string tag, byte[] data)[] { ("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx) };
        // Tables start on 4-byte boundaries, so each length is rounded up: the 54 bytes of head
        // take 56.
        var size = 12 + tables.Length * 16 + tables.Sum(t => (t.data.Length + 3) & ~3);
        var file = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(file, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(4), (ushort)tables.Length);
        var at = 12 + tables.Length * 16;
        for (var i = 0; i < tables.Length; i++)
        {
            var rec = file.AsSpan(12 + i * 16);
            System.Text.Encoding.ASCII.GetBytes(tables[i].tag).CopyTo(rec);
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            // The directory records the true length, without the padding; only the running offset
            // includes it.
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].data.Length);
            tables[i].data.CopyTo(file, at);
            at += (tables[i].data.Length + 3) & ~3;
        }
        return file;
    }
}

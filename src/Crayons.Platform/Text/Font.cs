/*
 * Turns the bytes of a font file into a codepoint-to-glyph map, a table of advances and line
 * metrics, which text layout then queries. Loading runs the whole parse once: it finds the tables,
 * reads the scale and line metrics, then the advances, and last hands the best character map to
 * the parser for its format. Queries afterwards are lookups in what the parse stored. Offsets are
 * not checked one by one; a read past the end throws, and loading reports that as invalid data.
 */
using System.Buffers.Binary;

namespace Crayons.Platform;

/// <summary>
/// A TrueType/OpenType font read for its metrics: which characters it has, their advances and
/// the line metrics, all in em units (1 = the font size). Layout and bounds work headless from
/// these; the window side rasterizes the glyphs from <see cref="Data"/>. A character the font
/// lacks is reported, never drawn as another glyph.
/// </summary>
public sealed class Font
{
    /// <summary>The name text meshes use when they name no font.</summary>
    public const string DefaultName = "default";

    private readonly Dictionary<int, ushort> _glyphs = new();
    /// <summary>
    /// Indexed by glyph, in font units; stays empty when the file has no hmtx table, and Advance
    /// then gives 0.5 em for a mapped character.
    /// </summary>
    private ushort[] _advances = [];
    private float _unitsPerEm = 1000f;

    private Font(string name, byte[] data)
    {
        Name = name;
        Data = data;
    }

    public string Name { get; }

    /// <summary>The font file itself.</summary>
    public byte[] Data { get; }

    public float Ascent { get; private set; }
    public float Descent { get; private set; }
    public float LineGap { get; private set; }
    public float LineHeight => Ascent + Descent + LineGap;
    public int CharacterCount => _glyphs.Count;

    public static Font Load(string name, byte[] data)
    {
        var f = new Font(name, data);
        // These exception types are what reads outside the array and the parser's own checks
        // throw, so callers see a single InvalidDataException for a malformed file.
        try { f.Parse(); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"font '{name}' is not a readable TrueType/OpenType file: {ex.Message}", ex);
        }
        return f;
    }

    public static Font Load(string path) => Load(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Whitespace and line breaks count as present; they draw nothing.</summary>
    public bool CanShow(int codepoint) => codepoint is '\n' or '\r' or '\t' or ' ' || HasGlyph(codepoint);

    /// <summary>The distinct characters of a text (markup included as written) that the font lacks.</summary>
    public List<string> MissingCharacters(string text)
    {
        var missing = new List<string>();
        // Going by runes keeps a surrogate pair together as one character; an unpaired surrogate
        // is enumerated as U+FFFD.
        foreach (var rune in text.EnumerateRunes())
        {
            if (CanShow(rune.Value)) continue;
            var s = rune.ToString();
            if (!missing.Contains(s)) missing.Add(s);
        }
        return missing;
    }

    /// <summary>The advance of a character in em; a missing one advances nothing.</summary>
    public float Advance(int codepoint)
    {
        if (!_glyphs.TryGetValue(codepoint, out var g))
            return codepoint == ' ' ? 0.25f : 0f;
        if (_advances.Length == 0) return 0.5f;
        // Glyphs past the end of the table share its last advance, as in fonts that store a common
        // width once: with 3 entries, glyph 7 uses entry 2.
        return _advances[Math.Min(g, _advances.Length - 1)] / _unitsPerEm;
    }

    // ---- the sfnt tables this needs: head, hhea, hmtx, cmap ----

    private void Parse()
    {
        var d = Data;
        if (d.Length < 12) throw new InvalidDataException("too short");
        var offset = 0;
        var tag = U32(d, 0);
        if (tag == 0x74746366) offset = (int)U32(d, 12); // 'ttcf': the first font of a collection
        var numTables = U16(d, offset + 4);
        var tables = new Dictionary<string, int>();
        for (var i = 0; i < numTables; i++)
        {
            // Table records are 16 bytes and follow a 12-byte header; the table offset at byte 8
            // counts from the start of the file, so the collection offset is not added to it.
            var rec = offset + 12 + i * 16;
            var name = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            tables[name] = (int)U32(d, rec + 8);
        }
        if (!tables.TryGetValue("head", out var head) || !tables.TryGetValue("hhea", out var hhea) || !tables.TryGetValue("cmap", out var cmap))
            throw new InvalidDataException("missing head, hhea or cmap");
        _unitsPerEm = U16(d, head + 18);
        if (_unitsPerEm <= 0) throw new InvalidDataException("bad units per em");
        Ascent = (short)U16(d, hhea + 4) / _unitsPerEm;
        // The file stores depth below the baseline as a negative number; negating it lets
        // LineHeight add it. With 1000 units per em, -200 becomes 0.2.
        Descent = -(short)U16(d, hhea + 6) / _unitsPerEm;
        LineGap = (short)U16(d, hhea + 8) / _unitsPerEm;
        var numHMetrics = U16(d, hhea + 34);
        if (tables.TryGetValue("hmtx", out var hmtx))
        {
            _advances = new ushort[numHMetrics];
            // Each entry is 4 bytes, the advance and then a side bearing, which is skipped.
            for (var i = 0; i < numHMetrics; i++) _advances[i] = U16(d, hmtx + i * 4);
        }
        ParseCmap(d, cmap);
    }

    private void ParseCmap(byte[] d, int cmap)
    {
        var n = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (var i = 0; i < n; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(d, rec);
            var encoding = U16(d, rec + 2);
            var sub = cmap + (int)U32(d, rec + 4);
            var format = U16(d, sub);
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (0, _, 12) => 3,
                (3, 1, 4) or (0, _, 4) => 2,
                _ => -1,
            };
            // A full-range format 12 map outranks a format 4 one, which stops at 0xFFFF; on equal
            // rank the first listed stays.
            if (rank > bestRank) { bestRank = rank; best = sub; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        if (U16(d, best) == 12) ParseFormat12(d, best); else ParseFormat4(d, best);
    }

    private void ParseFormat4(byte[] d, int t)
    {
        var segX2 = U16(d, t + 6);
        var ends = t + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            var delta = (short)U16(d, deltas + s * 2);
            var rangeOffset = U16(d, ranges + s * 2);
            // 0xFFFF is excluded because the closing segment uses it as an end mark.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int g;
                // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts in bytes from the position of its own entry, not
                    // from the start of the table.
                    var at = ranges + s * 2 + rangeOffset + (c - start) * 2;
                    g = U16(d, at);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                // Glyph 0 means "missing", so leaving it out makes HasGlyph false for that
                // character.
                if (g != 0) _glyphs[c] = (ushort)g;
            }
        }
    }

    private void ParseFormat12(byte[] d, int t)
    {
        var groups = (int)U32(d, t + 12);
        for (var i = 0; i < groups; i++)
        {
            var g = t + 16 + i * 12;
            var start = (int)U32(d, g);
            var end = (int)U32(d, g + 4);
            var glyph = (int)U32(d, g + 8);
            if (end - start > 0x10FFFF) throw new InvalidDataException("bad character group");
            // Glyphs run in step with characters: a group from 65 to 67 starting at glyph 10 maps
            // to 10, 11 and 12.
            for (var c = start; c <= end; c++, glyph++)
                if (glyph != 0) _glyphs[c] = (ushort)glyph;
        }
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}

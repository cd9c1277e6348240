using System.IO.Compression;
using System.Text;
using System.Xml.Linq;

namespace Crayons.Content;

/// <summary>
/// The rules a mini-game archive must keep before anything of it is read as content: a zip
/// holding only scenes/NAME.json, templates/NAME.json and art/.../NAME.svg, names of letters,
/// digits, "_", "-" and ".", within limits of count and size, and SVG that draws only itself (no
/// outside references, no scripts, no embedded pictures). Extraction writes only below the given
/// folder.
/// </summary>
public static class BundleArchive
{
    public const long MaxArchiveBytes = 8L * 1024 * 1024;
    public const int MaxEntries = 256;
    public const long MaxEntryBytes = 1024 * 1024;
    public const long MaxTotalBytes = 16L * 1024 * 1024;

    /// <summary>The largest width or height of a bundle's picture (its outlines are baked at twice that).</summary>
    public const int MaxArtSide = 2048;

    /// <summary>
    /// The most pixels all of a bundle's pictures may bake to (64 MB of RGBA). A picture of a few
    /// bytes may ask for 2048 x 2048, and a canvas item for several layers of that per line.
    /// </summary>
    public const long MaxArtPixels = 16L * 1024 * 1024;

    /// <summary>How deeply a bundle's picture may nest its elements; the SVG renderer walks them recursively.</summary>
    public const int MaxSvgDepth = 32;

    private static readonly string[] ForbiddenInSvg = ["<!DOCTYPE", "<!ENTITY", "<image", "<script", "<foreignObject", "@import", "<use"];

    /// <summary>Writes the archive's files below <paramref name="folder"/>; throws <see cref="InvalidDataException"/> naming the first broken rule.</summary>
    public static void Extract(byte[] archive, string folder)
    {
        if (archive.LongLength > MaxArchiveBytes) throw new InvalidDataException($"the archive is larger than {MaxArchiveBytes} bytes");
        using var zip = new ZipArchive(new MemoryStream(archive, writable: false), ZipArchiveMode.Read);
        if (zip.Entries.Count > MaxEntries) throw new InvalidDataException($"the archive holds more than {MaxEntries} entries");
        var root = Path.GetFullPath(folder);
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        long total = 0, pixels = 0;
        foreach (var entry in zip.Entries)
        {
            var name = entry.FullName;
            if (name.EndsWith('/') && entry.Length == 0) continue;
            if (!IsAllowedPath(name)) throw new InvalidDataException($"the entry '{Printable(name)}' is not a scene, template or picture of a bundle");
            if (!seen.Add(name)) throw new InvalidDataException($"the entry '{name}' is there twice");
            var target = Path.GetFullPath(Path.Combine(root, name));
            if (!target.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                throw new InvalidDataException($"the entry '{name}' would land outside its folder");
            var bytes = ReadCapped(entry, ref total);
            if (name.EndsWith(".svg", StringComparison.Ordinal))
            {
                pixels += CheckSvg(name, bytes);
                if (pixels > MaxArtPixels) throw new InvalidDataException($"the archive's pictures bake to more than {MaxArtPixels} pixels");
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }
    }

    /// <summary>scenes/NAME.json, templates/NAME.json or art/[FOLDER/...]NAME.svg, every part a plain name.</summary>
    public static bool IsAllowedPath(string name)
    {
        var parts = name.Split('/');
        if (parts.Length < 2 || !parts.All(IsPlainName)) return false;
        return parts[0] switch
        {
            "scenes" or "templates" => parts.Length == 2 && parts[1].EndsWith(".json", StringComparison.Ordinal),
            "art" => parts.Length <= 6 && parts[^1].EndsWith(".svg", StringComparison.Ordinal),
            _ => false,
        };
    }

    private static bool IsPlainName(string part)
    {
        if (part.Length is 0 or > 64 || part[0] == '.' || part.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in part)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    // The sizes in the archive's directory are the sender's word: count what really comes out.
    private static byte[] ReadCapped(ZipArchiveEntry entry, ref long total)
    {
        using var input = entry.Open();
        using var output = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > MaxEntryBytes) throw new InvalidDataException($"the entry '{entry.FullName}' is larger than {MaxEntryBytes} bytes");
            total += read;
            if (total > MaxTotalBytes) throw new InvalidDataException($"the archive unpacks to more than {MaxTotalBytes} bytes");
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    /// <summary>Checks one picture and returns how many pixels it bakes to.</summary>
    private static long CheckSvg(string name, byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        foreach (var bad in ForbiddenInSvg)
            if (text.Contains(bad, StringComparison.OrdinalIgnoreCase)) throw new InvalidDataException($"{name}: {bad} is not allowed in a bundle's picture");
        XElement svg;
        try { svg = XElement.Parse(text); }
        catch (System.Xml.XmlException ex) { throw new InvalidDataException($"{name}: not valid SVG: {ex.Message}"); }
        foreach (var a in svg.DescendantsAndSelf().Attributes())
        {
            var v = a.Value.Trim();
            if (a.Name.LocalName == "href" && !v.StartsWith('#')) throw new InvalidDataException($"{name}: a reference to '{Printable(v)}' outside the picture");
            if (v.Contains("url(", StringComparison.OrdinalIgnoreCase) && !v.Replace(" ", "", StringComparison.Ordinal).Contains("url(#", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"{name}: a reference to '{Printable(v)}' outside the picture");
        }
        if (Depth(svg) > MaxSvgDepth) throw new InvalidDataException($"{name}: elements nested more than {MaxSvgDepth} deep");
        var (w, h) = ItemSvg.SvgSize(name, svg);
        if (w <= 0 || h <= 0 || w > MaxArtSide || h > MaxArtSide)
            throw new InvalidDataException($"{name}: a picture of {w}x{h}, outside 1 to {MaxArtSide} pixels a side");
        return (long)w * h * LayersOf(svg);
    }

    // A plain picture is one image; a canvas item bakes check, draw and normal per line and an
    // outline of twice the size (four times the pixels).
    private static int LayersOf(XElement svg)
    {
        if (svg.Attribute("data-item")?.Value != "true") return 1;
        var lines = svg.DescendantsAndSelf().Count(e => e.Attribute("id")?.Value is { Length: > 4 } id
            && id.StartsWith("line", StringComparison.Ordinal) && id.AsSpan(4).IndexOfAnyExceptInRange('0', '9') < 0);
        return 7 * Math.Max(1, lines);
    }

    // Counted without recursion: a hostile picture may nest far deeper than any stack.
    private static int Depth(XElement root)
    {
        var deepest = 0;
        var pending = new Stack<(XElement Element, int Depth)>();
        pending.Push((root, 1));
        while (pending.Count > 0)
        {
            var (e, d) = pending.Pop();
            if (d > deepest) deepest = d;
            if (deepest > MaxSvgDepth) break;
            foreach (var child in e.Elements()) pending.Push((child, d + 1));
        }
        return deepest;
    }

    private static string Printable(string s)
    {
        var cut = s.Length > 80 ? s[..80] + "..." : s;
        return new string(cut.Select(c => char.IsControl(c) ? '?' : c).ToArray());
    }

    /// <summary>Packs a source folder of a bundle the way the game reads it: its allowed files, in name order, with fixed dates.</summary>
    public static byte[] Pack(string folder)
    {
        var root = Path.GetFullPath(folder);
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
                .Where(IsAllowedPath)
                .Order(StringComparer.Ordinal);
            foreach (var rel in files)
            {
                var entry = zip.CreateEntry(rel, CompressionLevel.Optimal);
                entry.LastWriteTime = new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(File.ReadAllBytes(Path.Combine(root, rel)));
            }
        }
        return ms.ToArray();
    }
}

/*
 * Checks the baked art of one canvas item by reading its textures back pixel by pixel, and fails
 * an assertion at the first broken rule. Check walks the item's lines and records in an owner map
 * which line may paint where. Once that map and the merged outline strengths are complete, it
 * looks for neighbouring sub-regions with no outline between them. LargestSquares measures how
 * wide the colours of a line are.
 */
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>The rules every baked canvas item keeps (region maps, paint textures, outlines, sizes).</summary>
internal static class ItemRules
{
    public static void Check(ArtLibrary art, string item, int minSquare)
    {
        var lines = art.PreviewLines(item);
        var palettes = art.LineColors(item);
        int w = lines[0].Check.Width, h = lines[0].Check.Height;
        // Holds 0 where no line paints, otherwise the line's number, which is its list index plus
        // one. Pivoted lines are never entered, so they may overlap the others.
        var owner = new int[w * h];
        // A pivoted line lies over the others: it is a layer of its own, checked on its own.
        var floating = art.PivotedLines(item);
        for (var j = 0; j < lines.Count; j++)
        {
            var (check, draw, normal, outline) = lines[j];
            // The loops below index with w and h taken from the first line, so the sizes must
            // agree before a pixel is read.
            Assert.Equal((w, h), (check.Width, check.Height));
            Assert.Equal((w, h), (draw.Width, draw.Height));
            Assert.Equal((w, h), (normal.Width, normal.Height));
            Assert.Equal((w * 2, h * 2), (outline.Width, outline.Height));
            Assert.NotEmpty(palettes[j]);
            Assert.All(palettes[j], c => Assert.Equal(255, c.a));

            var c = check.ReadPixels32;
            var d = draw.ReadPixels32;
            var paintable = 0;
            for (var i = 0; i < c.Length; i++)
            {
                // Hard edges: a pixel is either outside (all zero) or fully opaque.
                Assert.True(c[i].a == 0 ? c[i] == Color32.Clear : c[i].a == 255, $"{item} line{j + 1}: soft region-map pixel {c[i]} at {i % w},{i / w}");
                Assert.Equal(c[i].a != 0 ? Color32.White : Color32.Clear, d[i]);
                if (c[i].a == 0) continue;
                paintable++;
                if (floating.Contains(j + 1)) continue;
                Assert.True(owner[i] == 0, $"{item}: pixel {i % w},{i / w} is paintable in line{owner[i]} and line{j + 1}");
                owner[i] = j + 1;
            }
            Assert.True(paintable > 0, $"{item} line{j + 1} has no paintable pixel");

            foreach (var (colour, side) in LargestSquares(c, w, h))
                Assert.True(side >= minSquare, $"{item} line{j + 1}: sub-region {colour} is too thin for a finger ({side} px)");
        }

        // Wherever two sub-regions (of one line or of two) meet, an outline covers the border.
        var outlineAlpha = new byte[w * h];
        foreach (var l in lines)
        {
            var o = l.Outline.ReadPixels32;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    // The outline has twice the width and height, so four of its texels cover one
                    // pixel and the strongest counts. With w = 200, pixel (3, 1) reads indices
                    // 806, 807, 1206 and 1207.
                    var a = Math.Max(Math.Max(o[2 * y * 2 * w + 2 * x].a, o[2 * y * 2 * w + 2 * x + 1].a),
                        Math.Max(o[(2 * y + 1) * 2 * w + 2 * x].a, o[(2 * y + 1) * 2 * w + 2 * x + 1].a));
                    outlineAlpha[y * w + x] = Math.Max(outlineAlpha[y * w + x], a);
                }
        }
        Color32 Region(int i) => owner[i] == 0 ? Color32.Clear : lines[owner[i] - 1].Check.ReadPixels32[i];
        for (var y = 0; y < h; y++)
            for (var x = 0; x + 1 < w; x++)
            {
                CheckBorder(y * w + x, y * w + x + 1);
                if (y + 1 < h) CheckBorder(y * w + x, (y + 1) * w + x);
            }

        foreach (var j in floating)
        {
            // An array, because the local function OwnBorder captures it and a span cannot be
            // captured.
            var c = lines[j - 1].Check.ReadPixels32.ToArray();
            for (var y = 0; y < h; y++)
                for (var x = 0; x + 1 < w; x++)
                {
                    OwnBorder(y * w + x, y * w + x + 1);
                    if (y + 1 < h) OwnBorder(y * w + x, (y + 1) * w + x);
                }

            void OwnBorder(int a, int b)
            {
                if (c[a].a == 0 || c[b].a == 0 || c[a] == c[b]) return;
                Assert.True(outlineAlpha[a] >= 128 || outlineAlpha[b] >= 128, $"{item} line{j}: border between sub-regions at {a % w},{a / w} has no outline");
            }
        }

        void CheckBorder(int a, int b)
        {
            if (owner[a] == 0 || owner[b] == 0) return;
            // Equal colours are excused only within one line; two lines that share a colour still
            // need an outline where they touch.
            if (owner[a] == owner[b] && Region(a) == Region(b)) return;
            Assert.True(outlineAlpha[a] >= 128 || outlineAlpha[b] >= 128, $"{item}: border between sub-regions at {a % w},{a / w} has no outline");
        }
    }

    /// <summary>For each sub-region colour, the side of the largest square of it (chessboard distance to its edge).</summary>
    private static Dictionary<Color32, int> LargestSquares(ReadOnlySpan<Color32> c, int w, int h)
    {
        // Classic two-pass dynamic programme: the largest square ending at each pixel.
        var best = new Dictionary<Color32, int>();
        var size = new int[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = y * w + x;
                if (c[i].a == 0) continue;
                var s = 1;
                // The square grows only if the three earlier neighbours have the same colour, and
                // the smallest of their squares limits it. A 3 by 3 block gives 1 1 1, then 1 2 2,
                // then 1 2 3, so its side is 3.
                if (x > 0 && y > 0 && c[i - 1] == c[i] && c[i - w] == c[i] && c[i - w - 1] == c[i])
                    s = 1 + Math.Min(size[i - 1], Math.Min(size[i - w], size[i - w - 1]));
                size[i] = s;
                // Separate patches of one colour share an entry, so the largest of them decides.
                best[c[i]] = Math.Max(best.GetValueOrDefault(c[i]), s);
            }
        return best;
    }
}

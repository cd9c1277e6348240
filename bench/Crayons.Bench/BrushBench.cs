using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crayons.Colouring;
using Crayons.Platform;
using SkiaSharp;

namespace Crayons.Bench;

/// <summary>
/// One brush step over a 200 x 200 pixel diagonal on a 1024 x 1024 line at zoom factor 1 (r = 18),
/// including the upload of the changed rectangle (its rows copied to a staging buffer, as the
/// renderer sends them), against SkiaSharp drawing the same round-capped stroke clipped to the same
/// region into a bitmap. The stroke crosses a square of another sub-region, which must stay clean.
/// </summary>
[MemoryDiagnoser]
public class BrushBench
{
    private const int Size = 1024;
    private static readonly Color32 Region = new(200, 40, 40, 255);
    private static readonly Color32 Other = new(40, 200, 40, 255);
    private static readonly Vector2 From = new(412, 412), To = new(612, 612);

    private HeadlessHost _host = null!;
    private PanelDraw _draw = null!;
    private Texture2D _tex = null!;
    private Color32[] _staging = null!;
    private int _flip;

    private SKBitmap _bitmap = null!;
    private SKCanvas _canvas = null!;
    private SKRegion _clip = null!;
    private SKPaint _paint = null!;

    private static bool InOther(int x, int y) => x is >= 480 and < 544 && y is >= 480 and < 544;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _draw = _host.Engine.CreateObject("PanelDraw").AddComponent<PanelDraw>();
        var check = new Color32[Size * Size];
        var draw = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                check[y * Size + x] = InOther(x, y) ? Other : Region;
                draw[y * Size + x] = Color32.White;
            }
        _tex = new Texture2D(Size, Size, draw);
        _draw.itemDataList.Add(new ItemData(check, Vector2.Zero, 1f, Size, Size, _tex));
        _draw.currentCheckIndex = 0;
        _draw.currentCheckColor = Region;
        _staging = new Color32[Size * Size];

        _bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        _bitmap.Erase(SKColors.White);
        _canvas = new SKCanvas(_bitmap);
        _clip = new SKRegion(new SKRectI(0, 0, Size, Size));
        _clip.Op(new SKRectI(480, Size - 544, 544, Size - 480), SKRegionOperation.Difference);
        _paint = new SKPaint { IsAntialias = true, StrokeWidth = 36f, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _canvas.Dispose();
        _bitmap.Dispose();
        _clip.Dispose();
        _paint.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "our brush step + upload")]
    public int OurStep()
    {
        // alternate colours so every step really blends
        _draw.currentColor = (_flip++ & 1) == 0 ? new Color(0.2f, 0.4f, 0.9f, 1f) : new Color(0.9f, 0.7f, 0.1f, 1f);
        _draw.setColorHand(To, From);
        return Upload(_tex, _staging);
    }

    [Benchmark(Description = "SkiaSharp stroke clipped to the region")]
    public int SkiaStep()
    {
        _paint.Color = (_flip++ & 1) == 0 ? new SKColor(51, 102, 230) : new SKColor(230, 178, 26);
        _canvas.Save();
        _canvas.ClipRegion(_clip);
        _canvas.DrawLine(From.X, Size - From.Y, To.X, Size - To.Y, _paint);
        _canvas.Restore();
        _canvas.Flush();
        return _bitmap.Width;
    }

    /// <summary>What the renderer does with a step: takes the changed rectangle and copies its rows out.</summary>
    private static int Upload(Texture2D tex, Color32[] staging)
    {
        if (tex.TakePendingUpload() is not RectInt r) return 0;
        var src = tex.ReadPixels32;
        for (var row = 0; row < r.Height; row++)
            src.Slice((r.Y + row) * tex.Width + r.X, r.Width).CopyTo(staging.AsSpan(row * r.Width, r.Width));
        return r.Width * r.Height;
    }
}

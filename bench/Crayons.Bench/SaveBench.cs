using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Bench;

/// <summary>
/// The zoom-out save of an item of 6 lines of 512 x 512, each with a few strokes of paint: all six
/// encoded in parallel and written atomically before the call returns (main-thread time), next to the
/// same work done one line after another.
/// </summary>
[MemoryDiagnoser]
public class SaveBench
{
    private const int Size = 512, Lines = 6;
    private HeadlessHost _host = null!;
    private PanelDraw _draw = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Exchange.CanvasName2 = "Canvas1";
        _draw = _host.Engine.CreateObject("PanelDraw").AddComponent<PanelDraw>();
        _draw.currentItem = _host.Engine.CreateObject("item1").Transform;
        var region = new Color32(200, 40, 40, 255);
        for (var n = 0; n < Lines; n++)
        {
            var check = new Color32[Size * Size];
            var draw = new Color32[Size * Size];
            for (var y = 0; y < Size; y++)
                for (var x = 0; x < Size; x++)
                {
                    // a rounded blob of paintable pixels, transparent around it
                    var inside = (x - 256) * (x - 256) + (y - 256) * (y - 256) < 230 * 230;
                    check[y * Size + x] = inside ? region : Color32.Clear;
                    draw[y * Size + x] = inside ? Color32.White : Color32.Clear;
                }
            _draw.itemDataList.Add(new ItemData(check, Vector2.Zero, 1f, Size, Size, new Texture2D(Size, Size, draw)));
            _draw.currentCheckIndex = n;
            _draw.currentCheckColor = region;
            _draw.currentColor = new Color(0.1f * n, 0.5f, 0.9f - 0.1f * n, 1f);
            for (var s = 0; s < 8; s++)
                _draw.setColorHand(new Vector2(80 + 40 * s, 100 + 30 * s), new Vector2(120 + 35 * s, 380 - 20 * s));
        }
        _draw.isHaveColor = true;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "zoom-out save, lines in parallel")]
    public void SaveItem() => _draw.savePng();

    [Benchmark(Description = "the same, one line after another")]
    public void SaveSequential()
    {
        var folder = LineImages.ItemFolder(_host.DataPath, "Canvas1", "item1");
        for (var n = 0; n < _draw.itemDataList.Count; n++)
            AtomicFile.TryWrite(Path.Combine(folder, (n + 1) + ".png"), Png.Encode(_draw.itemDataList[n].BaseDraw), out _);
    }
}

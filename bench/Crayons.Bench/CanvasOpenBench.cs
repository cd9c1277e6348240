using BenchmarkDotNet.Attributes;
using Crayons.Colouring;
using Crayons.Content;
using Crayons.Frame;
using Crayons.Pictures;
using Crayons.Platform;

namespace Crayons.Bench;

/// <summary>
/// Opening canvas 21 (ten items) as a visit does: the scene is built and its canvas script starts,
/// reading back every line's saved image. The blank canvas, with no saved images, is the baseline:
/// the difference is what restoring the paint costs.
/// </summary>
[MemoryDiagnoser]
public class CanvasOpenBench
{
    private HeadlessHost? _painted;
    private HeadlessHost? _blank;
    private int _lines;

    [GlobalSetup]
    public void Setup()
    {
        var lib = ContentLibrary.Load(ContentLibrary.FindRoot(), Crayons.Pictures.GameComponents.Registry());
        Exchange.CanvasName2 = "Canvas21";
        _painted = Open(lib);
        _blank = Open(lib);
        _lines = PaintAndSaveEverything(_painted);
        Load(_painted);
        if (Controller(_painted).listBeenColor.Values.Any(v => v != 1)) throw new InvalidOperationException("the paint did not come back");
    }

    private static HeadlessHost Open(ContentLibrary lib)
    {
        var host = new HeadlessHost(1152, 768);
        SoundLibrary.Install(host.Engine, Path.Combine(lib.Root, "sounds"));
        lib.Install(host.Engine);
        Load(host);
        return host;
    }

    private static void Load(HeadlessHost host)
    {
        host.Engine.Scenes.LoadScene("puzzleGame21");
        host.Step();
    }

    private static CanvasController Controller(HeadlessHost host) =>
        host.Engine.Roots.Select(r => r.Transform.Find("Canvas21Actions")).First(t => t is not null)!.GameObject.GetComponent<CanvasController>()!;

    // Every paintable pixel of every line gets a colour of its own, as a child who coloured it all.
    private static int PaintAndSaveEverything(HeadlessHost host)
    {
        var lines = 0;
        var c = Controller(host);
        foreach (var item in c.itemGO!)
        {
            var textures = new List<Texture2D>();
            for (var j = 1; j <= item.Transform.ChildCount; j++)
            {
                var tex = item.Transform.Find("line" + j + "/draw")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
                var px = tex.Pixels32;
                for (var i = 0; i < px.Length; i++)
                    if (px[i].a != 0) px[i] = new Color32((byte)(i * 7), (byte)(j * 60), (byte)(i >> 5), 255);
                textures.Add(tex);
            }
            lines += textures.Count;
            LineImages.Save(LineImages.ItemFolder(host.DataPath, "Canvas21", item.Name), textures, host.Engine.Files);
        }
        return lines;
    }

    [Benchmark(Baseline = true)]
    public int OpenCanvas21Blank()
    {
        Load(_blank!);
        return Controller(_blank!).listBeenColor.Count;
    }

    [Benchmark]
    public int OpenCanvas21AllPainted()
    {
        Load(_painted!);
        return Controller(_painted!).listBeenColor.Count + _lines;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _painted?.Dispose();
        _blank?.Dispose();
    }
}

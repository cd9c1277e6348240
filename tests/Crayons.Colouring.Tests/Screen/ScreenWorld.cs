using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

/// <summary>
/// A painting screen scene of the shipped content, headless, with the touch lock of the boot
/// scene and a stand-in home screen; touches go through the input queue as a finger's would.
/// </summary>
public sealed class ScreenWorld : TestWorld
{
    public ScreenWorld(int canvas = 13, int width = 1152, int height = 768, Action<ScreenWorld>? before = null)
        : base(width, height)
    {
        Exchange.CanvasName2 = "Canvas" + canvas;
        WithContent();
        Engine.Scenes.Register(PanelDraw.HomeScene, e => e.CreateObject("home"));
        before?.Invoke(this);
        Engine.Scenes.LoadNow("puzzleGame" + canvas);
        // the hub forgets its listeners at every scene load
        Engine.Events.AddListener<Color>("color", c => Colors.Add(c));
        var locker = Engine.CreateObject("locker");
        locker.Tag = "locker";
        locker.Transform.Position = new Vector3(0f, 0f, -9f);
        Lock = locker.AddComponent<BoxCollider>();
        Lock.Size = new Vector3(40f, 40f, 0.1f);
        Lock.Enabled = false;
        Host.Step(3);
        Screen = Engine.Find("PanelDraw")!;
        Draw = Screen.GetComponent<PanelDraw>()!;
        Tray = Engine.Find("PanelDraw/panel_down")!.GetComponent<PanelColorDown>()!;
    }

    public GameObject Screen { get; }
    public PanelDraw Draw { get; }
    public PanelColorDown Tray { get; }
    public BoxCollider Lock { get; }

    /// <summary>Every colour broadcast as "color" since the scene loaded.</summary>
    public List<Color> Colors { get; } = new();

    public GameObject Item(int k) => Engine.Find($"PanelDraw/{Exchange.CanvasName2}Actions/item{k}")!;

    public Vector2 ScreenOf(GameObject o) => Host.ScreenOf(o.Transform.Position);

    public void Down(Vector2 s) { Host.PointerDown(s.X, s.Y); Host.Step(); }
    public void Move(Vector2 s) { Host.PointerMove(s.X, s.Y); Host.Step(); }
    public void Up(Vector2 s) { Host.PointerUp(s.X, s.Y); Host.Step(); }

    /// <summary>A finger down at <paramref name="from"/>, along to <paramref name="to"/> in screen pixels, and up.</summary>
    public void Stroke(Vector2 from, Vector2 to, int steps = 8)
    {
        Down(from);
        for (var i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
        Up(to);
    }

    /// <summary>Taps item k and waits for the end of the zoom.</summary>
    public void ZoomIn(int k)
    {
        var hit = ScreenOf(Item(k).Transform.Find("line1")!.GameObject);
        Host.Tap(hit.X, hit.Y);
        Assert.True(Host.StepUntil(() => Draw.isPaint && !Draw.isScale, 200), "the item did not zoom in");
    }

    /// <summary>Back out of the item view (through the stamp when there is paint) until the zoom-out ends.</summary>
    public void ZoomOut()
    {
        Draw.onKeyCode(Key.Escape);
        Assert.True(Host.StepUntil(() => !Draw.isPaint && !Draw.isScale, 600), "the item did not zoom out");
    }

    /// <summary>
    /// The middle three fifths of the widest run of one sub-region of line <paramref name="line"/>
    /// (index into the zoomed item's lines), as screen points, with the sub-region's colour.
    /// </summary>
    public (Vector2 From, Vector2 To, Color32 Region) RunOnLine(int line = 0)
    {
        var data = Draw.itemDataList[line];
        var best = (Row: 0, X0: 0, X1: 0);
        for (var y = 24; y < data.CheckHeight - 24; y += 4)
        {
            var x = 0;
            while (x < data.CheckWidth)
            {
                var c = data.Check[y * data.CheckWidth + x];
                var start = x;
                while (x < data.CheckWidth && data.Check[y * data.CheckWidth + x] == c) x++;
                if (c.a != 0 && x - start > best.X1 - best.X0 && SameAbove(data, y, start, x, c)) best = (y, start, x);
            }
        }
        var width = best.X1 - best.X0;
        return (PixelToScreen(data, best.X0 + width * 0.2f, best.Row), PixelToScreen(data, best.X0 + width * 0.8f, best.Row),
            data.Check[best.Row * data.CheckWidth + best.X0 + width / 2]);
    }

    private static bool SameAbove(ItemData d, int y, int x0, int x1, Color32 c)
    {
        foreach (var dy in new[] { -22, 22 })
            for (var x = x0 + (x1 - x0) / 5; x < x1 - (x1 - x0) / 5; x++)
                if (d.Check[(y + dy) * d.CheckWidth + x] != c) return false;
        return true;
    }

    /// <summary>The screen point over the middle of texel (px, py) of a zoomed line, from where its draw layer is drawn.</summary>
    public Vector2 PixelToScreen(ItemData line, float px, float py)
    {
        var k = Draw.itemDataList.IndexOf(line);
        var draw = Draw.currentItem!.Find("line" + (k + 1) + "/draw")!.GameObject.GetComponent<SpriteRenderer>()!;
        return TexelToScreen(draw, new Vector2(px, py));
    }

    /// <summary>
    /// The screen point over the middle of a texel of an unturned sprite layer, found from the
    /// rectangle the layer is drawn in: what the child sees, not how the brush maps.
    /// </summary>
    public Vector2 TexelToScreen(SpriteRenderer layer, Vector2 texel)
    {
        var r = layer.WorldBounds!.Value;
        var t = layer.Sprite!.Texture;
        var world = new Vector2(r.X + (texel.X + 0.5f) / t.Width * r.Width, r.Y + (texel.Y + 0.5f) / t.Height * r.Height);
        return Host.ScreenOf(new Vector3(world, 0f));
    }

    /// <summary>The texel of an unturned sprite layer drawn under a screen point (the inverse of <see cref="TexelToScreen"/>).</summary>
    public Vector2 ScreenToTexel(SpriteRenderer layer, Vector2 screen)
    {
        var r = layer.WorldBounds!.Value;
        var t = layer.Sprite!.Texture;
        var world = Engine.MainCamera!.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2((world.X - r.X) / r.Width * t.Width - 0.5f, (world.Y - r.Y) / r.Height * t.Height - 0.5f);
    }

    /// <summary>The mean texel of the pixels at <paramref name="indices"/> of a texture <paramref name="width"/> wide.</summary>
    public static Vector2 Centre(IReadOnlyCollection<int> indices, int width) =>
        new((float)indices.Average(i => i % width), (float)indices.Average(i => i / width));

    /// <summary>Indices of the pixels where two snapshots of a texture differ.</summary>
    public static List<int> Changed(Color32[] before, Texture2D now)
    {
        var after = now.ReadPixels32;
        var changed = new List<int>();
        for (var i = 0; i < before.Length; i++) if (before[i] != after[i]) changed.Add(i);
        return changed;
    }
}

using System.Numerics;
using Crayons.App;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Window.Tests;

/// <summary>The exit dialog and the parents' gate from their templates, on screen over a scene.</summary>
public class PopupWindowTests
{
    private const float Ortho = 3.84f;
    private static readonly Color32 Ink = new(0x3b, 0x2a, 0x20);
    private static readonly Color32 Coral = new(0xFF, 0x61, 0x5B);

    private static Window Open()
    {
        var w = new Window(1280, 720);
        new GameSetup().Configure(w.Engine);
        w.Engine.Scenes.Register("popupShow", e =>
        {
            var cam = e.CreateObject("Main Camera").AddComponent<Camera>();
            cam.OrthographicSize = Ortho;
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            cam.BackgroundColor = new Color(0.8f, 0.93f, 0.98f, 1f);
        });
        w.Engine.Scenes.LoadNow("popupShow");
        return w;
    }

    private static T Show<T>(Window w, string template) where T : Component =>
        w.Engine.Instantiate(w.Engine.Assets.GetTemplate(template)!).GetComponent<T>()!;

    // world point to the read-back pixel (lower-left origin): 720 / 7.68 pixels per unit
    private static (int x, int y) Px(float wx, float wy) => ((int)(640 + wx * 93.75f), (int)(360 + wy * 93.75f));

    private static void SaveForLooking(Pixels shot, string name)
    {
        var dir = Environment.GetEnvironmentVariable("CRAYONS_SHOTS");
        if (string.IsNullOrEmpty(dir)) return;
        var t = new Texture2D(shot.Width, shot.Height);
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++) t.SetPixel32(x, y, shot.At(x, y));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, name + ".png"), Png.Encode(t));
    }

    private static bool Dark(Color32 c) => c.r < 110 && c.g < 90 && c.b < 80;

    [SkippableTheory]
    [InlineData("tuichu", 0xff, 0xd9, 0xcf)]
    [InlineData("fanhui", 0xcd, 0xee, 0xfb)]
    [InlineData("xiuxi", 0xe9, 0xdd, 0xfb)]
    public void The_exit_dialog_shows_its_look_and_its_chinese_title(string type, byte r, byte g, byte b)
    {
        using var w = Open();
        var heard = new List<string>();
        var exit = Show<PanelExit>(w, "PanelExit");
        exit.initDelegate(type, "", (word, _) => heard.Add(word));
        var shot = w.Capture();
        shot = w.Capture();
        SaveForLooking(shot, "exit_" + type);

        // the header band of this type, right of the title
        var (bx, by) = Px(2.1f * 1.1f, 2.4f * 1.1f);
        Assert.True(Pixels.Near(new Color32(r, g, b), shot.At(bx, by), 8), $"band {shot.At(bx, by)}");
        // the title: dark strokes of the glyphs across the band's middle
        var (tx0, ty0) = Px(-1.6f * 1.1f, 1.95f * 1.1f);
        var (tx1, ty1) = Px(1.6f * 1.1f, 2.45f * 1.1f);
        var ink = shot.Count(tx0, ty0, tx1, ty1, Dark);
        Assert.True(ink > 800, $"title ink {ink}");
        // the close button is there except for a break, and the quit button moves to the middle then
        var (cx, cy) = Px(-1.7f * 1.1f, -2.5f * 1.1f);
        var (mx, my) = Px(0f, -2.5f * 1.1f);
        bool Red(Color32 c) => c.r > 220 && c.g < 140 && c.b < 130;
        bool Green(Color32 c) => c.g > 180 && c.r < 140 && c.b < 170;
        Assert.Equal(type != "xiuxi", shot.Count(cx - 30, cy - 30, cx + 30, cy + 30, Red) > 300);
        Assert.Equal(type == "xiuxi", shot.Count(mx - 30, my - 30, mx + 30, my + 30, Green) > 300);

        // the quit button answers a click on it
        var quit = exit.buttonQuit!.Transform.Position;
        var (qx, qy) = Px(quit.X, quit.Y);
        w.Engine.Input.PointerDown(new Vector2(qx, qy));
        w.Engine.Input.PointerUp(new Vector2(qx, qy));
        w.Capture();
        w.Capture();
        Assert.Equal(["quit"], heard);
    }

    [SkippableFact]
    public void The_parents_gate_shows_six_pictures_a_coloured_title_and_ticks_taps()
    {
        using var w = Open();
        var heard = new List<string>();
        var gate = Show<PanelParent>(w, "PanelParent");
        gate.initDelegate(heard.Add);
        var shot = w.Capture();
        shot = w.Capture();
        SaveForLooking(shot, "parent");

        // the category's word is drawn in coral, the rest of the title dark
        var (tx0, ty0) = Px(-3f, 2.35f);
        var (tx1, ty1) = Px(3f, 2.85f);
        bool IsCoral(Color32 c) => Pixels.Near(c, Coral, 30);
        Assert.True(shot.Count(tx0, ty0, tx1, ty1, IsCoral) > 150, "coloured word");
        Assert.True(shot.Count(tx0, ty0, tx1, ty1, Dark) > 800, "title ink");
        // every card shows a picture: colour beyond the card's white and the outline
        bool Coloured(Color32 c) => Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) > 60;
        for (var i = 1; i <= 6; i++)
        {
            var p = gate.Transform.Find("lines/bg" + i)!.Position;
            var (x, y) = Px(p.X, p.Y);
            Assert.True(shot.Count(x - 60, y - 60, x + 60, y + 60, Coloured) > 1500, $"picture {i}");
        }

        // tap every target: the ticks show and the gate answers "sure" at the last
        var targets = Enumerable.Range(1, 6).Where(i => gate.Shown[i - 1].StartsWith(gate.Head, StringComparison.Ordinal)).ToList();
        foreach (var i in targets)
        {
            var p = gate.Transform.Find("lines/bg" + i)!.Position;
            var (x, y) = Px(p.X, p.Y);
            w.Engine.Input.PointerDown(new Vector2(x, y));
            w.Engine.Input.PointerUp(new Vector2(x, y));
            w.Capture();
            shot = w.Capture();
            Assert.True(gate.Transform.Find("lines/bg" + i + "/flag")!.GameObject.ActiveSelf);
        }
        SaveForLooking(shot, "parent_ticked");
        Assert.Equal(["sure"], heard);
    }
}

using System.Numerics;
using Crayons.App;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Window.Tests;

/// <summary>The way into the game with the mouse, as a child goes: menu, home strip, a canvas, and back.</summary>
public class MenuHomeWindowTests
{
    [SkippableFact]
    public void Start_choose_drag_open_a_canvas_paint_and_come_back_to_the_menu()
    {
        SkipWhy.WithoutXdotool();
        using var w = new Window();
        var setup = new GameSetup();
        setup.Configure(w.Engine);
        w.Engine.Scenes.LoadNow(setup.FirstScene);
        w.WaitUntilShown();
        var e = w.Engine;
        w.RunWhile("true", "", () => e.Scenes.ActiveSceneName == "menu");
        Assert.Equal("menu", e.Scenes.ActiveSceneName);

        var (wx, wy) = w.Host.WindowPosition;
        string At(Vector3 world)
        {
            var s = e.MainCamera!.WorldToScreenPoint(world);
            return $"{wx + (int)MathF.Round(s.X)} {wy + e.Screen.Height - (int)MathF.Round(s.Y)}";
        }
        Vector3 Pos(string path) => e.Find(path)!.Transform.Position;

        // the menu: the meadow, the green start button, the coral title
        var menu = w.Capture();
        Shot(menu, "menu");
        bool Green(Color32 c) => c.g > 180 && c.r < 140 && c.b < 170;
        bool Coral(Color32 c) => c.r > 220 && c.g < 130 && c.b < 120;
        Assert.True(Count(menu, e, Pos("PanelMenu/start"), 90, Green) > 12000, "no start button");
        Assert.True(Count(menu, e, Pos("PanelMenu/title"), 150, Coral) > 3000, "no title");

        // start on a first run: the boy/girl panel, pink and blue faces
        w.RunWhile("xdotool", $"mousemove {At(Pos("PanelMenu/start"))} click 1", () => e.Find("PanelMenu")!.GetComponent<PanelMenu>()!.IsSexUp);
        var sex = w.Capture();
        Shot(sex, "boy_girl");
        Assert.True(Count(sex, e, Pos("PanelMenu/panelSex/boy"), 100, c => c.b > 230 && c.r < 225 && c.g > 220) > 3000, "no boy");
        w.RunWhile("xdotool", $"mousemove {At(Pos("PanelMenu/panelSex/boy"))} click 1", () => e.Scenes.ActiveSceneName == "home2");
        Assert.Equal("home2", e.Scenes.ActiveSceneName);
        // already on disk, before anything closes
        Assert.Contains("\"boy\"", File.ReadAllText(Path.Combine(w.DataPath, Preferences.FileName)));

        // drag the strip to the left by 600 px; the finger rests before it lifts, so the strip does not carry on
        var home = e.Find("PanelHome")!.GetComponent<PanelHome>()!;
        for (var i = 0; i < 10; i++) w.Host.Frame(1f / 60f);
        var before = home.Content!.LocalPosition.X;
        var path = string.Join(" ", Enumerable.Range(1, 12).Select(i => $"mousemove {wx + 1000 - 50 * i} {wy + 360} sleep 0.03"));
        w.RunWhile("xdotool", $"mousemove {wx + 1000} {wy + 360} mousedown 1 sleep 0.05 {path} sleep 0.25 mouseup 1", () => !home.GetComponent<ScrollArea>()!.IsDragging);
        var moved = before - home.Content.LocalPosition.X;
        Assert.True(moved > 5.5f && moved < 6.5f, $"the strip moved {moved}");
        var strip = w.Capture();
        Shot(strip, "home");

        // the button of canvas 13 that is on screen now, and its thumbnail's frame
        var button = home.buttons.Concat(home.buttons2).Where(b => b.Name == "canvas13").OrderBy(b => MathF.Abs(b.Transform.Position.X)).First();
        Assert.True(MathF.Abs(button.Transform.Position.X) < 6f, $"the canvas 13 button is off screen at x {button.Transform.Position.X}");
        // its coral card's rim, on the side towards the middle of the window
        var rim = button.Transform.Position.X < 0f ? 1.08f : -1.08f;
        Assert.True(Count(strip, e, button.Transform.Position + new Vector3(rim, 0f, 0f), 6, Coral) > 40, "no canvas 13 button");
        w.RunWhile("xdotool", $"mousemove {At(button.Transform.Position)} click 1", () => LockScreen.getInstance().isLocking());
        Assert.Equal("Canvas13", Exchange.CanvasName2);
        Shot(w.Capture(), "loading");
        for (var i = 0; i < 400 && e.Scenes.ActiveSceneName != "puzzleGame13"; i++) w.Host.Frame(1f / 60f);
        Assert.Equal("puzzleGame13", e.Scenes.ActiveSceneName);
        for (var i = 0; i < 10; i++) w.Host.Frame(1f / 60f);
        Assert.False(LockScreen.getInstance().isLocking());

        // zoom into the barn and paint a stroke across its middle
        var draw = e.Find("PanelDraw")!.GetComponent<PanelDraw>()!;
        var barn = Pos("PanelDraw/Canvas13Actions/item1/line1");
        w.RunWhile("xdotool", $"mousemove {At(barn)} click 1", () => draw.isPaint && !draw.isScale);
        Assert.True(draw.isPaint, "the barn did not zoom in");
        // along the middle of the longest run of one region in the barn's first line
        var line = draw.itemDataList[0];
        var (row, x0, x1) = LongestRun(line);
        var perPixel = line.SCALE * draw.Transform.LocalScale.X / 100f;
        Vector3 World(float px) => new(line.P3 + new Vector2(px, row) * perPixel, 0f);
        var from = World(x0 + (x1 - x0) * 0.25f);
        var to = World(x0 + (x1 - x0) * 0.75f);
        var stroke = string.Join(" ", Enumerable.Range(1, 12).Select(i => $"mousemove {At(Vector3.Lerp(from, to, i / 12f))} sleep 0.03"));
        w.RunWhile("xdotool", $"mousemove {At(from)} mousedown 1 sleep 0.05 {stroke} mouseup 1", () => !draw.isHand);
        Shot(w.Capture(), "painted");

        // back twice: out of the item (saving it), then off the canvas to the home strip
        w.RunWhile("xdotool", "key Escape", () => !draw.isPaint && !draw.isScale);
        for (var i = 0; i < 120 && (draw.isPaint || draw.isScale); i++) w.Host.Frame(1f / 60f);
        var saved = Directory.GetFiles(w.DataPath, "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(saved);
        w.RunWhile("xdotool", "key Escape", () => e.Scenes.ActiveSceneName == "home");
        Assert.Equal("home", e.Scenes.ActiveSceneName);
        for (var i = 0; i < 5; i++) w.Host.Frame(1f / 60f);
        // "home" brings the strip back where the child tapped
        Assert.Equal(Exchange.selectMapContentX, e.Find("PanelHome")!.GetComponent<PanelHome>()!.Content!.LocalPosition.X);
        Shot(w.Capture(), "home_again");

        w.RunWhile("xdotool", "key Escape", () => e.Scenes.ActiveSceneName == "menu");
        Assert.Equal("menu", e.Scenes.ActiveSceneName);
        var again = w.Capture();
        Shot(again, "menu_again");
        Assert.True(Count(again, e, Pos("PanelMenu/start"), 90, Green) > 12000, "no start button after coming back");
        Assert.False(e.Device.QuitRequested);
        Assert.DoesNotContain(e.Log.Entries, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    private static (int Row, int X0, int X1) LongestRun(ItemData line)
    {
        var best = (Row: 0, X0: 0, X1: 0);
        for (var y = line.CheckHeight / 4; y < line.CheckHeight * 3 / 4; y += 4)
        {
            var x = 0;
            while (x < line.CheckWidth)
            {
                var c = line.Check[y * line.CheckWidth + x];
                var start = x;
                while (x < line.CheckWidth && line.Check[y * line.CheckWidth + x] == c) x++;
                if (c.a != 0 && x - start > best.X1 - best.X0) best = (y, start, x);
            }
        }
        return best;
    }

    private static int Count(Pixels shot, Engine e, Vector3 world, int half, Func<Color32, bool> test)
    {
        var s = e.MainCamera!.WorldToScreenPoint(world);
        var (x, y) = ((int)s.X, (int)s.Y);
        return shot.Count(Math.Max(0, x - half), Math.Max(0, y - half), Math.Min(shot.Width, x + half), Math.Min(shot.Height, y + half), test);
    }

    /// <summary>With CRAYONS_SHOTS set, keeps what the window showed for a person to look at.</summary>
    private static void Shot(Pixels shot, string name)
    {
        if (Environment.GetEnvironmentVariable("CRAYONS_SHOTS") is not { Length: > 0 } dir) return;
        var t = new Texture2D(shot.Width, shot.Height);
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++) t.SetPixel32(x, y, shot.At(x, y));
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "menuhome_" + name + ".png"), Png.Encode(t));
    }
}

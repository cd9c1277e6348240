using System.Numerics;
using Crayons.App;
using Crayons.Colouring;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Window.Tests;

/// <summary>
/// Every screen on windows from 4:3 to 19.5:9: the backgrounds cover the whole window, no button
/// is cut by an edge (a button is on screen whole or out of sight whole), the items of a still
/// picture stand clear of the edges and the back button, and a zoomed item stands clear of the
/// raised crayons. With CRAYONS_SHOTS set, each screen is kept for a person to look at.
/// </summary>
public class ScreenFitWindowTests
{
    // the camera's clear colour while a screen is checked: any pixel of it is a gap in the backgrounds
    private static readonly Color Void = new(1f, 0f, 1f, 1f);

    [SkippableTheory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2340, 1080)]
    public void Menu_home_and_pop_ups_fit_the_window(int width, int height)
    {
        using var s = new Screens(width, height);
        s.Load("menu");
        s.Check("menu");

        var menu = s.Find<PanelMenu>("PanelMenu");
        menu.onKeyCode(Key.Escape);
        s.Check("menu_exit");

        s.Load("menu");
        s.Find<PanelMenu>("PanelMenu").showParentsCenter();
        s.Check("menu_parents");

        s.Load("menu");
        s.Find<PanelMenu>("PanelMenu").onStart();
        s.Settle();
        Assert.True(s.Find<PanelMenu>("PanelMenu").IsSexUp);
        s.Check("menu_boy_girl");

        foreach (var home in new[] { "home2", "home" })
        {
            s.Load(home);
            s.Check(home);
        }
        var strip = s.Find<PanelHome>("PanelHome");
        strip.onButton(strip.buttons[0].GetComponent<TouchItem>()!);
        s.Settle(0.5f);
        s.Check("home_loading");
        s.AssertFits();
    }

    [SkippableTheory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2340, 1080)]
    public void Every_canvas_and_its_zoomed_items_fit_the_window(int width, int height)
    {
        using var s = new Screens(width, height);
        foreach (var n in Enumerable.Range(1, 22))
        {
            Exchange.CanvasName2 = "Canvas" + n;
            s.Load("puzzleGame" + n);
            s.Check("canvas" + n);
            s.KeepColoured("canvas" + n, "PanelDraw/Canvas" + n + "Actions");

            var draw = s.Find<PanelDraw>("PanelDraw");
            var root = s.Engine.Find("PanelDraw/Canvas" + n + "Actions")!.Transform;
            var tallest = (Transform?)null;
            for (var k = 1; root.Find("item" + k) is { } item; k++)
            {
                s.Zoom(draw, item);
                var drawn = s.DrawnBounds(item);
                s.AssertInside(drawn, $"canvas {n} item {k} zoomed");
                foreach (var pen in s.RaisedTray(draw))
                    if (Overlaps(drawn, pen)) s.Faults.Add($"canvas {n}: zoomed item {k} {drawn} reaches behind the raised crayon at {pen}");
                if (k == 1) s.AssertTrayAndSheetFit(draw, $"canvas {n} item view");
                if (tallest is null || drawn.Height > s.DrawnBounds(tallest).Height) tallest = item;
                s.ZoomOut(draw);
            }
            s.Zoom(draw, tallest!);
            s.Check("canvas" + n + "_item");
            if (n == 13)
            {
                // the score stamp of a coloured item, as the zoom-out shows it
                s.Engine.Instantiate(s.Engine.Assets.GetTemplate("PanelChuo2")!).SendMessage("init", "95");
                s.Settle(0.6f);
                s.Check("canvas13_stamp");
                s.Settle(2f);
            }
            s.ZoomOut(draw);
        }
        s.AssertFits();
    }

    [SkippableTheory]
    [InlineData(1024, 768)]
    [InlineData(1152, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2340, 1080)]
    public void Every_canvas_in_canvas_view_stands_clear_of_the_edges_and_the_back_button(int width, int height)
    {
        using var s = new Screens(width, height);
        foreach (var n in Enumerable.Range(1, 22))
        {
            Exchange.CanvasName2 = "Canvas" + n;
            s.Load("puzzleGame" + n);
            var draw = s.Find<PanelDraw>("PanelDraw");
            var root = s.Engine.Find("PanelDraw/Canvas" + n + "Actions")!.Transform;
            var back = draw.buttonBack!.GetComponent<SpriteRenderer>()!.WorldBounds!.Value;
            for (var k = 1; root.Find("item" + k) is { } item; k++)
            {
                var seen = s.DrawnBounds(item);
                s.AssertInside(seen, $"canvas {n} item {k} in canvas view", margin: new(0.2f, 0.1f));
                if (Overlaps(seen, back)) s.Faults.Add($"canvas {n}: item {k} {seen} lies under the back button {back}");
            }
        }
        s.AssertFits();
    }

    [SkippableTheory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2340, 1080)]
    public void Every_assembly_screen_and_its_opened_items_fit_the_window(int width, int height)
    {
        using var s = new Screens(width, height);
        var seen = new HashSet<string>();
        // a round button and what a child must reach stand apart; each fault is told once
        void Apart(string what, Rect r, IEnumerable<(string Name, Vector2 Centre, float Radius)> buttons)
        {
            foreach (var (name, c, radius) in buttons)
            {
                var nearest = new Vector2(Math.Clamp(c.X, r.X, r.XMax), Math.Clamp(c.Y, r.Y, r.YMax));
                if (Vector2.Distance(nearest, c) < radius && seen.Add(what + name)) s.Faults.Add($"{what} {r} reaches under the {name} at {c}");
            }
        }
        void Inside(string what, Rect r)
        {
            var before = s.Faults.Count;
            s.AssertInside(r, what);
            if (s.Faults.Count > before && !seen.Add(what)) s.Faults.RemoveAt(s.Faults.Count - 1);
        }

        foreach (var n in (int[])[1, 2, 3, 4, 6, 7, 9, 10, 11, 12])
        {
            Exchange.CanvasName = "Canvas" + n;
            s.Engine.Prefs.SetInt(PanelTolmControl.GuideKey, 1);
            s.Load("colorGame" + n);
            s.Check("assembly" + n);
            var tolm = s.Find<PanelTolmControl>("PanelTolm");
            var screen = tolm.Transform;
            var items = new List<Transform>();
            // a canvas may hang some items under a holder of its own while it runs
            for (var k = 1; Descendant(screen, "item" + k) is { } item; k++) items.Add(item);

            // canvas view, over a whole swing of what the canvas moves
            for (var t = 0f; t < 6f; t += 0.25f)
            {
                var buttons = RoundButtons(screen, "buttonBack", "buttonMore", "buttonMenu2").ToList();
                // a canvas that tilts the whole screen carries the buttons with it
                foreach (var (name, c, radius) in buttons)
                    Inside($"canvas {n} {name}", new Rect(c.X - radius, c.Y - radius, 2 * radius, 2 * radius));
                foreach (var item in items)
                {
                    Inside($"canvas {n} {item.Name}", BoxOf(item));
                    Apart($"canvas {n} {item.Name}", BoxOf(item), buttons);
                }
                s.Settle(0.25f);
            }

            // item view: the opened item and every scattered piece, with the buttons of that view
            foreach (var item in items)
            {
                tolm.onTouchClickItem(item.GameObject);
                s.Settle(1.6f);
                Assert.True(tolm.isScale, $"canvas {n} {item.Name} did not open");
                var buttons = RoundButtons(screen, "buttonBack", "buttonNormal", "buttonMore", "buttonMenu2").ToList();
                Inside($"canvas {n} opened {item.Name}", BoxOf(item));
                Apart($"canvas {n} opened {item.Name}", BoxOf(item), buttons);
                for (var j = 1; item.Find("spread/piece" + j) is { } piece; j++)
                {
                    var r = piece.GameObject.GetComponent<SpriteRenderer>()!.WorldBounds!.Value;
                    Inside($"canvas {n} {item.Name} piece {j}", r);
                    Apart($"canvas {n} {item.Name} piece {j}", r, buttons);
                }
                s.Check($"assembly{n}_{item.Name}");
                // once every piece is in, the done and sticker buttons come in beside the item
                tolm.onDone();
                s.Settle(0.6f);
                Apart($"canvas {n} assembled {item.Name}", BoxOf(item), RoundButtons(screen, "buttonDone", "buttonTiny"));
                tolm.onButtonBack();
                s.Settle(1.6f);
                Assert.False(tolm.isScale, $"canvas {n} {item.Name} did not close");
            }
        }
        s.AssertFits();
    }

    private static Transform? Descendant(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name) return c;
            if (Descendant(c, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>The world rectangle of an item's tap box (fitted to what it draws).</summary>
    private static Rect BoxOf(Transform item)
    {
        var box = item.GameObject.GetComponent<BoxCollider>()!;
        var a = item.TransformPoint(box.Center - box.Size / 2f);
        var b = item.TransformPoint(box.Center + box.Size / 2f);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>The named round buttons of the assembly screen that are on screen: centre and radius in world units.</summary>
    private static IEnumerable<(string, Vector2, float)> RoundButtons(Transform screen, params string[] names)
    {
        foreach (var name in names)
        {
            if (screen.Find(name) is not { } b || !b.GameObject.ActiveInHierarchy) continue;
            if (b.GameObject.GetComponent<SpriteRenderer>() is not { Sprite: { } sprite } r) continue;
            var radius = MathF.Min(sprite.Size.X * r.SpriteScale.X, sprite.Size.Y * r.SpriteScale.Y) * MathF.Abs(b.LossyScale.X) / 2f;
            yield return (name, new Vector2(b.Position.X, b.Position.Y), radius);
        }
    }

    private static bool Overlaps(Rect a, Rect b) => a.XMax > b.X && a.X < b.XMax && a.YMax > b.Y && a.Y < b.YMax;

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    /// <summary>One window stepping the real game, scene after scene.</summary>
    private sealed class Screens : IDisposable
    {
        private readonly Window _w;
        private readonly int _width, _height;

        public Screens(int width, int height)
        {
            _w = new Window(width, height);
            (_width, _height) = (width, height);
            Exchange.Reset();
            ADControl.ResetForTests();
            new GameSetup().Configure(_w.Engine);
        }

        public Engine Engine => _w.Engine;

        public void Load(string scene)
        {
            LockScreen.getInstance().unlockAll();
            Engine.Scenes.LoadNow(scene);
            Settle();
        }

        public T Find<T>(string path) where T : Component =>
            Engine.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at {path}");

        /// <summary>Runs the game until entrances and tweens are over.</summary>
        public void Settle(float seconds = 1.5f)
        {
            for (var t = 0f; t < seconds; t += 1f / 30f)
            {
                _w.Host.PumpEvents();
                Engine.Step(1f / 30f);
            }
        }

        public void Zoom(PanelDraw draw, Transform item)
        {
            draw.moveToScale(item.Find("line1")!.GameObject);
            Settle();
            Assert.True(draw.isPaint, $"{item.Name} did not zoom in");
        }

        public void ZoomOut(PanelDraw draw)
        {
            draw.onBackInItem();
            Settle(2.5f);
            Assert.False(draw.isPaint || draw.isScale, "the item did not zoom out");
        }

        /// <summary>The window's world rectangle.</summary>
        public Rect View => Engine.MainCamera!.VisibleRect;

        /// <summary>What does not fit, all of it, so one run shows every screen's faults.</summary>
        public List<string> Faults { get; } = [];

        /// <summary>Inside the window and at least margin (x, y) from its edges; by default a hair over them may pass.</summary>
        public void AssertInside(Rect r, string what, Vector2? margin = null)
        {
            var v = View;
            var m = margin ?? new Vector2(-0.01f);
            if (!(r.X >= v.X + m.X && r.Y >= v.Y + m.Y && r.XMax <= v.XMax - m.X && r.YMax <= v.YMax - m.Y))
                Faults.Add($"{what}: {r} is not inside the window {v}");
        }

        public void AssertFits() => Assert.True(Faults.Count == 0, $"at {_width}x{_height}:\n" + string.Join("\n", Faults));

        /// <summary>Screen grabs, checks the gaps and the buttons, and keeps the picture when asked.</summary>
        public void Check(string name)
        {
            var cam = Engine.MainCamera!;
            var keep = cam.BackgroundColor;
            cam.BackgroundColor = Void;
            var shot = _w.Capture();
            shot = _w.Capture();
            cam.BackgroundColor = keep;
            shot.SaveForLooking($"fit_{name}_{_width}x{_height}");

            Assert.Equal((_width, _height), (shot.Width, shot.Height));
            var gaps = shot.Count(0, 0, shot.Width, shot.Height, c => c.r > 240 && c.g < 15 && c.b > 240);
            if (gaps > 0) Faults.Add($"{name}: {gaps} pixels of the window show no background");

            var v = View;
            foreach (var (button, r) in Buttons())
            {
                if (Overlaps(r, v)) AssertInside(r, $"{name}: button {button.Path}");
            }
        }

        /// <summary>Every touchable thing a child sees as a button, with its drawn bounds.</summary>
        private IEnumerable<(GameObject, Rect)> Buttons()
        {
            foreach (var touch in Engine.FindObjectsOfType<TouchItem>())
            {
                var o = touch.GameObject;
                if (!o.ActiveInHierarchy || InScrollStrip(o.Transform)) continue;
                if (o.GetComponent<SpriteRenderer>() is { Enabled: true, WorldBounds: { } r }) yield return (o, r);
            }
        }

        private static bool InScrollStrip(Transform t)
        {
            for (var p = t.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<ScrollArea>() is not null) return true;
            return false;
        }

        /// <summary>What stands up out of the tray, in world units: the picked crayon and what sits on it.</summary>
        public IEnumerable<Rect> RaisedTray(PanelDraw draw)
        {
            var tray = draw.panel_down!.GetComponent<PanelColorDown>()!;
            foreach (var pen in tray.buttons)
            {
                if (pen.Transform.LocalPosition.Y < 0.2f) continue;
                foreach (var r in pen.GetComponentsInChildren<SpriteRenderer>())
                    if (r is { Enabled: true, WorldBounds: { } b } && r.GameObject.ActiveInHierarchy) yield return b;
            }
            foreach (var r in tray.hand!.GetComponentsInChildren<SpriteRenderer>())
                if (r is { Enabled: true, WorldBounds: { } b } && r.GameObject.ActiveInHierarchy) yield return b;
        }

        /// <summary>In item view: every crayon and the tray's shelf inside the window, and the sheet over all of it.</summary>
        public void AssertTrayAndSheetFit(PanelDraw draw, string where)
        {
            var tray = draw.panel_down!.GetComponent<PanelColorDown>()!;
            foreach (var pen in tray.buttons)
                AssertInside(pen.GetComponent<SpriteRenderer>()!.WorldBounds!.Value, $"{where}: crayon {pen.Name}");
            AssertInside(draw.panel_down.Transform.Find("panel_downPen")!.GameObject.GetComponent<SpriteRenderer>()!.WorldBounds!.Value, $"{where}: the tray");
            var sheet = draw.bgPaint!.GetComponent<SpriteRenderer>()!.WorldBounds!.Value;
            var v = View;
            if (sheet.X > v.X || sheet.Y > v.Y || sheet.XMax < v.XMax || sheet.YMax < v.YMax)
                Faults.Add($"{where}: the sheet {sheet} leaves part of the window {v} uncovered");
        }

        /// <summary>The world rectangle of what an item draws: its outlines' opaque pixels.</summary>
        public Rect DrawnBounds(Transform item)
        {
            Rect? all = null;
            for (var j = 1; item.Find("line" + j) is { } line; j++)
            {
                foreach (var layer in new[] { "lineScale", "draw" })
                {
                    var r = line.Find(layer)?.GameObject.GetComponent<SpriteRenderer>();
                    if (r?.Sprite is not { } sprite) continue;
                    var opaque = OpaqueRect(sprite.Texture);
                    if (opaque is not { } o) continue;
                    var b = r.WorldBounds!.Value;
                    var tw = (float)sprite.Texture.Width; var th = (float)sprite.Texture.Height;
                    var part = new Rect(b.X + b.Width * o.X / tw, b.Y + b.Height * o.Y / th, b.Width * o.Width / tw, b.Height * o.Height / th);
                    all = all is { } a ? Union(a, part) : part;
                }
            }
            return all ?? throw new InvalidOperationException(item.Name + " draws nothing");
        }

        private static Rect? OpaqueRect(Texture2D t)
        {
            var px = t.GetPixels32();
            int x0 = t.Width, y0 = t.Height, x1 = -1, y1 = -1;
            for (var y = 0; y < t.Height; y++)
                for (var x = 0; x < t.Width; x++)
                {
                    if (px[y * t.Width + x].a < 32) continue;
                    x0 = Math.Min(x0, x); x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y); y1 = Math.Max(y1, y);
                }
            return x1 < 0 ? null : new Rect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        }

        /// <summary>For a person looking at the shots: the canvas with every item in its reference colouring.</summary>
        public void KeepColoured(string name, string root)
        {
            if (Environment.GetEnvironmentVariable("CRAYONS_SHOTS") is not { Length: > 0 }) return;
            var layers = Engine.Find(root)!.GetComponentsInChildren<SpriteRenderer>().Where(r => r.GameObject.Name is "normal" or "draw").ToList();
            foreach (var r in layers) r.Enabled = !r.Enabled;
            _w.Capture();
            _w.Capture().SaveForLooking($"fit_{name}_coloured_{_width}x{_height}");
            foreach (var r in layers) r.Enabled = !r.Enabled;
        }

        public void Dispose() => _w.Dispose();
    }
}

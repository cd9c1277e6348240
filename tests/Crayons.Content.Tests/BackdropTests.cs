using System.Numerics;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

/// <summary>A backdrop keeps only what the window shows of it, and draws the same.</summary>
public class BackdropTests
{
    // 8 x 4 units, a different colour at nearly every pixel, so a shifted pixel shows
    private const string Backdrop = """
        <svg xmlns="http://www.w3.org/2000/svg" width="800" height="400" data-cover="true">
          <defs><linearGradient id="g" x1="0" y1="0" x2="1" y2="1"><stop offset="0" stop-color="#0a4080"/><stop offset="1" stop-color="#f0c020"/></linearGradient></defs>
          <rect width="800" height="400" fill="url(#g)"/>
          <circle cx="300" cy="150" r="90" fill="#e04060"/>
          <rect x="500" y="60" width="30" height="300" fill="#20a060"/>
        </svg>
        """;

    // the view is 4 x 2 units around the origin (200 x 100 pixels, orthographic size 1)
    private const string Scene = """
        { "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [ { "type": "Camera", "OrthographicSize": 1 } ] },
          { "name": "screen", "position": [0.3, -0.2], "scale": [0.9, 0.9], "children": [
            { "name": "bg", "components": [ { "type": "SpriteRenderer", "Sprite": "backdrop" } ] },
            { "name": "sheet", "components": [ { "type": "SpriteRenderer", "Sprite": "sheet" } ] },
            { "name": "button", "components": [ { "type": "SpriteRenderer", "Sprite": "square" } ] } ] } ] }
        """;

    private sealed class World : IDisposable
    {
        private readonly ContentFolder _folder;

        public World()
        {
            _folder = new ContentFolder().With("art/backdrop.svg", Backdrop).With("art/square.svg", ContentFolder.Square)
                .With("art/sheet.svg", ContentFolder.PaintSheet.Replace("data-writable", "data-cover=\"true\" data-writable"))
                .With("scenes/canvas.json", Scene);
            Library = _folder.Read();
            Host = new HeadlessHost(200, 100);
            Library.Install(Host.Engine);
            ArtHolding.GiveBackAtSceneLoads(Host.Engine, Library.Art);
            Host.Engine.Scenes.LoadNow("canvas");
            Host.Step();
        }

        public ContentLibrary Library { get; }
        public HeadlessHost Host { get; }
        public Sprite Whole => Library.Art.InstanceSprite("backdrop")!;
        public SpriteRenderer Renderer(string name) => Host.Engine.Find("screen/" + name)!.GetComponent<SpriteRenderer>()!;

        public void Dispose()
        {
            Host.Dispose();
            _folder.Dispose();
        }
    }

    /// <summary>The texel of the whole picture at a world point, as the drawer maps the whole sprite's quad.</summary>
    private static (int X, int Y) TexelAt(Sprite whole, SpriteRenderer on, Vector2 world)
    {
        Matrix4x4.Invert(on.Transform.LocalToWorldMatrix, out var inverse);
        var local = Vector3.Transform(new Vector3(world, 0f), inverse);
        var box = whole.LocalBounds;
        return ((int)((local.X / on.SpriteScale.X - box.X) * whole.PixelsPerUnit), (int)((local.Y / on.SpriteScale.Y - box.Y) * whole.PixelsPerUnit));
    }

    [Fact]
    public void A_backdrop_keeps_the_part_in_the_window_and_draws_every_pixel_there_as_before()
    {
        using var w = new World();
        var bg = w.Renderer("bg");
        var part = bg.Sprite!;
        Assert.NotSame(w.Whole, part);
        // the whole picture, which nothing draws now, gave its pixels back before it was ever drawn
        Assert.False(w.Whole.Texture.IsLoaded);
        Assert.True(part.Texture.Width * part.Texture.Height < 800 * 400 / 2, $"{part.Texture.Width}x{part.Texture.Height} kept");
        // drawn where that part of the whole picture lies
        Assert.Equal(w.Whole.UntrimmedLocalBounds, part.UntrimmedLocalBounds);
        var kept = part.LocalBounds;
        Assert.Equal(w.Whole.LocalBounds.X + part.TrimOffset.X / 100f, kept.X, 5);
        Assert.Equal(w.Whole.LocalBounds.Y + part.TrimOffset.Y / 100f, kept.Y, 5);

        var view = Camera.Main(w.Host.Engine)!.VisibleRect;
        for (var i = 0; i <= 20; i++)
            for (var j = 0; j <= 10; j++)
            {
                // the corners of the window included: the kept part reaches past them
                var (x, y) = TexelAt(w.Whole, bg, new Vector2(view.X + view.Width * i / 20f, view.Y + view.Height * j / 10f));
                Assert.Equal(w.Whole.Texture.GetPixel32(x, y), part.Texture.GetPixel32(x - (int)part.TrimOffset.X, y - (int)part.TrimOffset.Y));
            }

        // art the game paints on, and art that is no backdrop, stay whole
        Assert.Equal(8, w.Renderer("sheet").Sprite!.Texture.Width);
        Assert.Same(w.Library.Art.InstanceSprite("square"), w.Renderer("button").Sprite);
    }

    [Theory]
    [InlineData(0.01f, 0f, 1f, true)] // a pixel's move stays inside the rim
    [InlineData(0.5f, 0f, 1f, false)] // more of it shows on the left
    [InlineData(0f, 0.3f, 1f, false)]
    [InlineData(0f, 0f, 0.8f, false)] // shrunk: its edges come into the window
    [InlineData(0f, 0f, 1.05f, true)] // grown: what shows was kept
    public void A_backdrop_that_moves_so_more_of_it_shows_gets_its_whole_picture_back(float dx, float dy, float scale, bool staysCut)
    {
        using var w = new World();
        var screen = w.Host.Engine.Find("screen")!.Transform;
        screen.LocalPosition += new Vector3(dx, dy, 0f);
        screen.LocalScale *= new Vector3(scale, scale, 1f);
        w.Host.Step();

        var sprite = w.Renderer("bg").Sprite!;
        if (staysCut) Assert.NotSame(w.Whole, sprite);
        else Assert.Same(w.Whole, sprite);
    }
}

/// <summary>Part of a deflated picture, read without inflating the whole.</summary>
public class ImagePartTests
{
    [Theory]
    [InlineData(0, 0, 5, 3)]
    [InlineData(12, 7, 4, 2)] // up to the top right corner
    [InlineData(0, 0, 16, 9)]
    [InlineData(3, 4, 0, 0)]
    public void A_part_holds_the_pictures_pixels_in_that_place(int x, int y, int w, int h)
    {
        var pixels = Enumerable.Range(0, 16 * 9).Select(i => new Color32((byte)i, (byte)(i / 16), 7, 255)).ToArray();
        var held = new Image(16, 9, pixels);
        var deflated = Image.Deflated(16, 9, new RectInt(0, 0, 16, 9), held.Deflate(new RectInt(0, 0, 16, 9)));

        var part = deflated.Part(new RectInt(x, y, w, h));

        var expected = Enumerable.Range(0, h).SelectMany(r => pixels.Skip((y + r) * 16 + x).Take(w)).ToArray();
        Assert.Equal(expected, part);
        Assert.Equal(expected, held.Part(new RectInt(x, y, w, h)));
    }

    [Fact]
    public void A_part_outside_the_picture_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Image(4, 4, new Color32[16]).Part(new RectInt(2, 2, 3, 1)));
}

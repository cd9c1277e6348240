using System.Numerics;
using Crayons.Content;
using Crayons.Platform;

namespace Crayons.Content.Tests;

public class LinePivotTests
{
    // A plane 200 x 100: a propeller (line 1, numbered first so a touch on it is its own) whose
    // group is moved 100 px right and turns about (50, 30) of its own coordinates, that is
    // (150, 30) of the picture; it lies over the tail of the body (line 2) from x 100 to 130.
    private const string Plane = """
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" data-item="true">
          <g id="line2"><rect x="10" y="40" width="120" height="50" fill="#eb5757"/></g>
          <g id="line1" transform="translate(100,0)" data-pivot="50 30">
            <rect x="0" y="20" width="60" height="30" fill="#f2c94c"/>
          </g>
        </svg>
        """;

    private const string Scene = """
        { "objects": [ { "name": "item1", "item": "plane", "position": [1, 2] } ] }
        """;

    private static (HeadlessHost Host, Transform Item) Build(string svg = Plane)
    {
        using var folder = new ContentFolder().With("art/plane.svg", svg).With("scenes/s.json", Scene);
        var lib = folder.Read();
        var host = new HeadlessHost();
        lib.Install(host.Engine);
        host.Engine.Scenes.LoadNow("s");
        return (host, host.Engine.Find("item1")!.Transform);
    }

    // the whole picture a layer is placed as (a layer may keep only the box of what it draws)
    private static Rect Bounds(Transform line, string layer)
    {
        var t = layer.Length == 0 ? line : line.Find(layer)!;
        var r = t.GameObject.GetComponent<SpriteRenderer>()!.UntrimmedBounds;
        var a = t.TransformPoint(new Vector3(r.X, r.Y, 0f));
        var b = t.TransformPoint(new Vector3(r.XMax, r.YMax, 0f));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static void Near(Vector3 expected, Vector3 actual, float within = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_pivoted_line_stands_at_its_pivot_and_its_layers_still_cover_the_whole_item()
    {
        var (host, item) = Build();
        using var _ = host;
        var body = item.Find("line2")!;
        var prop = item.Find("line1")!;

        Assert.Equal(Vector3.Zero, body.LocalPosition);
        Near(new Vector3(0.5f, 0.2f, 0f), prop.LocalPosition);
        foreach (var layer in (string[])["", "check", "draw", "normal", "lineScale"])
        {
            var (a, b) = (Bounds(body, layer), Bounds(prop, layer));
            Near(new Vector3(a.X, a.Y, 0f), new Vector3(b.X, b.Y, 0f));
            Near(new Vector3(a.Width, a.Height, 0f), new Vector3(b.Width, b.Height, 0f));
        }
        // p3 is the lower-left pixel of the paint for every line, where the brush maps touches from.
        Near(body.Find("p3")!.Position, prop.Find("p3")!.Position);
        Near(new Vector3(0f, 1.5f, 0f), prop.Find("p3")!.Position);
        Assert.Empty(host.Problems);
    }

    [Fact]
    public void Turning_a_pivoted_line_turns_its_paint_about_the_pivot()
    {
        var (host, item) = Build();
        using var _ = host;
        var prop = item.Find("line1")!;
        var hub = prop.Position;
        prop.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // The hub stays put; the paint's lower-left corner swings a quarter turn round it.
        Near(hub, prop.Position);
        var corner = prop.Find("p3")!.Position - hub;
        Near(new Vector3(0.7f, -1.5f, 0f), corner);
    }

    [Fact]
    public void A_pivoted_line_lies_over_the_others_without_cutting_them_and_the_tap_box_stays_put()
    {
        var (host, item) = Build();
        using var _ = host;
        var prop = item.Find("line1")!;
        var body = item.Find("line2")!;
        // (115, 45) of the picture lies under both: each keeps it as its own region.
        static Color32 At(Transform line, int x, int y)
        {
            var t = line.Find("check")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
            return t.GetPixel32(x, t.Height - 1 - y);
        }
        Assert.Equal(255, At(prop, 115, 45).a);
        Assert.Equal(255, At(body, 115, 45).a);
        Assert.Equal(0, At(prop, 60, 60).a);

        int Order(Transform line, string layer) => line.Find(layer)!.GameObject.GetComponent<SpriteRenderer>()!.SortingOrder;
        Assert.Equal((2, 2, 3), (Order(prop, "draw"), Order(prop, "normal"), Order(prop, "lineScale")));
        Assert.Equal((0, 1), (Order(body, "draw"), Order(body, "lineScale")));
        Assert.Null(prop.GameObject.GetComponent<BoxCollider>());
        Assert.Equal("item", body.GameObject.Tag);
        Assert.NotNull(body.GameObject.GetComponent<BoxCollider>());
    }

    [Fact]
    public void The_tap_box_on_a_pivoted_first_line_stays_over_the_drawn_item()
    {
        const string turning = """
            <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100" data-item="true">
              <g id="line1" data-pivot="20 20"><rect x="10" y="40" width="120" height="50" fill="#eb5757"/></g>
            </svg>
            """;
        var (host, item) = Build(turning);
        using var _ = host;
        var line = item.Find("line1")!;
        var box = line.GameObject.GetComponent<BoxCollider>()!;
        var centre = line.TransformPoint(box.Center);
        // The drawn rectangle's centre (70, 65) with its outline, in world units from the item at (1, 2).
        Near(new Vector3(1f - 0.3f, 2f - 0.15f, 0f), centre, within: 0.02f);
    }

    [Theory]
    [InlineData("<g data-pivot=\"1 2\"><g id=\"line1\"><rect width=\"50\" height=\"50\" fill=\"#eb5757\"/></g></g>", "data-pivot belongs on a line group")]
    [InlineData("<g id=\"line1\" data-pivot=\"1\"><rect width=\"50\" height=\"50\" fill=\"#eb5757\"/></g>", "two numbers")]
    [InlineData("<g id=\"line1\" data-pivot=\"a b\"><rect width=\"50\" height=\"50\" fill=\"#eb5757\"/></g>", "two numbers")]
    public void A_misplaced_or_malformed_pivot_is_a_content_error_naming_the_file(string body, string says)
    {
        using var folder = new ContentFolder().With("art/odd.svg",
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"60\" height=\"60\" data-item=\"true\">{body}</svg>");
        var e = Assert.Throws<ContentException>(() => folder.Read());
        Assert.Contains("art/odd.svg", e.Message);
        Assert.Contains(says, e.Message);
    }
}

/*
 * Builds a headless scene in which an item can be zoomed in, painted and left again, and records
 * what the screen sends out: messages to the canvas root, stamp texts, palettes and return events.
 * The screen is not handed the lines or the touch lock, so it has to find them in the scene, and
 * the object names, tags and nesting set up here matter. A test calls ZoomIn first, since the line
 * data that PaintLine1 uses exists only while the item is zoomed.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring.Tests;

/// <summary>Records the named messages the painting screen sends to the canvas root.</summary>
public sealed class RootRecorder : Component
{
    /// <summary>
    /// Kept in order of arrival as name and argument, so a test can read the last entry as the
    /// outcome of a zoom-out.
    /// </summary>
    public readonly List<string> Messages = new();

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<RootRecorder, string>("pauseAll", (c, a) => c.Messages.Add("pauseAll " + a));
        t.On<RootRecorder, string>("haveColor", (c, a) => c.Messages.Add("haveColor " + a));
        t.On<RootRecorder, string>("noHaveColor", (c, a) => c.Messages.Add("noHaveColor " + a));
    }
}

/// <summary>A stand-in score stamp that only remembers what it was given.</summary>
public sealed class StampRecorder : Component
{
    /// <summary>
    /// Static because the stamp is created inside a template and no test holds a reference to it.
    /// The fixture's constructor empties the list, so two fixtures alive at once would mix their
    /// entries.
    /// </summary>
    public static readonly List<string> Inits = new();

    protected override void DeclareMessages(MessageTable t) =>
        t.On<StampRecorder, string>("init", (_, a) => Inits.Add(a));
}

/// <summary>
/// A painting screen with one canvas: "item2" of two lines (64 x 64 region maps, the second half
/// transparent on line 2), a tapped sprite of 2 x 3 units, the background layer and the touch lock.
/// </summary>
public sealed class ZoomFixture : TestWorld
{
    public static readonly Color32 A = PaintFixture.A;

    public ZoomFixture() : base(1152, 768)
    {
        Exchange.CanvasName2 = "Canvas5";
        StampRecorder.Inits.Clear();
        var e = Host.Engine;
        var locker = e.CreateObject("locker");
        locker.Tag = "locker";
        Lock = locker.AddComponent<BoxCollider>();
        // Starts disabled, so finding it enabled later proves that the screen turned it on.
        Lock.Enabled = false;

        Screen = e.CreateObject("PanelDraw");
        Draw = Screen.AddComponent<PanelDraw>();
        Draw.currentColor = new Color(0f, 0f, 0f, 1f);
        var root = e.CreateObject("Canvas5Actions", Screen.Transform);
        Root = root.AddComponent<RootRecorder>();
        Draw.panel_action = root;

        Item = e.CreateObject("item2", root.Transform);
        // Off the centre on purpose of the checks: both the move to the zoom position and the
        // return to this point can be seen.
        ItemStart = new Vector3(2f, 1f, 0f);
        Item.Transform.Position = ItemStart;
        Hit = e.CreateObject("hit", Item.Transform);
        Hit.Tag = "item";
        // 200 x 300 pixels at 100 per unit make the 2 x 3 units that the expected zoom factor is
        // worked out from.
        Hit.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(200, 300), new Vector2(0.5f, 0.5f));
        // Must come after Item is set, because AddLine hangs the lines under it.
        for (var j = 1; j <= 2; j++) AddLine(j);

        var bg = e.CreateObject("bgPaint", Screen.Transform);
        BgRenderer = bg.AddComponent<SpriteRenderer>();
        bg.AddComponent<BoxCollider>().Enabled = false;
        // World position of the sheet's pixel (0, 0): half of 11.52 x 7.68 units to the left and
        // below the centre.
        e.CreateObject("p3", bg.Transform).Transform.Position = new Vector3(-5.76f, -3.84f, 0f);
        var pixels = new Color32[PanelDraw.BgWidth * PanelDraw.BgHeight];
        Array.Fill(pixels, new Color32(250, 240, 220, 255));
        Draw.bgPaint = bg;
        // The clone keeps SheetStart as it was, whatever is painted on the texture later.
        Draw.bgT2d = new Texture2D(PanelDraw.BgWidth, PanelDraw.BgHeight, (Color32[])pixels.Clone());
        SheetStart = pixels;

        e.Events.AddListener<List<Color>>("itemToScale", p => Palettes.Add(p));
        // A count and not a flag, so that a test can demand exactly one return event.
        e.Events.AddListener("itemToNormal", () => ToNormal++);
    }

    /// <summary>
    /// Builds one line as the zoom-in expects it: a region map under "check", the paint under
    /// "draw", two further renderers that start disabled, the origin marker "p3" and the line's
    /// colours.
    /// </summary>
    private void AddLine(int j)
    {
        var e = Host.Engine;
        var line = e.CreateObject("line" + j, Item.Transform);
        // The zoom-in notes this layer name for each line in sortingLayerNameList.
        line.AddComponent<SpriteRenderer>().SortingLayerName = "Canvas";
        var check = new Color32[64 * 64];
        var draw = new Color32[64 * 64];
        for (var i = 0; i < check.Length; i++)
        {
            var paintable = j == 1 || i % 64 < 32;
            check[i] = paintable ? A : Color32.Clear;
            draw[i] = paintable ? Color32.White : Color32.Clear;
        }
        Child(line, "check").Sprite = Sprite.Create(new Texture2D(64, 64, check), Vector2.Zero);
        Child(line, "draw").Sprite = Sprite.Create(new Texture2D(64, 64, draw), Vector2.Zero);
        Child(line, "normal").Enabled = false;
        Child(line, "lineScale").Enabled = false;
        // Half of 64 pixels at 100 per unit is 0.32, so the map is centred on the line's own
        // position.
        e.CreateObject("p3", line.Transform).Transform.LocalPosition = new Vector3(-0.32f, -0.32f, 0f);
        // Green appears in both lines and red is half transparent, so the palette test sees a
        // duplicate dropped and an alpha made opaque: four entries become three colours.
        line.AddComponent<ItemColor>().colors = j == 1
            ? [new Color(1f, 0f, 0f, 0.5f), new Color(0f, 1f, 0f, 1f)]
            : [new Color(0f, 1f, 0f, 1f), new Color(0f, 0f, 1f, 1f)];
    }

    private SpriteRenderer Child(GameObject line, string name) =>
        Host.Engine.CreateObject(name, line.Transform).AddComponent<SpriteRenderer>();

    public GameObject Screen { get; }
    public PanelDraw Draw { get; }
    public RootRecorder Root { get; }
    public GameObject Item { get; }
    public GameObject Hit { get; }
    public Vector3 ItemStart { get; }
    public BoxCollider Lock { get; }
    public SpriteRenderer BgRenderer { get; }
    /// <summary>The sheet's pixels as the screen started.</summary>
    public Color32[] SheetStart { get; }
    public List<List<Color>> Palettes { get; } = new();
    public int ToNormal { get; private set; }

    /// <summary>
    /// Gives the live texture, not a copy. After a zoom-out it can still be read, when itemDataList
    /// is already empty.
    /// </summary>
    public Texture2D DrawOf(int j) => Item.Transform.Find("line" + j + "/draw")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;

    /// <summary>
    /// n counts from 1, while itemDataList is indexed from 0.
    /// </summary>
    public string ImagePath(int n) => LineImages.ImagePath(Host.DataPath, "Canvas5", "item2", n);

    /// <summary>
    /// Call it before leaving the item. Without a template a changed item zooms out at once instead
    /// of waiting for the stamp.
    /// </summary>
    public void UseStampRecorder() =>
        Draw.scoreInstantiate = new CodeTemplate("score", (e, parent) =>
        {
            var o = e.CreateObject("score", parent);
            o.AddComponent<StampRecorder>();
            return o;
        });

    /// <summary>Zooms in and waits for the end of the zoom.</summary>
    public void ZoomIn()
    {
        // One frame lets new components start before the tap; the line colours, for one, are made
        // opaque at that point.
        Host.Step();
        Draw.moveToScale(Hit);
        // The extra tenth of a second carries the clock past the end of the zoom, where the line
        // data is built.
        Host.StepSeconds(PanelDraw.ZoomTime + 0.1f);
    }

    /// <summary>A stroke across the middle of line 1 (the zoomed item stands at (0, -0.1)).</summary>
    public void PaintLine1()
    {
        // Offsets from P3 are multiplied by SCALE, so they are in unzoomed units: the stroke runs
        // from pixel (10, 30) to (50, 30) of the 64 x 64 map.
        var line = Draw.itemDataList[0];
        var a = line.P3 + new Vector2(0.1f, 0.3f) * line.SCALE;
        var b = line.P3 + new Vector2(0.5f, 0.3f) * line.SCALE;
        Assert.Equal(StrokeStart.Line, Draw.touchDownPaint(a, null));
        Draw.paintFrame(a);
        Draw.paintFrame(b);
        Draw.touchUpPaint();
    }
}

/*
 * Builds the small world in which pop-ups are tested without loading their real templates. The
 * constructor prepares the scene, camera, back key holder and sprites; a builder method then
 * assembles one panel with the children and components it looks up or is given. Callers start the
 * panel themselves with its initDelegate and step the host. The key monitor and ad control are
 * singletons reached through static properties, so their state is not owned by one world.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens.Tests;

/// <summary>
/// A test world on an empty scene with a camera, a screen holding the back key and the pop-ups
/// built in code as their templates lay them out.
/// </summary>
public sealed class PopupWorld : TestWorld
{
    public PopupWorld(RuntimePlatform platform = RuntimePlatform.Android, int seed = 12345, string scene = "menu")
        : base(1280, 720, platform, seed)
    {
        // The scene is empty but its name matters: the pop-ups choose their scale by it.
        Engine.Scenes.Register(scene, e => { });
        Engine.Scenes.LoadNow(scene);
        var cam = Engine.CreateObject("Main Camera").AddComponent<Camera>();
        // Half the view height: 7.2 units show 720 pixels, so one unit is 100 pixels, the same
        // ratio that Solid gives its sprites.
        cam.OrthographicSize = 3.6f;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Screen = Engine.CreateObject("screen");
        // Set before any pop-up exists, so this is the receiver that the first one remembers and
        // must restore.
        Keys.CurrentReceiver = Screen;
        Engine.Assets.AddSprite(Solid("badge", 40, 20));
        foreach (var n in new[] { "exit_tuichu", "exit_fanhui", "exit_xiuxi", "s5", "s12s" })
            Engine.Assets.AddSprite(Solid(n, 10, 10));
        // Names are the prefix plus 1 to 5, as the puzzle asks for them. Widths run from 110 to
        // 150 at height 80, so pictures differ in shape and need different scaling.
        foreach (var (prefix, _) in PanelParent.Categories)
            for (var k = 1; k <= 5; k++)
                Engine.Assets.AddSprite(Solid(prefix + k, 100 + 10 * k, 80));
    }

    public GameObject Screen { get; }
    public static keyMonitor Keys => keyMonitor.getInstance();
    public static ADControl Ad => ADControl.getInstance();

    /// <summary>
    /// Makes a single-coloured, opaque sprite with its pivot in the centre; at 100 pixels per unit,
    /// 180 x 120 becomes 1.8 x 1.2 units.
    /// </summary>
    public static Sprite Solid(string name, int w, int h)
    {
        var t = new Texture2D(w, h, name);
        t.Pixels32.Fill(new Color32(200, 120, 60, 255));
        return Sprite.Create(t, new Vector2(0.5f, 0.5f), 100f, name);
    }

    private GameObject Child(GameObject parent, string name, Vector3 at = default)
    {
        var o = Engine.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }

    private GameObject AdImage(GameObject root)
    {
        var image = Child(root, "image", new Vector3(0f, -0.2f, 0f));
        image.AddComponent<SpriteRenderer>();
        image.AddComponent<BoxCollider>();
        image.AddComponent<Button>();
        // Starts hidden, so an ad image seen in a test was switched on by the panel itself.
        image.SetActive(false);
        return image;
    }

    private GameObject Badge(GameObject root)
    {
        var ad = Child(root, "ad");
        ad.AddComponent<SpriteRenderer>().SpriteName = "badge";
        ad.SetActive(false);
        return ad;
    }

    /// <summary>
    /// The fields are filled by hand where a template would have them wired, so a new field on
    /// PanelExit that its code relies on must be set here too.
    /// </summary>
    public PanelExit Exit()
    {
        var root = Engine.CreateObject("PanelExit(Clone)");
        var p = root.AddComponent<PanelExit>();
        p.title = Child(root, "title");
        p.title.AddComponent<TextMesh>();
        p.bg = Child(root, "bg");
        p.bg.AddComponent<SpriteRenderer>();
        p.buttonClose = Child(root, "buttonClose", new Vector3(-2f, -2.5f, 0f));
        // At z -2 this button lies two units nearer to the camera, which stands at z -10, than the
        // close button.
        p.buttonQuit = Child(root, "buttonQuit", new Vector3(2f, -2.5f, -2f));
        p.cover = Child(root, "cover");
        p.cover.AddComponent<SpriteRenderer>().SpriteName = "s5";
        p.image = AdImage(root);
        p.ad = Badge(root);
        p.pLeft = Child(root, "pLeft", new Vector3(-2.9f, -1.9f, 0f));
        p.pTop = Child(root, "pTop", new Vector3(2.9f, 1.5f, 0f));
        return p;
    }

    public PanelLoading Loading()
    {
        var root = Engine.CreateObject("PanelLoading(Clone)");
        var p = root.AddComponent<PanelLoading>();
        p.image = AdImage(root);
        p.ad = Badge(root);
        p.ad_kuang = Child(root, "ad_kuang");
        p.ad_kuang.SetActive(false);
        p.pLeft = Child(root, "pLeft", new Vector3(-3.6f, -2f, 0f));
        p.pTop = Child(root, "pTop", new Vector3(3.6f, 2f, 0f));
        return p;
    }

    /// <summary>
    /// Without the spinner, loading and hint are left unset, which is the form that the contract
    /// tests open.
    /// </summary>
    public PanelVideo Video(bool withSpinner = false)
    {
        var root = Engine.CreateObject("PanelVideo(Clone)");
        var p = root.AddComponent<PanelVideo>();
        p.buttonClose = Child(root, "buttonClose");
        if (withSpinner)
        {
            p.loading = Child(root, "loading");
            Child(p.loading, "load");
            p.hint = Child(root, "hint");
            p.hint.SetActive(false);
        }
        return p;
    }

    public PanelWxGames WxGames()
    {
        var root = Engine.CreateObject("PanelWxGames(Clone)");
        var p = root.AddComponent<PanelWxGames>();
        var content = Child(root, "content");
        for (var i = 1; i <= 6; i++)
        {
            // Centres run from -1.7 to 2.3 in steps of 0.8; with boxes 0.7 wide a gap of 0.1
            // remains, so neighbours do not overlap.
            var b = Child(content, "button" + i, new Vector3(-2.5f + i * 0.8f, 0f, 0f));
            b.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.7f, 0f);
            b.AddComponent<Button>();
        }
        return p;
    }

    /// <summary>
    /// The names "up/title", "lines/bg1" to "lines/bg6" and "flag" are paths by which the tests
    /// find these objects, so renaming one breaks the lookup.
    /// </summary>
    public PanelParent Parent()
    {
        var root = Engine.CreateObject("PanelParent(Clone)");
        var p = root.AddComponent<PanelParent>();
        var up = Child(root, "up");
        Child(up, "title").AddComponent<TextMesh>();
        var lines = Child(root, "lines");
        for (var i = 1; i <= 6; i++)
        {
            var slot = Child(lines, "bg" + i);
            slot.AddComponent<SpriteRenderer>();
            slot.AddComponent<TouchItem>();
            // A hidden flag means an unticked slot, so the puzzle begins with no ticks.
            Child(slot, "flag").SetActive(false);
        }
        return p;
    }

    /// <summary>Blocks of the native ad as the bridge receiver leaves them, with the given shown marks.</summary>
    public static List<NativeInfoBlock> ReadyNatives(params bool[] shown)
    {
        // The ad control's list is cleared and refilled in place, then returned, so blocks from an
        // earlier call do not linger.
        var list = Ad.Natives;
        list.Clear();
        // ReadyNatives(true, false) gives block 0, shown and 117 wide, and block 1, not shown and
        // 234 wide; the differing widths tell the images apart.
        for (var i = 0; i < shown.Length; i++)
            list.Add(new NativeInfoBlock { index = i, isShow = shown[i], image = new Texture2D(117 * (i + 1), 67, "n" + i), imageUrl = "u" + i });
        // The state turns ready only after the blocks are in the list. With no arguments it is
        // ready with an empty list.
        Ad.NativeState = ADControl.NativeReady;
        return list;
    }
}

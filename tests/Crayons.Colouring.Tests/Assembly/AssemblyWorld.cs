/*
 * Builds the assembly screen without a display and drives it for the tests. The constructor fills
 * shared static state, registers sprites and scenes, and only then loads the scene; that load runs
 * BuildScene, which calls BuildItem for each entry of PieceCounts. Tests then act through Open,
 * Drop, Place and CloseItem, which send input or call the screen's handlers directly and step the
 * host until the screen has reacted. Exchange and RecordingStamp.Given are static, so worlds that
 * are alive together share them and the one built last has set them.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Colouring.Tests;

/// <summary>Records the messages the assembly screen sends to its canvas root.</summary>
public sealed class RecordingAmbient : Component
{
    /// <summary>
    /// Message names in order of arrival, repeats included, so a test can compare the whole
    /// sequence and not just whether a message came.
    /// </summary>
    public List<string> Got { get; } = new();

    protected override void DeclareMessages(MessageTable t)
    {
        // The loop variable is new in each pass, so each handler keeps its own message name and
        // adds that one, not the last of the three.
        foreach (var m in new[] { "init", "pauseAll", "resumeAll" }) t.On<RecordingAmbient>(m, c => c.Got.Add(m));
    }
}

/// <summary>A stand-in score stamp: keeps the share it was given; the test ends it.</summary>
public sealed class RecordingStamp : Component
{
    /// <summary>
    /// Static because the screen creates the stamp itself from a template and the stamp is
    /// destroyed in End; the list outlives it. The AssemblyWorld constructor clears it, otherwise
    /// shares from an earlier test would show up in the next comparison.
    /// </summary>
    public static List<float> Given { get; } = new();

    protected override void DeclareMessages(MessageTable t) => t.On<RecordingStamp, float>("init", (c, r) => Given.Add(r));

    /// <summary>
    /// The screen waits for the broadcast before it closes the item, so a test that pressed the
    /// done button must call this to get any further. The stamp has to exist by then, which is why
    /// callers look it up after onButtonDone.
    /// </summary>
    public void End()
    {
        Engine.Events.Broadcast("onChuoCallBack");
        Destroy(GameObject);
    }
}

/// <summary>
/// A small assembly screen built in code, headless: items with pieces and slots as the content
/// lays them out, the screen's buttons and templates, the touch lock of the boot scene, and
/// stand-ins for the scenes it leads to. Item k sits at x = 3k − 6 in canvas view and opens at
/// (0, 0.5) with scale 2 (times the screen's share of 16:9 below that); piece j lies at local
/// (−2, j − 2) with scale 0.5, its slot at local (0.4 (j − 1), 0).
/// </summary>
public sealed class AssemblyWorld : TestWorld
{
    public const string SceneName = "colorGame5";

    /// <summary>
    /// The two hooks run at different times. "before" runs ahead of the scene load, so stored hues,
    /// the version or ad settings are in place when the screen starts; "configure" runs at the end
    /// of BuildScene, when the screen's fields are filled and can still be replaced. With "pieces"
    /// [3, 0] there are two items, the second without any piece.
    /// </summary>
    public AssemblyWorld(int width = 1280, int height = 720, string canvas = "Canvas5", int[]? pieces = null, int pieceChildren = 0,
        string[]? itemSprites = null, Action<AssemblyWorld>? before = null, RuntimePlatform platform = RuntimePlatform.Desktop, bool guideSeen = true,
        Action<Engine, GameObject>? configure = null) : base(width, height, platform)
    {
        // BuildScene runs inside LoadNow further down and reads PieceCounts, Children, Sprites and
        // _configure, so these must be assigned before that call.
        RecordingStamp.Given.Clear();
        Exchange.CanvasName = canvas;
        PieceCounts = pieces ?? [3, 2];
        Children = pieceChildren;
        Sprites = itemSprites ?? PieceCounts.Select((_, i) => "car" + (i + 1) + "s").ToArray();
        // Registers each item sprite under its full name and again without the last letter:
        // "car1s" also gives "car1". An empty name in itemSprites would throw here, as there is no
        // last letter to cut.
        foreach (var name in Sprites.SelectMany(s => new[] { s, s[..^1] }).Concat(["piece", "paper", "button", HandSprite, PanelTolmControl.HandPointSprite]))
            AddSprite(name, 40, 40);
        // D4 pads the number to four digits, so the first is "bg0001", the name BuildScene asks
        // for when it makes mapbg.
        for (var i = 1; i <= PanelTolmControl.BackgroundCount; i++) AddSprite("bg" + i.ToString("D4"), 128, 72);
        for (var i = 1; i <= PanelTolmControl.MaxTiny; i++) AddSprite("tiny" + i, 40, 40);

        _configure = configure;
        Engine.Scenes.Register(SceneName, BuildScene);
        // Scenes the screen may jump to hold just one object named after themselves, enough to
        // check ActiveSceneName. A scene left out of this list, such as colorGame99, makes the
        // jump fail, and a navigation test relies on that.
        foreach (var other in new[] { PanelTolmControl.HomeScene, "colorGame5s", "colorGame3s", "colorGame12", "colorGame4" })
            Engine.Scenes.Register(other, e => e.CreateObject(other));
        // Written ahead of the "before" hook, so the hook can still overwrite it. Without this
        // entry the first opening of an item starts the hand guide, which takes over the input.
        if (guideSeen) Engine.Prefs.SetInt(PanelTolmControl.GuideKey, 1);
        before?.Invoke(this);

        // The lock is made before the scene and kept through loads, so the screen can find it as
        // soon as it starts. Its box reaches 500 units to each side and from z = -1000 to z = 0.
        // It starts disabled, otherwise it would lie in front of the items and Open could not tap
        // them.
        var locker = Engine.CreateObject("locker");
        locker.Tag = "locker";
        Lock = locker.AddComponent<BoxCollider>();
        Lock.Center = new Vector3(0f, 0f, -500f);
        Lock.Size = new Vector3(1000f, 1000f, 1000f);
        Lock.Enabled = false;
        Engine.DontDestroyOnLoad(locker);
        Engine.Scenes.LoadNow(SceneName);
        // The steps let the freshly loaded screen start up, so a test can use it right after the
        // constructor returns.
        Host.Step(2);
    }

    public const string HandSprite = "bb_guide_hand1";

    private readonly Action<Engine, GameObject>? _configure;

    public int[] PieceCounts { get; }
    public int Children { get; }
    public string[] Sprites { get; }
    public BoxCollider Lock { get; }
    /// <summary>
    /// True while the screen blocks touches, as it does between the done button and the end of the
    /// stamp.
    /// </summary>
    public bool Locked => Lock.Enabled;

    /// <summary>
    /// These look the objects up on each call and expect to find them; once the screen is destroyed
    /// or another scene is active there is nothing to return, so take what you need before that.
    /// </summary>
    public GameObject ScreenObject => Engine.Find("PanelTolm")!;
    public PanelTolmControl Tolm => ScreenObject.GetComponent<PanelTolmControl>()!;
    public RecordingAmbient Ambient => Engine.Find("PanelTolm/Canvas5Actions")!.GetComponent<RecordingAmbient>()!;
    public GameObject Item(int k) => Engine.Find("PanelTolm/item" + k)!;
    /// <summary>
    /// Goes from the item down by Transform.Find, which also reaches inactive children: tests ask
    /// for ActiveSelf of hidden slots and of pieces that have landed. Both k and j count from 1.
    /// </summary>
    public GameObject Piece(int k, int j) => Item(k).Transform.Find("spread/piece" + j)!.GameObject;
    public GameObject Slot(int k, int j) => Item(k).Transform.Find("pos/piece" + j)!.GameObject;
    public GameObject Button(string name) => ScreenObject.Transform.Find(name)!.GameObject;
    /// <summary>
    /// Reads the hue from the material, so it shows what is drawn; HEV.getHue gives the piece's own
    /// value, and the tests compare the two.
    /// </summary>
    public float Hue(GameObject o) => o.GetComponent<SpriteRenderer>()!.Material.GetFloat(Material.Hue);

    /// <summary>
    /// Stores a sprite of one flat colour under the name. Platform.Sprite has to be written out
    /// because plain Sprite means the helper method of this class.
    /// </summary>
    private void AddSprite(string name, int w, int h)
    {
        var t = new Texture2D(w, h, name);
        t.Pixels32.Fill(new Color32(220, 80, 60, 255));
        Engine.Assets.AddSprite(Platform.Sprite.Create(t, new Vector2(0.5f, 0.5f), 100f, name));
    }

    private void BuildScene(Engine e)
    {
        var cam = e.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().OrthographicSize = 3.84f;

        var screen = e.CreateObject("PanelTolm");
        // The control is added first and its fields are filled afterwards, all within the scene
        // load and before the constructor's Step calls.
        var c = screen.AddComponent<PanelTolmControl>();
        var root = e.CreateObject("Canvas5Actions", screen.Transform);
        root.AddComponent<RecordingAmbient>();
        c.canvasaction = root;

        for (var k = 1; k <= PieceCounts.Length; k++) BuildItem(e, screen, k);

        // Background and paper start fully transparent, the background with its collider off and
        // the paper inactive. In canvas view they therefore neither show nor catch the taps meant
        // for the items behind them at z = 0.
        c.mapbg = Sprite(e, "mapbg", screen, "bg0001", new Vector3(0f, 0f, -1.5f), "Pen");
        c.mapbg.GetComponent<SpriteRenderer>()!.Sliced = true;
        c.mapbg.GetComponent<SpriteRenderer>()!.Alpha = 0f;
        var mapBox = c.mapbg.AddComponent<BoxCollider>();
        mapBox.Size = new Vector3(40f, 20f, 0.1f);
        mapBox.Enabled = false;
        c.paper = Sprite(e, "paper", screen, "paper", new Vector3(0f, 0f, -1.6f), "Pen");
        c.paper.GetComponent<SpriteRenderer>()!.Alpha = 0f;
        c.paper.SetActive(false);
        c.tolmbg = Sprite(e, "tolmbg", screen, "paper", new Vector3(0f, 0f, 5f), "Background");
        c.lihua = e.CreateObject("lihua", screen.Transform);
        // Four emitters under one parent, so a test can collect them from lihua and check that the
        // done button started them all.
        for (var i = 1; i <= 4; i++) e.CreateObject("snowPar" + i, c.lihua.Transform).AddComponent<ParticleSystem>();

        // The last argument is the name of the screen's handler; it is sent as a message by name,
        // so renaming the handler means changing the string here too.
        c.buttonBack = ButtonObject(e, screen, "buttonBack", AnchorPoint.UpperLeft, "onButtonBack");
        c.buttonNormal = ButtonObject(e, screen, "buttonNormal", AnchorPoint.UpperLeft, "onButtonEye");
        c.buttonDone = ButtonObject(e, screen, "buttonDone", AnchorPoint.LowerRight, "onButtonDone");
        c.buttonPush = ButtonObject(e, screen, "buttonPush", AnchorPoint.LowerLeft, "onButtonPush");
        c.buttonMore = ButtonObject(e, screen, "buttonMore", AnchorPoint.UpperRight, "onButtonMore");
        var tiny = Sprite(e, "buttonTiny", screen, "tiny1", new Vector3(0f, 0f, -3f), "UI");
        tiny.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.2f);
        var tinyUi = tiny.AddComponent<TouchItem>();
        tinyUi.MessageTarget = screen;
        tinyUi.DownMethod = "onTouchDownTiny";
        tinyUi.ClickMethod = "onTouchClickTiny";
        tiny.AddComponent<ScreenAnchor>().Anchor = AnchorPoint.UpperRight;
        c.buttonTiny = tiny;

        // Templates are called when the screen instantiates something, and the instance is named
        // with "(Clone)" added, as in "hand(Clone)". Those that take the parent p hang the new
        // object under it; tiny and hand leave p unused and build a root object.
        c.scoreInstantiate = new CodeTemplate("stamp", (en, p) => { var o = en.CreateObject("stamp", p); o.AddComponent<RecordingStamp>(); return o; });
        c.findInstantiate = new CodeTemplate("find", (en, p) => en.CreateObject("find", p));
        c.colorDoneInstantiate = new CodeTemplate("colorDone", (en, p) => en.CreateObject("colorDone", p));
        c.tinyInstantiate = new CodeTemplate("tiny", (en, p) =>
        {
            var o = Sprite(en, "tiny", null, "tiny1", Vector3.Zero, "UI");
            o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.2f);
            o.AddComponent<TouchItem>();
            o.AddComponent<DragItem>().FollowsTouchItem = false;
            return o;
        });
        c.handInstantiate = new CodeTemplate("hand", (en, p) =>
        {
            var hand = Sprite(en, "hand", null, HandSprite, Vector3.Zero, "Popup");
            hand.GetComponent<SpriteRenderer>()!.SortingOrder = 100;
            // The mask is a child 100 units wide and high, so while the hand is up a tap anywhere
            // lands on it and not on a piece. No target or method is set here on its TouchItem.
            var mask = en.CreateObject("mask", hand.Transform);
            mask.AddComponent<BoxCollider>().Size = new Vector3(100f, 100f, 0.1f);
            mask.AddComponent<TouchItem>();
            return hand;
        });
        c.panelExitInstantiate = new CodeTemplate("exit", (en, p) => { var o = en.CreateObject("exit", p); o.AddComponent<PanelExit>(); return o; });
        c.panelVideoInstantiate = new CodeTemplate("video", (en, p) => { var o = en.CreateObject("video", p); o.AddComponent<PanelVideo>(); return o; });
        c.panelWxGamesInstantiate = new CodeTemplate("games", (en, p) => { var o = en.CreateObject("games", p); o.AddComponent<PanelWxGames>(); return o; });
        _configure?.Invoke(e, screen);
    }

    private void BuildItem(Engine e, GameObject screen, int k)
    {
        // The x positions are -3 for item 1, 0 for item 2 and 3 for item 3, so the boxes of 2
        // units leave a gap of 1 and a tap on a centre hits one item. Sorting orders grow by ten
        // per item.
        var item = Sprite(e, "item" + k, screen, Sprites[k - 1], new Vector3(3f * k - 6f, 0f, 0f), "Canvas");
        item.GetComponent<SpriteRenderer>()!.SortingOrder = 10 * k;
        item.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        var ui = item.AddComponent<TouchItem>();
        ui.MessageTarget = screen;
        ui.ClickMethod = "onTouchClickItem";
        // The item's opening scale and height: scale 2 at y = 0.5 on a 16:9 screen. Distances
        // between pieces and slots in the tests follow from these two values.
        var rate = item.AddComponent<ScaleRate>();
        rate.r = 2f;
        rate.p = 0.5f;
        var spread = e.CreateObject("spread", item.Transform);
        var pos = e.CreateObject("pos", item.Transform);
        // A piece and its slot share the name "piece" plus j under different parents, and so do
        // their children; keep the names paired. Opened at scale 2, piece 1 at local (-2, -1) lies
        // at (-4, -1.5) and its slot at (0, 0.5). With a count of zero both parents stay empty.
        for (var j = 1; j <= PieceCounts[k - 1]; j++)
        {
            var piece = Sprite(e, "piece" + j, spread, "piece", new Vector3(-2f, j - 2f, 0f), "Default");
            piece.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            piece.AddComponent<HEV>();
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.2f);
            piece.AddComponent<TouchItem>();
            piece.AddComponent<DragItem>().FollowsTouchItem = false;
            var slot = Sprite(e, "piece" + j, pos, "piece", new Vector3(0.4f * (j - 1), 0f, 0f), "Canvas");
            slot.AddComponent<HEV>();
            for (var i = 1; i <= Children; i++)
            {
                Sprite(e, "part" + i, piece, "piece", Vector3.Zero, "Default").AddComponent<HEV>();
                Sprite(e, "part" + i, slot, "piece", Vector3.Zero, "Canvas").AddComponent<HEV>();
            }
        }
        // Pieces stay hidden in canvas view; opening the item shows them. This comes after the
        // loop, so the children are built under an active parent.
        spread.SetActive(false);
    }

    private static GameObject ButtonObject(Engine e, GameObject screen, string name, AnchorPoint anchor, string method)
    {
        var o = Sprite(e, name, screen, "button", new Vector3(0f, 0f, -3f), "UI");
        o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.2f);
        var b = o.AddComponent<Platform.Button>();
        b.MessageTarget = screen;
        b.PressedMethod = method;
        o.AddComponent<ScreenAnchor>().Anchor = anchor;
        return o;
    }

    private static GameObject Sprite(Engine e, string name, GameObject? parent, string sprite, Vector3 at, string layer)
    {
        var o = e.CreateObject(name, parent?.Transform);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = e.Assets.GetSprite(sprite);
        r.SortingLayerName = layer;
        return o;
    }

    // ---- driving ----

    /// <summary>Taps item k in canvas view and waits until its pieces have faded in.</summary>
    public void Open(int k)
    {
        // Taps where the item is now, so no other item may be open and the lock must be off.
        // Tolm.isScale turns true when the item has grown; the extra half second is for the fade
        // of the pieces.
        var at = Host.ScreenOf(Item(k).Transform.Position);
        Host.Tap(at.X, at.Y);
        Assert.True(Host.StepUntil(() => Tolm.isScale, 200), "the item did not open");
        Host.StepSeconds(0.5f);
    }

    /// <summary>Back out of the item view (straight, without the stamp) until the item is closed.</summary>
    public void CloseItem()
    {
        // Calls the handler instead of tapping the button. currentItem becomes null only when the
        // way back is finished, so afterwards another item can be opened at once.
        Tolm.onButtonBack();
        Assert.True(Host.StepUntil(() => Tolm.currentItem is null, 200), "the item did not close");
    }

    /// <summary>Presses piece j of the open item k, puts it <paramref name="offset"/> from its slot and lets go.</summary>
    public void Drop(int k, int j, Vector2 offset)
    {
        var piece = Piece(k, j);
        // Press, move, release, in this order: the press records the place a rejected piece flies
        // back to, and the release measures the distance to the slot. The offset is in world units
        // and z is kept. No click is sent, so the hue stays as it is.
        Tolm.onTouchDownPiece(piece);
        var slot = Slot(k, j).Transform.Position;
        piece.Transform.Position = new Vector3(slot.X + offset.X, slot.Y + offset.Y, piece.Transform.Position.Z);
        Tolm.onTouchUpPiece(piece);
    }

    /// <summary>Drops piece j of item k on its slot and waits for it to land.</summary>
    public void Place(int k, int j)
    {
        Drop(k, j, Vector2.Zero);
        // A piece that has landed is deactivated and its slot stands in for it, so an inactive
        // piece is the sign that the drop is done.
        Assert.True(Host.StepUntil(() => !Piece(k, j).ActiveSelf, 200), "the piece did not land");
    }
}

using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// The assembly screen. In canvas view the child taps an item; it zooms to the middle and its
/// pieces fade in scattered around its empty outline. A tap on a piece steps its hue, a piece
/// dragged near its slot flies in, and the slot keeps the hue under the piece hue key, so the
/// canvas stays assembled. Split by concern: the start and the ways off the screen in
/// PanelTolmControl.Start.cs and .Navigation.cs, the zooms in .Zoom.cs, the pieces in
/// .Pieces.cs, the stickers in .Stickers.cs and the first-time hand guide in .Guide.cs.
/// </summary>
public partial class PanelTolmControl : Component
{
    // ---- scene references ----

    /// <summary>The canvas root, carrying the canvas's ambient script.</summary>
    public GameObject? canvasaction;

    /// <summary>The item-view background: a sliced sprite whose box collider catches touches in item view.</summary>
    public GameObject? mapbg;

    /// <summary>The sheet behind the pieces of the open item.</summary>
    public GameObject? paper;

    /// <summary>The screen's backdrop, stretched on screens wider than 16:9.</summary>
    public GameObject? tolmbg;

    /// <summary>The fireworks: children "snowPar1".."snowPar4" with a particle system each.</summary>
    public GameObject? lihua;

    public GameObject? buttonBack;

    /// <summary>The eye-hint button; on screen only in item view.</summary>
    public GameObject? buttonNormal;

    public GameObject? buttonDone;

    /// <summary>The sticker button.</summary>
    public GameObject? buttonTiny;

    /// <summary>The suggestion strip button.</summary>
    public GameObject? buttonPush;

    public GameObject? buttonMore;

    public ITemplate? scoreInstantiate;

    /// <summary>The effect on a slot as its piece lands.</summary>
    public ITemplate? findInstantiate;

    /// <summary>The effect on an item that closes after placements.</summary>
    public ITemplate? colorDoneInstantiate;

    public ITemplate? tinyInstantiate;
    public ITemplate? handInstantiate;
    public ITemplate? panelExitInstantiate;
    public ITemplate? panelVideoInstantiate;
    public ITemplate? panelPushInstantiate;
    public ITemplate? panelWxGamesInstantiate;

    /// <summary>Clears the whole preference store when the screen starts.</summary>
    public bool isDeleteAll;

    // ---- the open item ----

    public GameObject? currentItem;
    public int currentItemNum;
    public Vector3 currentItemPosSave;
    public Vector3 currentItemScaleSave;
    public Vector3 currentItemRoaSave;

    /// <summary>The scale of the item's sprite before the zoom-in.</summary>
    public Vector3 currentItemScaleSave2;

    public string currentItemOrderSave = SortingLayers.Default;

    /// <summary>Pieces of the open item.</summary>
    public int itemNum;

    /// <summary>Item view: from the opening of the item until it closes.</summary>
    public bool isScale;

    // ---- the piece last pressed ----

    public GameObject? currentPiece;
    public Vector3 currentPiecePosSave;
    public Vector3 currentPieceScaleSave;

    /// <summary>The pressed piece grows as it nears its slot.</summary>
    public bool isHold;

    public Vector2 updateTargetPos;

    /// <summary>Distance from the slot at the press, minus 1.</summary>
    public float updateDistance;

    /// <summary>Pieces placed during this opening.</summary>
    public int isChangColorNum;

    /// <summary>Shown slots counted at the done press.</summary>
    public int isChangColorScore;

    /// <summary>Slots that showed an earlier assembly when this opening began, until the first drop gives it up.</summary>
    public List<GameObject> list = new();

    public bool isEye;

    /// <summary>The first-time hand guide runs.</summary>
    public bool isGuide;

    public Vector3 buttonLeft;
    public Vector3 buttonLeft2;
    public Vector3 buttonDoneSave;
    public Vector3 buttonTinySave;
    public Vector3 buttonPushSave;

    public const string PieceKeyPart = "_item";
    public const string GuideKey = "tolm_hand";
    public const string SortingUI = "UI";

    private const float SlideTime = 0.3f, ButtonTime = 0.5f, ZoomTime = 1f, FadeTime = 0.4f;

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<PanelTolmControl, Key>(Messages.OnKeyCode, (c, k) => c.onKeyCode(k));
        t.On<PanelTolmControl, TouchItem>("onTouchClickItem", (c, ui) => c.onTouchClickItem(ui.GameObject));
        t.On<PanelTolmControl>("onButtonDone", c => c.onButtonDone());
        t.On<PanelTolmControl>("onButtonEye", c => c.onButtonEye());
        t.On<PanelTolmControl>("onButtonBack", c => c.onButtonBack());
        t.On<PanelTolmControl>("onButtonPush", c => c.onButtonPush());
        t.On<PanelTolmControl>("onMenu2", c => c.onMenu2());
        t.On<PanelTolmControl>("onButtonMore", c => c.onButtonMore());
        t.On<PanelTolmControl>("onTouchDownTiny", c => c.onTouchDownTiny());
        t.On<PanelTolmControl>("onTouchClickTiny", c => c.onTouchClickTiny());
    }

    protected override void Update()
    {
        UpdateHold();
        UpdateStickers();
    }

    /// <summary>The piece hue key of slot <paramref name="slotName"/> of item k of this screen's canvas.</summary>
    public static string PieceKey(int k, string slotName) => Exchange.CanvasName + PieceKeyPart + k + "_" + slotName;

    // ---- the item structure ----

    /// <summary>"spread/piece"+j for j from 1 while there is one.</summary>
    internal static List<GameObject> Pieces(GameObject item) => Numbered(item, "spread/piece");

    /// <summary>"pos/piece"+j for j from 1 while there is one.</summary>
    internal static List<GameObject> Slots(GameObject item) => Numbered(item, "pos/piece");

    private static List<GameObject> Numbered(GameObject item, string prefix)
    {
        var found = new List<GameObject>();
        for (var j = 1; item.Transform.Find(prefix + j) is { } t; j++) found.Add(t.GameObject);
        return found;
    }

    internal static GameObject? SlotOf(GameObject item, GameObject piece) => item.Transform.Find("pos/" + piece.Name)?.GameObject;

    /// <summary>The object itself and its direct children: what takes a piece's hue, fades and sorting.</summary>
    private static IEnumerable<GameObject> WithChildren(GameObject o)
    {
        yield return o;
        foreach (var c in o.Transform.Children) yield return c.GameObject;
    }

    private static GameObject? ChildAt(GameObject o, int i) => i < o.Transform.ChildCount ? o.Transform.GetChild(i).GameObject : null;

    private static Renderer? RendererOf(GameObject? o) => o?.GetComponent<Renderer>();

    private static SpriteRenderer? SpriteOf(GameObject? o) => o?.GetComponent<SpriteRenderer>();

    // The engine has box colliders only; where a piece of content would carry another kind, it has a box.
    private static void SetCollider(GameObject? o, bool on)
    {
        if (o?.GetComponent<BoxCollider>() is { } box) box.Enabled = on;
    }

    private static void SetLayer(GameObject? o, string layer)
    {
        if (RendererOf(o) is { } r) r.SortingLayerName = layer;
    }

    private static void AddOrder(GameObject o, int by)
    {
        foreach (var g in WithChildren(o))
            if (RendererOf(g) is { } r) r.SortingOrder += by;
    }

    private static void SetAlpha(GameObject? o, float a)
    {
        if (RendererOf(o) is { } r) r.Alpha = a;
    }

    private static void SetHue(GameObject? o, float h) => o?.GetComponent<HEV>()?.change(h);

    private static void ShowHev(GameObject? o, bool on)
    {
        if (o is null) return;
        if (o.GetComponent<HEV>() is { } hev) hev.SetActive(on);
        else o.SetActive(on);
    }

    /// <summary>Slides a button to local x after killing what it was doing.</summary>
    private Tween? SlideX(GameObject? button, float x, float time)
    {
        if (button is null) return null;
        Engine.Tweens.Kill(button);
        return Engine.Tweens.LocalMoveX(button.Transform, x, time);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static float Distance2D(GameObject a, GameObject b) => Vector2.Distance(Flat(a.Transform.Position), Flat(b.Transform.Position));

    private static AudioManagerScript Sound() => AudioManagerScript.getInstance();
}

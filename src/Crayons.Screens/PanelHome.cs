using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// The home screen: an endless strip of canvas buttons the child drags both ways, built from two
/// copies laid end to end that leapfrog each other as they leave the screen. A tap opens the
/// canvas on the painting screen after the loading pop-up; the back key returns to the menu.
/// One class for the scenes "home" (back from the painting screen: <see cref="isMenu1"/> set,
/// the strip comes back where the child tapped) and "home2" (from the menu: initial position).
/// The buttons come from the list <see cref="canvases"/>: one button per canvas in each copy
/// (the list again where a window is wider than one copy), named "canvas" + N, in columns of
/// two; a copy is as long as its columns.
/// </summary>
public sealed class PanelHome : Component
{
    /// <summary>Distance between button columns: the float one step below 2.7.</summary>
    public const float ColumnStep = 2.6999998f;
    public const float FirstColumn = 1.4f;
    public const float TopRow = 0.9f;
    public const float BottomRow = -1.53f;
    public const float FirstCopyX = 49993.55f;
    /// <summary>Button names are six characters, then the canvas number.</summary>
    public const int NamePrefixLength = 6;
    public const string ButtonPrefix = "canvas";

    public bool isMenu1 = true;

    /// <summary>The canvases of the strip, in the order shown, each with its button's picture at the same index.</summary>
    public int[] canvases = [];
    public Sprite[] pictures = [];

    /// <summary>The canvas button, copied twice for each canvas (once into each strip copy).</summary>
    public ITemplate? buttonInstantiate;

    public ITemplate? panelLoadingInstantiate;
    public ITemplate? panelVideoInstantiate;
    public GameObject? bg;
    public GameObject[] buttons = [];
    public GameObject[] buttons2 = [];
    public GameObject? content1;
    public GameObject? content2;
    public string canvasNum = "1";
    public float contentL;
    public float screenW;
    public float scale = 1f;

    /// <summary>The loading pop-up once a canvas was tapped.</summary>
    public GameObject? Loading { get; private set; }

    private Transform? _content;

    private static ADControl Ad => ADControl.getInstance();
    private static AudioManagerScript Sound => AudioManagerScript.getInstance();

    /// <summary>The container the scroll area moves, parent of both copies.</summary>
    public Transform? Content => _content ??= GetComponent<ScrollArea>()?.Content ?? content1?.Transform.Parent;

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<PanelHome, Key>(Messages.OnKeyCode, (c, k) => c.onKeyCode(k));
        t.On<PanelHome>("onMore", c => c.onMore());
        // the on-screen back arrow does what the back key does
        t.On<PanelHome>("onBack", c => c.onKeyCode(Key.Escape));
    }

    /// <summary>Makes the buttons of the list, so everything that starts after finds them.</summary>
    protected override void Awake()
    {
        if (canvases.Length == 0) return;
        // a list the buttons cannot be made from is a fault of the scene, not something to guess around
        if (pictures.Length != canvases.Length)
            throw new InvalidOperationException($"home: {canvases.Length} canvases but {pictures.Length} pictures");
        if (buttonInstantiate is null || content1 is null || content2 is null)
            throw new InvalidOperationException("home: a list of canvases needs buttonInstantiate, content1 and content2");
        var repeats = RepeatsToCover(canvases.Length, VisibleWidth(), scale);
        buttons = MakeButtons(content1.Transform, repeats);
        buttons2 = MakeButtons(content2.Transform, repeats);
    }

    private GameObject[] MakeButtons(Transform copy, int repeats)
    {
        var n = canvases.Length;
        var made = new GameObject[n * repeats];
        for (var i = 0; i < made.Length; i++)
        {
            var b = Instantiate(buttonInstantiate!, copy);
            b.Name = ButtonPrefix + canvases[i % n].ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (b.GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = pictures[i % n];
            made[i] = b;
        }
        return made;
    }

    /// <summary>The visible width in units, which the wraps measure against.</summary>
    private static float VisibleWidth() => UIadaptation.ScreenScale_Base16_9 * 12.8f;

    /// <summary>
    /// How many times a copy holds the list. Two copies end to end cover the window only while one
    /// copy is at least as wide as it (on a wide window a short strip left a gap once per cycle), so
    /// on such a window each copy holds the list again; on 16:9 and narrower it holds it once.
    /// </summary>
    public static int RepeatsToCover(int buttonCount, float visibleWidth, float scale)
    {
        if (buttonCount <= 0 || scale <= 0f) return 1;
        var repeats = 1;
        while (StripLengthOf(buttonCount * repeats) * scale < visibleWidth && repeats < 64) repeats++;
        return repeats;
    }

    /// <summary>Length of one strip copy of <paramref name="buttonCount"/> buttons: its columns of two, one step each.</summary>
    public static float StripLengthOf(int buttonCount) => (buttonCount + 1) / 2 * ColumnStep;

    protected override void Start()
    {
        Ad.IsCanShowFullVideo = false;
        keyMonitor.getInstance().CurrentReceiver = GameObject;
        var xy = UIadaptation.getXY();
        if (bg is not null && xy.X >= xy.Y) bg.Transform.LocalScale = new Vector3(UIadaptation.getOnly2(), 1f, 1f);
        Sound.stopHaha();
        if (isMenu1) Sound.stopEffectCommon(1);
        init();
        Ad.IsCanShowRest = true;
        Ad.hideBanner(true);
        Ad.PanelRestShowCallBack += onPanelRestShow;
        Engine.Find("buttonBack")?.GetComponent<ScreenAnchor>()?.SetSafeArea();
        Ad.showInter();
    }

    private void init()
    {
        Ad.initVideo();
        Ad.initFullVideo();
        for (var i = 0; i < buttons.Length; i++)
        {
            var at = ButtonPosition(i);
            Prepare(buttons[i], at);
            if (i < buttons2.Length) Prepare(buttons2[i], at);
        }
        contentL = StripLengthOf(buttons.Length);
        if (Content is { } c)
        {
            var p = isMenu1 ? Exchange.selectMapContentX : Exchange.selectMapContentX2;
            c.LocalPosition = new Vector3(p, 0f, 0f);
        }
        screenW = VisibleWidth();
        if (content1 is not null)
        {
            var z = content1.Transform.LocalPosition.Z;
            content1.Transform.LocalPosition = new Vector3(FirstCopyX, 0f, z);
        }
        if (content1 is not null && content2 is not null)
        {
            var z = content2.Transform.LocalPosition.Z;
            content2.Transform.LocalPosition = new Vector3(content1.Transform.LocalPosition.X + contentL, 0f, z);
        }
        Exchange.CanvasDone = "Canvas0";
    }

    /// <summary>Local position of button i in its copy: columns of two, top then bottom.</summary>
    public static Vector3 ButtonPosition(int i)
    {
        var x = (i / 2) * ColumnStep + FirstColumn;
        return new Vector3(x, i % 2 == 0 ? TopRow : BottomRow, 0f);
    }

    private void Prepare(GameObject button, Vector3 at)
    {
        if (button.GetComponent<TouchItem>() is { } item) item.Click += onButton;
        if (button.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        button.Transform.LocalPosition = at;
    }

    /// <summary>The wraps, every frame: a copy gone off one side jumps to the far end of the other.</summary>
    protected override void Update() => Wrap();

    public void Wrap()
    {
        if (content1 is null || content2 is null) return;
        var t1 = content1.Transform;
        var t2 = content2.Transform;
        var outside = scale * (contentL + screenW * 0.5f);
        var inside = -scale * screenW * 0.5f;
        if (t1.Position.X < -outside) SetLocalX(t1, t2.LocalPosition.X + contentL);
        if (t2.Position.X < -outside) SetLocalX(t2, t1.LocalPosition.X + contentL);
        if (t1.Position.X > inside) SetLocalX(t2, t1.LocalPosition.X - contentL);
        if (t2.Position.X > inside) SetLocalX(t1, t2.LocalPosition.X - contentL);
    }

    private static void SetLocalX(Transform t, float x)
    {
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    // ---- a canvas tap ----

    public void onButton(TouchItem item)
    {
        // the lock stops a second tap while the loading pop-up is up; this is for taps in the same frame
        if (Loading.IsAlive()) return;
        Ad.initVideo();
        Ad.initFullVideo();
        canvasNum = item.GameObject.Name.Length > NamePrefixLength ? item.GameObject.Name[NamePrefixLength..] : "";
        Exchange.selectMapContentX = Content?.LocalPosition.X ?? Exchange.selectMapContentX;
        Sound.playButton(0f);
        LockScreen.getInstance().lockAll();
        ZorixControl.Statistics("open_scene2", "scene" + canvasNum);
        Exchange.CanvasName2 = "Canvas" + canvasNum;
        Sound.stopEffectCommon(2);
        Sound.setEffectCanvas(null);
        // assets are shared and kept by the content library: nothing to release between screens
        Ad.hideBanner(true);
        Ad.PanelRestShowCallBack -= onPanelRestShow;
        Ad.IsCanShowRest = false;
        if (panelLoadingInstantiate is null) return;
        var popup = Instantiate(panelLoadingInstantiate);
        Loading = popup;
        var scene = "puzzleGame" + canvasNum;
        popup.GetComponent<PanelLoading>()?.initDelegate(word =>
        {
            if (word != "close") return;
            if (Engine.Scenes.Contains(scene))
            {
                Engine.Scenes.LoadScene(scene);
                return;
            }
            // a canvas whose scene is missing must not leave the child locked out of the game
            Engine.Log.Error($"home: no scene '{scene}' for the canvas tapped");
            LockScreen.getInstance().unlockAll();
            Destroy(popup);
            Loading = null;
            Ad.IsCanShowRest = true;
            Ad.PanelRestShowCallBack += onPanelRestShow;
        });
    }

    // however the screen goes (a scene loaded from outside it too), the facade, which lives for the run, must not keep it
    protected override void OnDestroy() => Ad.PanelRestShowCallBack -= onPanelRestShow;

    // ---- back key, video offer, rest reminder ----

    public void onKeyCode(Key kc)
    {
        if (kc != Key.Escape) return;
        Ad.PanelRestShowCallBack -= onPanelRestShow;
        Sound.stopEffectCommon(2);
        Sound.playButton(0f);
        Engine.Prefs.SetFloat("ck_scroll", Content?.LocalPosition.X ?? 0f);
        Engine.Scenes.LoadScene("menu");
    }

    /// <summary>A video with nothing granted, when the host offers one.</summary>
    public void onMore()
    {
        if (!Ad.IsShowVideo || panelVideoInstantiate is null) return;
        var popup = PopupOpener.Open(this, panelVideoInstantiate);
        popup.GetComponent<PanelVideo>()?.initDelegateAuto(word =>
        {
            if (word is not ("failed" or "reward" or "skip" or "quit")) return;
            Ad.IsShow = false;
            Ad.IsCanShowRest = true;
            Destroy(popup);
        });
    }

    /// <summary>A rest request while the strip is up is taken and ignored.</summary>
    public void onPanelRestShow(string type, string str) { }
}

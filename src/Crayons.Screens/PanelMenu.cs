using System.Globalization;
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// The menu screen: the big start button, the sound switch, the host's left-top promotion
/// buttons with their confirm dialog, the parents' button behind the gate, the boy/girl choice
/// asked once, and the only way out of the game: the "tuichu" exit dialog on the back key.
/// </summary>
public sealed partial class PanelMenu : Component
{
    public const string SpriteSoundOn = "tolms2";
    public const string SpriteSoundOff = "tolms1";
    public const string SexKey = "new_sex";
    public const string NextScene = "home2";

    public ITemplate? panelExitInstantiate;
    public ITemplate? panelParentInstantiate;
    public GameObject? bg;
    public GameObject? start;
    public GameObject? buttonSoundAll;
    public GameObject? buttonQav;
    /// <summary>"lefttop1" to "lefttop4", in that order.</summary>
    public GameObject[] buttonLefts = [];
    public GameObject? panelButtonLeft;
    public GameObject? panelSex;

    /// <summary>True while the confirm dialog or the boy/girl panel is up.</summary>
    public bool isShowSex;
    /// <summary>The confirm dialog's sure button; its name carries the number being confirmed.</summary>
    public GameObject? buttonSure;

    /// <summary>The pop-up on screen (exit dialog or parents' gate), if any.</summary>
    public GameObject? OpenPopup { get; private set; }

    private bool _sexForParents;

    private static ADControl Ad => ADControl.getInstance();
    private static AudioManagerScript Sound => AudioManagerScript.getInstance();

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<PanelMenu>("onStart", c => c.onStart());
        t.On<PanelMenu>("onSound", c => c.onSound());
        t.On<PanelMenu>("onButtonLeft1", c => c.onButtonLeft(1));
        t.On<PanelMenu>("onButtonLeft2", c => c.onButtonLeft(2));
        t.On<PanelMenu>("onButtonLeft3", c => c.onButtonLeft(3));
        t.On<PanelMenu>("onButtonLeft4", c => c.onButtonLeft(4));
        t.On<PanelMenu>("showParentsCenter", c => c.showParentsCenter());
        t.On<PanelMenu, Key>(Messages.OnKeyCode, (c, k) => c.onKeyCode(k));
    }

    protected override void Start()
    {
        Ad.IsCanShowFullVideo = false;
        keyMonitor.getInstance().CurrentReceiver = GameObject;
        var xy = UIadaptation.getXY();
        if (bg is not null && xy.X >= xy.Y) bg.Transform.LocalScale = new Vector3(UIadaptation.getOnly2(), 1f, 1f);
        init();
        Ad.IsCanShowRest = true;
        SafeArea(buttonQav);
        SafeArea(buttonSoundAll);
        Ad.InitParentsCenter();
        Ad.startFullVideoAD();
    }

    private static void SafeArea(GameObject? o) => o?.GetComponent<ScreenAnchor>()?.SetSafeArea();

    private void init()
    {
        Ad.GetHomeIconStr();
        Ad.initVideo();
        Ad.initNative();
        Ad.initFullVideo();

        // the menu's switch wins over the host's settings the boot copied
        var v = Engine.Prefs.GetInt("bgSound", -1);
        var on = v is 1 or -1 ? 1 : 0;
        Engine.Prefs.SetInt("bgSound", on);
        Engine.Prefs.SetInt("effectSound", on);
        Exchange.bgSound = on;
        Exchange.effectSound = on;
        Sound.playBG(on == 1);
        ShowSoundState(on == 1);

        Sound.stopEffectCommon(2);
        foreach (var b in buttonLefts) b.SetActive(false);

        if (panelButtonLeft is not null)
        {
            if (Child(panelButtonLeft, "buttonClose")?.GetComponent<Button>() is { } close)
                close.Pressed += _ => onButtonEventClose();
            buttonSure = Child(panelButtonLeft, "buttonSure");
            if (buttonSure?.GetComponent<Button>() is { } sure)
                sure.Pressed += onButtonEventSure;
        }
        if (panelSex is not null)
        {
            if (Child(panelSex, "boy")?.GetComponent<Button>() is { } boy) boy.Pressed += _ => OnSexChosen("boy");
            if (Child(panelSex, "girl")?.GetComponent<Button>() is { } girl) girl.Pressed += _ => OnSexChosen("girl");
        }

        Ad.HomeButtonCallBack += onHomeButton;
    }

    private static GameObject? Child(GameObject parent, string path) => parent.Transform.Find(path)?.GameObject;

    private void ShowSoundState(bool on)
    {
        if (buttonSoundAll?.GetComponent<SpriteRenderer>() is { } sr) sr.SpriteName = on ? SpriteSoundOn : SpriteSoundOff;
    }

    // ---- left-top buttons ----

    /// <summary>The facade's replay of a left-top icon: shows it, or hides the button, and restacks the column.</summary>
    public void onHomeButton(string buttonName, List<object?> obs)
    {
        if (!buttonName.StartsWith("lefttop", StringComparison.Ordinal)) return;
        if (!int.TryParse(buttonName.AsSpan(7), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return;
        var i = n - 1;
        if (i < 0 || i >= buttonLefts.Length) return;
        var button = buttonLefts[i];
        if (obs is { Count: > 0 } && obs[0] is Sprite sprite)
        {
            var icon = Child(button, "sprite");
            if (icon?.GetComponent<SpriteRenderer>() is { } sr)
            {
                sr.Sprite = sprite;
                icon.Transform.LocalScale = new Vector3(90f / sprite.Texture.Width, 90f / sprite.Texture.Height, 1f);
                icon.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
            }
            button.SetActive(true);
        }
        else button.SetActive(false);

        var k = 0;
        foreach (var b in buttonLefts)
        {
            if (!b.ActiveSelf) continue;
            if (b.GetComponent<ScreenAnchor>() is { } anchor)
            {
                anchor.PixelOffset = new Vector2(85f, -135f * k - 45f);
                anchor.SetSafeArea();
            }
            if (b.GetComponent<BoxCollider>() is { } box) box.Center = new Vector3(0f, -0.46f, 0f);
            k++;
        }
    }

    private static readonly (string stat, bool asksState, string title, string text)[] LeftTop =
    [
        ("h5game", false, "益智小游戏", "欢迎进入益智小游戏，请确认"),
        ("xcx", false, "微信小游戏", "欢迎进入微信小游戏，请确认"),
        ("app_zy", true, "下载游戏", "欢迎下载其它游戏并安装，请确认"),
        ("app_3rd", true, "下载游戏", "欢迎下载其它游戏并安装，请确认"),
    ];

    /// <summary>A left-top button (1 to 4): straight to the host when it already has the game, else the confirm dialog.</summary>
    public void onButtonLeft(int n)
    {
        var row = LeftTop[n - 1];
        AndroidControl.Statistics("home_button", row.stat);
        Sound.playButton(0f);
        // both download buttons ask about the host's state 0
        if (row.asksState && AndroidControl.HomeButtonLeftState(0) != "none")
        {
            AndroidControl.ShowHomeButtonLeft(n);
            return;
        }
        isShowSex = true;
        Ad.hideBanner(true);
        Ad.IsCanShowRest = false;
        Ad.IsShow = true;
        if (panelButtonLeft is null) return;
        panelButtonLeft.SetActive(true);
        SetText(Child(panelButtonLeft, "title"), row.title);
        SetText(Child(panelButtonLeft, "content"), row.text);
        if (buttonSure is not null) buttonSure.Name = n.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetText(GameObject? o, string text)
    {
        if (o?.GetComponent<TextMesh>() is { } tm) tm.Text = text;
    }

    public bool IsConfirmUp => panelButtonLeft is { ActiveSelf: true };

    public void onButtonEventSure(Button button)
    {
        CloseConfirm();
        Sound.playButton(0f);
        if (int.TryParse(button.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
            AndroidControl.ShowHomeButtonLeft(n);
    }

    public void onButtonEventClose()
    {
        CloseConfirm();
        Sound.playButton(0f);
    }

    private void CloseConfirm()
    {
        isShowSex = false;
        Ad.IsCanShowRest = true;
        Ad.IsShow = false;
        panelButtonLeft?.SetActive(false);
    }

    // ---- sound switch ----

    public void onSound()
    {
        Sound.playButton(0f);
        Exchange.bgSound = Exchange.bgSound == 1 ? 0 : 1;
        Engine.Prefs.SetInt("bgSound", Exchange.bgSound);
        Sound.playBG(Exchange.bgSound == 1);
        ShowSoundState(Exchange.bgSound == 1);
        // the effects switch toggles on its own, as it stood
        if (Exchange.effectSound == 1)
        {
            Sound.stopEffectCommon(1);
            Exchange.effectSound = 0;
        }
        else Exchange.effectSound = 1;
        Engine.Prefs.SetInt("effectSound", Exchange.effectSound);
    }
}

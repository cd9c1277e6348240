using System.Globalization;
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The painting screen's start, its layout and the messages it answers.</summary>
public partial class PanelDraw
{
    // Solid, not faded: a see-through button looks switched off to a child.
    private static readonly Color ButtonTint = Color.White;

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<PanelDraw, Key>(Messages.OnKeyCode, (c, k) => c.onKeyCode(k));
        t.On<PanelDraw>("onBack", c => c.onBack());
        t.On<PanelDraw>("onEraser", c => c.onEraser());
        t.On<PanelDraw>("onNormal", c => c.onNormal());
        t.On<PanelDraw>(Messages.OnNormalAll, c => c.onNormalAll());
        t.On<PanelDraw>("eraserAndnormalOFF", c => c.eraserAndnormalOFF());
        t.On<PanelDraw>("onDone", c => c.onDone());
        t.On<PanelDraw>("onMore", c => c.onMore());
        t.On<PanelDraw>("onMenu2", c => c.onMenu2());
        t.On<PanelDraw>(Messages.AllColor, c => c.allColor());
        t.On<PanelDraw>(Messages.PlayWin, c => c.playWin());
        t.On<PanelDraw, string>("onChangeScene", (c, s) => c.onChangeScene(s));
    }

    protected override void Start()
    {
        if (bgPaint?.GetComponent<SpriteRenderer>()?.Sprite is { } sheet) bgT2d = sheet.Texture;

        if (bgPaint is not null) bgPaint.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        buttonNormal.SetSpriteScale(0.7f, 0.7f);
        buttonNormalAll.SetSpriteScale(0.7f, 0.7f);
        SetSprite(buttonNormalAll, NormalOffSprite);
        buttonDone.SetSpriteScale(0.8f, 0.8f);
        buttonBack.SetSpriteScale(1f, 1f);
        buttonBack.SetSpriteColor(ButtonTint);
        if (buttonEraser is not null) buttonEraser.Transform.LocalScale = Vector3.One;
        buttonEraser.SetSpriteScale(0.98f, 0.959f);
        buttonEraser.SetSpriteColor(ButtonTint);
        buttonNormalAll.SetSpriteColor(ButtonTint);

        if (Exchange.bgSound == 1)
        {
            Sound().playBG(false);
            Sound().playCanvas(CanvasNumber(Exchange.CanvasName2));
        }
        if (Exchange.effectSound == 1) Sound().playInGaming(true);

        keyMonitor.getInstance().CurrentReceiver = GameObject;
        Engine.Events.AddListener<Color>(Messages.Color, onChangeColor);
        Engine.Events.AddListener(Messages.OnChuoCallBack, onChuoCallBack);
        Engine.Device.QuitCalled += onQuit;

        loadItem();
        // the canvas background is the canvas root's own when the scene names none: known only now
        bg.SetSpriteScale(1.1f, 1.1f);
        UIAlignment();

        buttonNormalAll.PlaceOnce(new Vector2(190f, -70f));
        buttonBack.PlaceOnce();
        buttonLeft = buttonBack?.Transform.LocalPosition ?? Vector3.Zero;
        buttonLeft2 = buttonNormalAll?.Transform.LocalPosition ?? Vector3.Zero;
        if (buttonNormalAll is not null) buttonNormalAll.Transform.LocalPosition = buttonLeft - new Vector3(1.5f, 0f, 0f);

        buttonDone.PlaceOnce(new Vector2(-80f, -80f));
        if (buttonDone is not null) buttonDone.Transform.LocalPosition = new Vector3(1.5f - buttonLeft.X, buttonLeft.Y, buttonLeft.Z);
        SetSprite(buttonDone, RandomSticker());

        // The eraser waits where every zoom-out leaves it (4 beyond its item-view place): just 1.5 beyond
        // the mirrored back button, a scaled-down screen lets its edge peek in at the right in canvas view.
        buttonEraser.PlaceOnce(new Vector2(-200f, -80f));
        if (buttonEraser is not null) buttonEraser.Transform.LocalPosition = new Vector3(4f - buttonLeft2.X, buttonLeft.Y, buttonLeft.Z);

        LockScreen.getInstance().unlockAll();
        var ads = ADControl.getInstance();
        ads.IsCanShowRest = true;
        ads.showBanner(ADALIGN.TOP);

        // The shared screen serves every canvas; the mode button shows only where the canvas has an assembly screen.
        buttonMenu2?.SetActive(Engine.Scenes.Contains(AssemblyScene(Exchange.CanvasName2)));
        buttonMenu2.PlaceOnce();

        if (buttonMore is not null)
        {
            buttonMore.SetActive(ads.IsShowVideo);
            Engine.Tweens.LocalRotate(buttonMore.Transform, new Vector3(0f, 0f, -62f), 0.5f, RotateMode.Shortest)
                .SetLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void OnDestroy() => Engine.Device.QuitCalled -= onQuit;

    /// <summary>Finds the canvas root, the child named after the canvas, and the canvas background when unset.</summary>
    public void loadItem()
    {
        panel_action = Transform.Find(Exchange.CanvasName2 + "Actions")?.GameObject;
        if (bg is null && panel_action?.Transform.Find("bg") is { } canvasBg) bg = canvasBg.GameObject;
        // Assets no longer in use: the engine keeps only what the loaded scenes name, so there is nothing to release.
    }

    /// <summary>The screen's scale for each canvas: some pictures fill the height of wide screens, some shrink on narrow ones.</summary>
    public void UIAlignment()
    {
        if (buttonEraser?.GetComponent<ScreenAnchor>() is { } ea) ea.Enabled = false;
        if (buttonNormal?.GetComponent<ScreenAnchor>() is { } na) na.Enabled = false;
        MoveLocalX(buttonEraser, 1.5f);
        MoveLocalX(buttonNormal, 1.5f);
        Transform.LocalScale = LayoutScale(Exchange.CanvasName2, Transform.LocalScale.X, UIadaptation.getOnly(), UIadaptation.getXY(), out var shift);
        if (shift is float s) Transform.LocalPosition = new Vector3(0f, s, 0f);
    }

    /// <summary>
    /// The screen object's local scale for a canvas, from its current x scale; <paramref name="shift"/>
    /// is the local y it moves to, or null when it stays.
    /// </summary>
    public static Vector3 LayoutScale(string canvas, float sx, float only, Vector2 xy, out float? shift)
    {
        var f = 1f - (1f - only) * 0.5f;
        var g = only;
        var wide = xy.X >= xy.Y;
        var down = -3.84f * (1f - f);
        shift = null;
        Vector3 By(float m) => new(sx * m, sx * m, 1f);
        var same = new Vector3(sx, sx, 1f);
        switch (canvas)
        {
            case "Canvas3":
                shift = down;
                return By(wide ? g : f);
            case "Canvas4":
                if (!wide) shift = down;
                return By(g);
            case "Canvas1":
                return By(wide ? g : f);
            case "Canvas13":
                return wide ? By(g) : same;
            case "Canvas5" or "Canvas9" or "Canvas12":
                return By(g);
            case "Canvas6" or "Canvas7":
                return By(f);
            case "Canvas15":
                return wide ? same : By(f);
            case "Canvas21":
                return wide ? new Vector3(sx, sx * f, 1f) : By(f);
            default:
                return By(wide ? g : f);
        }
    }

    /// <summary>The canvas number: the text after "Canvas"; 0 when there is none.</summary>
    public static int CanvasNumber(string canvasName) =>
        canvasName.Length > 6 && int.TryParse(canvasName.AsSpan(6), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The assembly screen of a canvas: "colorGame" + its number.</summary>
    public static string AssemblyScene(string canvasName) => "colorGame" + canvasName.Replace("Canvas", "", StringComparison.Ordinal);

    public void onKeyCode(Key kc)
    {
        if (kc == Key.Escape) onBack();
    }

    /// <summary>The canvas was complete when it loaded: its items may be dragged.</summary>
    public void allColor() => isCanMove = true;

    /// <summary>The last item was just coloured.</summary>
    public void playWin()
    {
        isCanMove = true;
        Sound().playEffectCanvasInGaming("win" + Exchange.CanvasName2);
        Sound().playWin();
    }

    /// <summary>Kept for the scene's bindings; a scene change goes through the back and mode buttons.</summary>
    public void onChangeScene(string str) { }

    private string RandomSticker() => "tiny" + Engine.Random.RangeInclusive(1, maxTinyNum);


    private static void MoveLocalX(GameObject? o, float dx)
    {
        if (o is null) return;
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(p.X + dx, p.Y, p.Z);
    }

    private void SetSprite(GameObject? o, string sprite)
    {
        if (o?.GetComponent<SpriteRenderer>() is { } sr && Engine.Assets.GetSprite(sprite) is { } s) sr.Sprite = s;
    }
}

using System.Globalization;
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The zoom into an item and out of it, and the opening and closing of the item view.</summary>
public partial class PanelTolmControl
{
    /// <summary>The canvas-view sprite of the open item, given back at the close.</summary>
    private string? canvasViewSprite;

    /// <summary>A zoom-out is under way: a second back or a stamp's broadcast then changes nothing.</summary>
    private bool isZoomingOut;

    public const int BackgroundCount = 10;

    /// <summary>A tap on an item (also the jump into an item): the item zooms to the middle.</summary>
    public void onTouchClickItem(GameObject item)
    {
        SlideX(buttonBack, buttonLeft.X - 3.5f, SlideTime);
        LockScreen.getInstance().lockAll();
        Sound().playScaleTo();
        canvasaction?.SendMessage(Messages.PauseAll);

        if (SpriteOf(mapbg) is { } bg) bg.SpriteName = "bg" + Engine.Random.RangeInclusive(1, BackgroundCount).ToString("D4", CultureInfo.InvariantCulture);
        SetCollider(mapbg, true);

        var sprite = SpriteOf(item);
        canvasViewSprite = sprite?.SpriteName;
        if (sprite is not null && canvasViewSprite is not null) sprite.SpriteName = ItemViewSprite(canvasViewSprite);

        var t = item.Transform;
        currentItemScaleSave = t.LocalScale;
        currentItemScaleSave2 = sprite is null ? Vector3.One : new Vector3(sprite.SpriteScale, 1f);
        currentItemPosSave = t.LocalPosition;
        currentItemRoaSave = t.LocalEulerAngles;
        currentItemNum = ItemNumber(item.Name);
        currentItem = item;

        var rate = item.GetComponent<ScaleRate>();
        Engine.Tweens.LocalMove(t, rate?.getPos() ?? new Vector3(0f, 0f, -2f), ZoomTime).OnComplete(() => zoomInDone(item));
        if (sprite is not null) sprite.SpriteScale = Vector2.One;
        Engine.Tweens.Scale(t, ZoomScale(rate?.getRate() ?? Vector3.One), ZoomTime);
        Engine.Tweens.Rotate(t, Vector3.Zero, ZoomTime);

        if (RendererOf(mapbg) is { } mr) Engine.Tweens.Fade(mr, 1f, ZoomTime);
        paper?.SetActive(true);

        currentItemOrderSave = RendererOf(item)?.SortingLayerName ?? SortingLayers.Default;
        SetLayer(item, SortingUI);
        foreach (var piece in Pieces(item))
        {
            var slot = SlotOf(item, piece);
            SetLayer(piece, SortingUI);
            SetLayer(slot, SortingUI);
            for (var i = 0; i < piece.Transform.ChildCount; i++)
            {
                SetLayer(ChildAt(piece, i), SortingUI);
                if (slot is not null) SetLayer(ChildAt(slot, i), SortingUI);
            }
        }
    }

    /// <summary>The zoomed scale: the item's own rate on screens wider than 16:9, shrunk with the screen below that.</summary>
    public static Vector3 ZoomScale(Vector3 rate) =>
        UIadaptation.IsScreenAbove16_9 ? rate : rate * UIadaptation.ScreenScale_Base16_9;

    /// <summary>The item-view sprite: the canvas-view name without its trailing "s" (only that one: "house" keeps its own).</summary>
    public static string ItemViewSprite(string canvasView) =>
        canvasView.EndsWith('s') ? canvasView[..^1] : canvasView;

    /// <summary>k of "item"+k; 0 when the name carries no number.</summary>
    public static int ItemNumber(string name) =>
        int.TryParse(name.AsSpan(Math.Min(4, name.Length)), NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) ? k : 0;

    private void zoomInDone(GameObject item)
    {
        SetCollider(item, false);
        onScaleDone(true);
        SlideX(buttonNormal, buttonLeft2.X, SlideTime);
        SlideX(buttonBack, buttonLeft.X, SlideTime);
    }

    /// <summary>Opens the item when true, closes it when false.</summary>
    public void onScaleDone(bool isUp)
    {
        if (isUp) OpenItem();
        else CloseItem();
    }

    private void OpenItem()
    {
        var item = currentItem!;
        var ads = ADControl.getInstance();
        ads.showBanner(ADALIGN.TOP);
        if (Engine.Prefs.GetInt(GuideKey, 0) != 1)
        {
            Engine.Prefs.SetInt(GuideKey, 1);
            isGuide = true;
        }

        isScale = true;
        itemNum = 0;
        var spread = item.Transform.Find("spread")?.GameObject;
        spread?.SetActive(true);
        foreach (var piece in Pieces(item))
        {
            piece.SetActive(true);
            itemNum++;
            HookPiece(piece, true);
            foreach (var part in WithChildren(piece))
            {
                if (RendererOf(part) is not { } r) continue;
                r.Color = new Color(1f, 1f, 1f, 0f);
                SetHue(part, 0f);
                var fade = Engine.Tweens.Fade(r, 1f, FadeTime);
                if (part == piece) fade.OnComplete(() => { if (!isGuide) SetCollider(piece, true); });
            }

            if (SlotOf(item, piece) is { ActiveSelf: true } slot)
            {
                list.Add(slot);
                foreach (var part in WithChildren(slot))
                {
                    if (RendererOf(part) is not { } r) continue;
                    var whole = part == slot;
                    Engine.Tweens.Fade(r, 0f, FadeTime).OnComplete(() =>
                    {
                        if (whole) slot.SetActive(false);
                        Engine.Tweens.Fade(r, 1f, 0.01f);
                    });
                }
            }
        }
        if (RendererOf(paper) is { } pr) Engine.Tweens.Fade(pr, 1f, FadeTime);
        if (isGuide) SetUpGuide(item);
        LockScreen.getInstance().unlockAll();
    }

    /// <summary>
    /// The zoom-out: after the score stamp, or at once from the back button in item view. It
    /// runs once per opening: touches are locked from its start, and a second call while it runs
    /// (back twice, back and the stamp together) or with no item open is ignored.
    /// </summary>
    public void onChuoCallBack()
    {
        if (isZoomingOut || !isScale || currentItem is not { } item) return;
        isZoomingOut = true;
        LockScreen.getInstance().lockAll();
        SettlePieces(item);

        Sound().playScaleTo();
        ClearStickers();
        SlideX(buttonPush, buttonPushSave.X + 1.8f, ButtonTime);
        SlideX(buttonTiny, buttonPushSave.X + 3.8f, ButtonTime);
        SlideX(buttonDone, buttonDoneSave.X + 1.8f, ButtonTime);
        item.Transform.Find("spread")?.GameObject.SetActive(false);
        if (RendererOf(mapbg) is { } mr) Engine.Tweens.Fade(mr, 0f, ZoomTime);
        if (RendererOf(paper) is { } pr) Engine.Tweens.Fade(pr, 0f, ZoomTime);
        SlideX(buttonBack, buttonLeft.X - 3.5f, SlideTime);
        SlideX(buttonNormal, buttonLeft.X - 3.5f, SlideTime);

        var t = item.Transform;
        Engine.Tweens.LocalMove(t, currentItemPosSave, ZoomTime).OnComplete(() => zoomOutDone(item));
        Engine.Tweens.Scale(t, currentItemScaleSave, ZoomTime);
        Engine.Tweens.LocalRotate(t, currentItemRoaSave, ZoomTime);

        foreach (var fw in Fireworks()) fw.Pause();
        foreach (var fw in Fireworks()) fw.Clear();

        // An opening left before its first drop shows its earlier assembly again, whole: the
        // fade-out that hides each slot must not finish after this.
        foreach (var slot in list)
        {
            foreach (var part in WithChildren(slot))
            {
                if (RendererOf(part) is not { } r) continue;
                Engine.Tweens.Kill(r);
                r.Alpha = 1f;
            }
            slot.SetActive(true);
        }
        list.Clear();
    }

    private void zoomOutDone(GameObject item)
    {
        SlideX(buttonBack, buttonLeft.X, SlideTime);
        SetCollider(mapbg, false);
        onScaleDone(false);
        SetCollider(item, true);
        currentItem = null;
        isZoomingOut = false;
    }

    private void CloseItem()
    {
        var item = currentItem!;
        ADControl.getInstance().showBanner(ADALIGN.TOP);
        LockScreen.getInstance().unlockAll();
        isScale = false;
        SetLayer(item, currentItemOrderSave);
        foreach (var piece in Pieces(item))
        {
            HookPiece(piece, false);
            var slot = SlotOf(item, piece);
            SetLayer(piece, SortingLayers.Default);
            SetLayer(slot, currentItemOrderSave);
            for (var i = 0; i < piece.Transform.ChildCount; i++)
            {
                SetLayer(ChildAt(piece, i), SortingLayers.Default);
                if (slot is not null) SetLayer(ChildAt(slot, i), currentItemOrderSave);
            }
        }
        if (SpriteOf(item) is { } sprite)
        {
            if (canvasViewSprite is not null) sprite.SpriteName = canvasViewSprite;
            sprite.SpriteScale = new Vector2(currentItemScaleSave2.X, currentItemScaleSave2.Y);
        }
        if (isChangColorNum > 0 && colorDoneInstantiate is not null)
            Destroy(Instantiate(colorDoneInstantiate, item.Transform.Position), 0.5f);
        isChangColorNum = 0;
        canvasaction?.SendMessage(Messages.ResumeAll);
    }

    private IEnumerable<ParticleSystem> Fireworks()
    {
        if (lihua is null) yield break;
        for (var i = 1; i <= 4; i++)
            if (lihua.Transform.Find("snowPar" + i)?.GameObject.GetComponent<ParticleSystem>() is { } ps) yield return ps;
    }
}

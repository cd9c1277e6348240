/*
 * Brings the colouring screen into its canvas view when the component starts. Stored hues are put
 * back on the slots first, then the buttons are placed and their resting positions saved in fields
 * that the zoom code later slides to. Control then splits on Exchange.nextItemNum: when empty,
 * touches are unlocked and Ready runs at once; otherwise touches stay locked until a short delay
 * ends in Jump, which opens that item as a tap would and then runs Ready.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The screen's start: backgrounds, the slots restored from the store, the buttons, and the jump into an item.</summary>
public partial class PanelTolmControl
{
    /// <summary>The design width of the item-view background at 16:9, in its pixels.</summary>
    public const float MapWidth = 1280f, MapHeight = 720f;

    /// <summary>
    /// Seconds between the start and the jump into an item.
    /// </summary>
    public const float JumpDelay = 0.3f;

    protected override void Start()
    {
        // Has to come before RestoreSlots, which then finds no stored hue and hides the slots.
        if (isDeleteAll) Engine.Prefs.DeleteAll();
        // the shared screen serves every canvas: its canvas root is the child named after the canvas
        canvasaction ??= Transform.Find(Exchange.CanvasName + "Actions")?.GameObject;

        var s = UIadaptation.ScreenScale_Base16_9;
        if (SpriteOf(mapbg) is { } map) map.Dimensions = new Vector2(MapWidth * s, MapHeight);
        if (UIadaptation.IsScreenAbove16_9 && tolmbg is not null) tolmbg.Transform.LocalScale = new Vector3(s, 1f, 1f);

        RestoreSlots();
        LayOutButtons();

        Engine.Events.AddListener(Messages.OnChuoCallBack, onChuoCallBack);
        canvasaction?.SendMessage(Messages.Init);
        keyMonitor.getInstance().CurrentReceiver = GameObject;

        if (Exchange.nextItemNum.Length == 0)
        {
            LockScreen.getInstance().unlockAll();
            Ready();
            return;
        }
        var i = Exchange.nextItemNum;
        // Cleared as it is taken, so the next start of a screen does not jump into the same item
        // again.
        Exchange.nextItemNum = "";
        // no tap may open another item before the jump does
        LockScreen.getInstance().lockAll();
        // The tween serves as a timer: its completion, not the scaling, is what matters here.
        Engine.Tweens.ScaleZ(Transform, 1f, JumpDelay).OnComplete(() => Jump(i));
    }

    /// <summary>Each slot shows the piece stored for it, in its stored hue; an empty slot hides, at hue 1.</summary>
    private void RestoreSlots()
    {
        // Numbering must run without a gap: with item1, item2 and item4, the search stops at 3 and
        // item4 is not restored.
        for (var k = 1; Transform.Find("item" + k) is { } item; k++)
        {
            foreach (var slot in Slots(item.GameObject))
            {
                // -1 marks a slot with nothing stored. On Canvas2, slot piece1 of item 3 is read
                // from "Canvas2_item3_piece1".
                var h = Engine.Prefs.GetFloat(PieceKey(k, slot.Name), -1f);
                ShowHev(slot, true);
                if (h == -1f)
                {
                    SetHue(slot, 1f);
                    ShowHev(slot, false);
                    foreach (Transform c in slot.Transform.Children)
                    {
                        ShowHev(c.GameObject, true);
                        SetHue(c.GameObject, 1f);
                        ShowHev(c.GameObject, false);
                    }
                }
                else
                {
                    SetHue(slot, h);
                    foreach (Transform c in slot.Transform.Children)
                    {
                        ShowHev(c.GameObject, true);
                        SetHue(c.GameObject, h);
                    }
                }
            }
        }
    }

    private void LayOutButtons()
    {
        buttonBack.SetSpriteScale(0.6f, 0.6f);
        buttonBack.PlaceOnce(new Vector2(85f, -80f));
        if (buttonBack is not null) buttonBack.Transform.LocalScale = Vector3.One;
        buttonDone.SetSpriteScale(0.6f, 0.6f);
        buttonNormal.SetSpriteScale(0.6f, 0.6f);
        buttonNormal.PlaceOnce(new Vector2(220f, -80f));
        if (buttonNormal is not null) buttonNormal.Transform.LocalScale = Vector3.One;

        // Both positions are read after placing and before the next line moves buttonNormal 2.5
        // units left of buttonBack, where it waits until zoomInDone slides it to buttonLeft2.X.
        buttonLeft = LocalOf(buttonBack);
        buttonLeft2 = LocalOf(buttonNormal);
        SetLocal(buttonNormal, buttonLeft - new Vector3(2.5f, 0f, 0f));

        buttonTiny.PlaceOnce(new Vector2(-110f, -90f));
        buttonTinySave = LocalOf(buttonTiny);
        buttonDone.PlaceOnce(new Vector2(-120f, 100f));
        buttonDoneSave = LocalOf(buttonDone);

        if (buttonMore is not null)
        {
            buttonMore.SetSpriteScale(0.6f, 0.6f);
            buttonMore.PlaceOnce();
            var ready = ADControl.getInstance().isIconADReady();
            if (ready)
            {
                buttonMore.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
                // Swings between 30 and -30 degrees without end, 0.7 seconds each way.
                Engine.Tweens.LocalRotate(buttonMore.Transform, new Vector3(0f, 0f, -30f), 0.7f).SetLoops(-1, LoopType.Yoyo);
            }
            buttonMore.SetActive(ready);
        }

        if (SA.IsSafeArea())
        {
            foreach (var b in new[] { buttonBack, buttonNormal, buttonTiny, buttonDone }) b?.GetComponent<ScreenAnchor>()?.SetSafeArea();
            // SetSafeArea can move the buttons, so the positions saved above are read again; later
            // slides would otherwise aim at the old places.
            buttonLeft = LocalOf(buttonBack);
            buttonLeft2 = LocalOf(buttonNormal);
            buttonTinySave = LocalOf(buttonTiny);
            buttonDoneSave = LocalOf(buttonDone);
            SetLocal(buttonNormal, buttonLeft - new Vector3(3.5f, 0f, 0f));
            buttonMore?.GetComponent<ScreenAnchor>()?.SetSafeArea();
        }

        buttonPush.PlaceOnce();
        buttonPushSave = LocalOf(buttonPush);
        buttonDoneSave = LocalOf(buttonDone);
        // Shifted only after their resting places are saved: a button saved at x 5 now waits at x
        // 8.
        foreach (var b in new[] { buttonPush, buttonDone, buttonTiny })
            if (b is not null) b.Transform.LocalPosition += new Vector3(3f, 0f, 0f);
        buttonDone?.SetActive(true);
        buttonPush?.SetActive(false);
    }

    /// <summary>Canvas view is up: touches, the rest reminder, the banner and the rest handler.</summary>
    private void Ready()
    {
        var ads = ADControl.getInstance();
        ads.IsCanShowRest = true;
        ads.showBanner(ADALIGN.TOP);
        AddRestHandler();
    }

    /// <summary>Opens item i by itself (from the suggestion strip); an item the canvas lacks leaves canvas view as it is.</summary>
    private void Jump(string i)
    {
        // Unlocks before opening, because onTouchClickItem takes its own lock for the zoom and a
        // later unlock would release it. It also leaves the canvas usable when no item is found.
        LockScreen.getInstance().unlockAll();
        // Some items sit under a parent: on Canvas2, "3" gives "lunpan/item3" but "6" gives
        // "item6"; on Canvas7 only "3" gets the "content/" prefix.
        var path = Exchange.CanvasName switch
        {
            "Canvas2" when i != "6" => "lunpan/item" + i,
            "Canvas7" when i == "3" => "content/item" + i,
            _ => "item" + i,
        };
        if (Transform.Find(path)?.GameObject is { } item) onTouchClickItem(item);
        Ready();
    }


    /// <summary>
    /// A missing button counts as position zero, so the layout carries on without it.
    /// </summary>
    private static Vector3 LocalOf(GameObject? o) => o?.Transform.LocalPosition ?? Vector3.Zero;

    private static void SetLocal(GameObject? o, Vector3 p)
    {
        if (o is not null) o.Transform.LocalPosition = p;
    }
}

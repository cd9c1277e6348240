using System.Globalization;
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// A strip of thumbnails of other canvases that glides to its end, rests, glides back, rests,
/// for as long as it is open; a finger stops it and drags it, and a tap on a thumbnail answers
/// "image" and the thumbnail's name. The two strips differ in what they offer and how they lay
/// it out: <see cref="PanelPush"/> items of other canvases, <see cref="PanelPush2"/> whole canvases.
/// </summary>
public abstract class SuggestionStrip : PopupPanel
{
    public delegate void panelClose(string result);

    /// <summary>Where the strip starts, left of its first gap.</summary>
    public const float StartEdge = -4.25f;
    /// <summary>Gliding speed, in units per second.</summary>
    public const float GlideSpeed = 1.5f;
    /// <summary>The rest at each end before the strip glides back.</summary>
    public const float RestSeconds = 2f;

    /// <summary>The thumbnail slots in strip order: a sprite, hidden until it is set up, and a touch item.</summary>
    public GameObject[] images = [];
    /// <summary>
    /// Entry j − 1: how many items canvas j offers (0 = none). Left empty in the template, every
    /// canvas with an assembly screen offers each item that has a thumbnail.
    /// </summary>
    public int[] maxArray = [];
    /// <summary>The scroll area's content, moved by the glide.</summary>
    public GameObject? content;
    public GameObject? up;
    public GameObject? down;
    public GameObject? buttonClose2;

    public string type = "";
    /// <summary>The child is dragging the strip.</summary>
    public bool isScroll;
    /// <summary>How far the content can scroll.</summary>
    public float length;
    /// <summary>1: gliding toward the end; 2: back toward the start.</summary>
    public int direction = 1;
    public Vector3 upPos;
    public Vector3 downPos;
    /// <summary>The name of the last thumbnail tapped.</summary>
    public string canvasNum = "";
    /// <summary>Thumbnail bundles; nothing loads them, and a close lets them go.</summary>
    public IAssetBundle? ab1;
    public IAssetBundle? ab2;

    public panelClose? PanelCloseCallBack;

    private ScrollArea? _area;

    /// <summary>The largest side a thumbnail keeps; a bigger one is scaled down to it.</summary>
    protected abstract float FitLimit { get; }

    /// <summary>The gap before each thumbnail, and after the last.</summary>
    protected abstract float Gap { get; }

    /// <summary>The names of the thumbnails on offer when the current canvas is <paramref name="current"/>.</summary>
    protected abstract List<string> Entries(int[] offers, int current);

    /// <summary>What a tap on the thumbnail named <paramref name="name"/> answers.</summary>
    protected abstract string AnswerFor(string name);

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<SuggestionStrip>("onButtonClose", c => c.onButtonClose());
        t.On<SuggestionStrip>("onButtonQuit", c => c.onButtonQuit());
        t.On<SuggestionStrip>("onDown", c => c.onDown());
        t.On<SuggestionStrip>("onScroll", c => c.onScroll());
    }

    private ScrollArea? Area => _area ??= GetComponent<ScrollArea>();

    /// <summary>Sets the strip up: what it offers, where each thumbnail stands, and the glide.</summary>
    public void initDelegate(string t, panelClose cb)
    {
        type = t ?? "";
        if (type == "buttonPush")
        {
            buttonClose2?.SetActive(true);
            down?.SetActive(false);
            if (up is not null) up.Transform.LocalPosition = Vector3.Zero;
        }
        else buttonClose2?.SetActive(false);

        var offers = maxArray.Length > 0 ? maxArray : OffersFromContent(Engine);
        var entries = Entries(offers, CurrentCanvas());
        var b = StartEdge;
        foreach (var slot in images)
        {
            if (slot is null) continue;
            var view = slot.GetComponent<SpriteRenderer>();
            if (view is null) continue;
            if (entries.Count > 0)
            {
                var i = Engine.Random.RangeExclusive(0, entries.Count);
                if (Engine.Assets.GetSprite(entries[i]) is { } sprite) view.Sprite = sprite;
                entries.RemoveAt(i);
            }
            // a slot with nothing to show stays hidden and takes no room
            if (view.Sprite is null) continue;
            var size = view.Sprite.UntrimmedSize;
            var w = size.X;
            var longest = MathF.Max(size.X, size.Y);
            if (longest >= FitLimit)
            {
                var k = FitLimit / longest;
                slot.Transform.LocalScale = new Vector3(k, k, 1f);
                w *= k;
            }
            view.Enabled = true;
            if (slot.GetComponent<TouchItem>() is { } item)
            {
                item.Click -= onButtonImage;
                item.Click += onButtonImage;
            }
            slot.Transform.LocalPosition = new Vector3(b + Gap + w * 0.5f, 0f, 0f);
            b += w + Gap;
        }
        entries.Clear();

        if (Area is { } area)
        {
            area.ScrollStopped -= onScrollStop;
            area.ScrollStopped += onScrollStop;
            area.ContentLength = b + (-StartEdge) + Gap;
            length = area.ContentLength - area.VisibleLength;
        }
        autoScroll();
        upPos = up?.Transform.LocalPosition ?? Vector3.Zero;
        downPos = down?.Transform.LocalPosition ?? Vector3.Zero;
        PanelCloseCallBack = cb;
    }

    /// <summary>
    /// The current canvas's number, from "Canvas" + N. A name that is not that reads as 0, which
    /// skips no canvas, rather than failing the strip.
    /// </summary>
    public static int CurrentCanvas()
    {
        var digits = Exchange.CanvasName.Replace("Canvas", "", StringComparison.Ordinal);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>
    /// What each canvas offers by the content that is there: a canvas with an assembly screen
    /// ("colorGame" + j) offers its items 1, 2, ... as far as their thumbnails ("j_k") go.
    /// </summary>
    public static int[] OffersFromContent(Engine engine)
    {
        var offers = new List<int>();
        for (var j = 1; j <= PanelPush.MaxCanvas; j++)
        {
            var k = 0;
            if (engine.Scenes.Contains("colorGame" + j))
                while (engine.Assets.GetSprite(j + "_" + (k + 1)) is not null) k++;
            offers.Add(k);
        }
        while (offers.Count > 0 && offers[^1] == 0) offers.RemoveAt(offers.Count - 1);
        return offers.ToArray();
    }

    // ---- the glide ----

    /// <summary>Glides toward the end (direction 1) or the start, after a rest; at the end the direction turns and it goes again.</summary>
    public void autoScroll()
    {
        if (content is null) return;
        // a strip no longer than its view has nowhere to go: gliding "to the end" would push it off the start
        if (length <= 0f) return;
        var target = direction == 1 ? -length : 0f;
        Engine.Tweens.LocalMoveX(content.Transform, target, GlideSpeed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetDelay(RestSeconds)
            .OnComplete(() =>
            {
                direction = direction == 1 ? 2 : 1;
                autoScroll();
            });
    }

    /// <summary>A finger on the strip: the glide stops under it.</summary>
    public void onDown()
    {
        isScroll = false;
        if (content is not null) Engine.Tweens.Kill(content.Transform);
    }

    /// <summary>The finger drags the strip: a tap at the end of it is no tap on a thumbnail.</summary>
    public void onScroll() => isScroll = true;

    public void onScrollStop(ScrollArea area) => autoScroll();

    // ---- answers ----

    public void onButtonImage(TouchItem item)
    {
        if (isScroll) return;
        ADControl.getInstance().closeBannerDelegate(onCallBack);
        ButtonSound();
        canvasNum = item.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? item.Name;
        // the opener always leaves for another scene on this answer: the back key stays here
        Reply(AnswerFor(canvasNum));
    }

    public void onButtonClose()
    {
        ADControl.getInstance().closeBannerDelegate(onCallBack);
        ButtonSound();
        ab1?.Unload(true);
        ab1 = null;
        ab2?.Unload(true);
        ab2 = null;
        Close("close");
    }

    public void onButtonQuit()
    {
        ADControl.getInstance().closeBannerDelegate(onCallBack);
        ButtonSound();
        Close("quit");
    }

    public override void onKeyCode(Key kc)
    {
        if (kc == Key.Escape) onButtonClose();
    }

    /// <summary>Makes room for a banner over the strip; only the "buttonBack" layout has one.</summary>
    public void onCallBack(ADSTATE ads, float height)
    {
        if (type != "buttonBack") return;
        switch (ads)
        {
            case ADSTATE.CLOSE or ADSTATE.FAILED:
                if (up is not null) up.Transform.LocalPosition = upPos;
                if (down is not null) down.Transform.LocalPosition = downPos;
                break;
            case ADSTATE.SHOW:
                if (up is not null) up.Transform.LocalPosition = upPos + new Vector3(0f, height * 0.5f, 0f);
                if (down is not null) down.Transform.LocalPosition = downPos - new Vector3(0f, height * 0.5f + 0.1f, 0f);
                break;
        }
    }

    protected override Action<string>? TakeCallback()
    {
        var cb = PanelCloseCallBack;
        PanelCloseCallBack = null;
        return cb is null ? null : word => cb(word);
    }
}

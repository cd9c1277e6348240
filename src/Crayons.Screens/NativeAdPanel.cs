using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// A pop-up that shows the native ad: the images of the ad facade one after another every 4 s
/// (each showing reported, each tap reported), or, when the host draws the ad itself, a
/// placeholder and the screen rectangle for the host. It shows one ad for its whole life and
/// never switches between the two.
/// </summary>
public abstract class NativeAdPanel<TCallback> : PopupPanel<TCallback> where TCallback : Delegate
{
    /// <summary>Seconds each image stays before the next.</summary>
    public const float ImageSeconds = 4f;

    /// <summary>Corners of the area the host may draw the ad in (start and far corner).</summary>
    public GameObject? pLeft;
    public GameObject? pTop;
    /// <summary>The image: a sprite, a box collider and a button; inactive until an ad shows.</summary>
    public GameObject? image;
    /// <summary>The "ad" badge at the image's lower right corner.</summary>
    public GameObject? ad;

    public bool isHaveNative;
    /// <summary>The facade's own list (not a copy): a later host answer may empty it under us.</summary>
    public List<NativeInfoBlock>? localNibs;
    public int nativeMax;
    public int nativeCurrentIndex;

    private bool _subscribed;

    /// <summary>The box every image is stretched into, in pixels at 100 per unit.</summary>
    protected abstract Vector2 BoxPixels { get; }

    /// <summary>Scale of the image object while the host draws the ad.</summary>
    protected abstract Vector3 PlaceholderScale { get; }

    /// <summary>Whether this class may call the host's activity directly.</summary>
    protected abstract bool ActivityRoute { get; }

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<NativeAdPanel<TCallback>>("onButtonImage", c => c.onButtonImage());
    }

    protected void SubscribeNative()
    {
        _subscribed = true;
        ADControl.getInstance().showNativeDelegate(onCallBack, true);
    }

    protected void UnsubscribeNative()
    {
        _subscribed = false;
        ADControl.getInstance().closeNativeDelegate(onCallBack);
    }

    /// <summary>Ends the carousel and lets go of the facade's list.</summary>
    protected void StopCarousel()
    {
        Engine.Tweens.Kill(Transform);
        localNibs = null;
    }

    protected override void OnDestroy()
    {
        // an opener may destroy us without a way out (or the scene goes); a listener left in
        // the facade would be answered for a dialog that no longer exists
        if (_subscribed) UnsubscribeNative();
    }

    /// <summary>The pop-up's listener on the facade's native list.</summary>
    public void onCallBack(ADSTATE ads, List<NativeInfoBlock>? nibs)
    {
        if (IsDestroyed || isHaveNative) return;
        if (ads == ADSTATE.ABANDON)
        {
            if (nibs is null) ShowHostDrawn();
            return;
        }
        if (ads != ADSTATE.SHOW || nibs is null || nibs.Count == 0) return;
        localNibs = nibs;
        nativeMax = nibs.Count;
        var first = nibs.FindIndex(b => !b.isShow);
        if (first < 0) first = Engine.Random.RangeExclusive(0, nibs.Count);
        nativeCurrentIndex = first;
        onChangeImage(first);
    }

    private void ShowHostDrawn()
    {
        isHaveNative = true;
        if (image is not null)
        {
            image.SetActive(true);
            if (image.GetComponent<Button>() is { } b) b.Disabled = true;
            image.Transform.LocalScale = PlaceholderScale;
            if (image.GetComponent<BoxCollider>() is { } box) box.Size = new Vector3(1f, 1f, 0f);
        }
        var r = HostRectangle();
        AndroidControl.ShowNativeAndroid(r.x, r.y, r.w, r.h);
    }

    /// <summary>The ad area in screen pixels from the corner markers, fractions dropped.</summary>
    protected (int x, int y, int w, int h) HostRectangle()
    {
        var cam = Engine.MainCamera;
        var p = cam is not null && pLeft is not null ? cam.WorldToScreenPoint(pLeft.Transform.Position) : Vector3.Zero;
        var q = cam is not null && pTop is not null ? cam.WorldToScreenPoint(pTop.Transform.Position) : Vector3.Zero;
        return ((int)p.X, (int)p.Y, (int)(q.X - p.X), (int)(q.Y - p.Y));
    }

    /// <summary>Shows image <paramref name="i"/> of the list, reports it and starts its 4 s.</summary>
    public void onChangeImage(int i)
    {
        if (localNibs is null || i < 0 || i >= localNibs.Count || localNibs[i].image is not { } texture || image is null)
        {
            // the facade cleared its blocks while we showed them: keep what is on screen, stop here
            Engine.Tweens.Kill(Transform);
            return;
        }
        var block = localNibs[i];
        isHaveNative = true;
        image.SetActive(true);
        var sr = image.GetComponent<SpriteRenderer>();
        if (sr is not null) sr.Sprite = Sprite.Create(texture, new Vector2(0.5f, 0.5f), 100f, "native" + block.index);
        var box = BoxPixels;
        var scale = new Vector3(box.X / texture.Width, box.Y / texture.Height, 1f);
        image.Transform.LocalScale = scale;
        var units = box / 100f;
        if (image.GetComponent<BoxCollider>() is { } col) col.Size = new Vector3(units.X / scale.X, units.Y / scale.Y, 0f);
        ADControl.getInstance().showNativeAdReport(block.index);
        if (ad is not null)
        {
            ad.SetActive(true);
            var badge = ad.GetComponent<SpriteRenderer>()?.Sprite;
            var bw = badge?.Rect.Width ?? 0f;
            var bh = badge?.Rect.Height ?? 0f;
            var at = image.Transform.LocalPosition;
            ad.Transform.LocalPosition = new Vector3(at.X + units.X / 2f - bw / 200f, at.Y - units.Y / 2f + bh / 200f, 0f);
        }
        OnImageShown();
        Engine.Tweens.Kill(Transform);
        Engine.Tweens.ScaleZ(Transform, 1f, ImageSeconds).SetEase(Ease.Linear).OnComplete(NextImage);
    }

    /// <summary>Hook for what else shows with each image (the loading pop-up's frame).</summary>
    protected virtual void OnImageShown() { }

    private void NextImage()
    {
        if (IsDestroyed || localNibs is null) return;
        // the list may have shrunk since it came: wrap at what is really there
        var max = Math.Min(nativeMax, localNibs.Count);
        if (max == 0) return;
        nativeCurrentIndex = nativeCurrentIndex + 1 < max ? nativeCurrentIndex + 1 : 0;
        onChangeImage(nativeCurrentIndex);
    }

    /// <summary>A tap on the image: reported to the host; the pop-up stays.</summary>
    public void onButtonImage()
    {
        if (localNibs is null || nativeCurrentIndex < 0 || nativeCurrentIndex >= localNibs.Count) return;
        ADControl.getInstance().clickNativeAdReport(localNibs[nativeCurrentIndex].index);
    }

    /// <summary>Asks the host's activity to draw the ad; only on Android with the class's switch on.</summary>
    public void SendShowNative(int startX, int startY, int width, int height)
    {
        if (Activity() is { } a) a.Call("showNative", [startX, startY, width, height]);
    }

    public void SendCloseNative()
    {
        if (Activity() is { } a) a.Call("closeNative", []);
    }

    private IHostObject? Activity() =>
        ActivityRoute && Engine.Device.Platform == RuntimePlatform.Android ? BridgeSettings.Host?.CurrentActivity() : null;
}

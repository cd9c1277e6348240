using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// The loading pop-up: up for 3 s while the home screen opens a canvas, showing the native ad
/// in its frame. It swallows the back key and always answers "close".
/// </summary>
public sealed class PanelLoading : NativeAdPanel<PanelLoading.panelClose>
{
    public delegate void panelClose(string result);

    public const float ShowSeconds = 3f;

    /// <summary>Lets the loading pop-up call the host's activity directly; nothing turns it on.</summary>
    public static bool isSDK;

    /// <summary>The frame shown around each image.</summary>
    public GameObject? ad_kuang;


    protected override Vector2 BoxPixels => new(735f, 413f);
    protected override Vector3 PlaceholderScale => new(7.35f, 4.13f, 1f);
    protected override bool ActivityRoute => isSDK;

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<PanelLoading>("onButtonClose", c => c.onButtonClose());
    }

    public void initDelegate(panelClose cb)
    {
        var r = HostRectangle();
        SendShowNative(r.x, r.y, r.w, r.h);
        PanelCloseCallBack = cb;
        Invoke("onButtonClose", ShowSeconds);
        SubscribeNative();
    }

    protected override void Answer(panelClose cb, string word) => cb(word);

    protected override void OnImageShown() => ad_kuang?.SetActive(true);

    /// <summary>The screen below is waiting for its scene: the back key does nothing here.</summary>
    public override void onKeyCode(Key kc) { }

    public void onButtonClose()
    {
        StopCarousel();
        GiveKeysBack();
        UnsubscribeNative();
        ADControl.getInstance().refleshNative();
        Reply("close");
    }
}

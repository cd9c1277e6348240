using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Colouring;

/// <summary>The back action in canvas view with its video offer, the video button, and the ways off the screen.</summary>
public partial class PanelDraw
{
    /// <summary>The back button and the back key: out of the item view, or off the screen.</summary>
    public void onBack()
    {
        if (isPaint)
        {
            onBackInItem();
            return;
        }
        // a zoom-in under way: the touch lock keeps the buttons and the key away
        if (isScale) return;
        Sound().playButton(0f);
        var r = Engine.Random.RangeInclusive(1, 100);
        var ads = ADControl.getInstance();
        if (!isAutoShowVideo && ads.IsShowVideo && ads.VideoPercent >= r)
        {
            isAutoShowVideo = true;
            onMore();
            return;
        }
        leaveScreen();
        Engine.Scenes.LoadScene(HomeScene);
    }

    /// <summary>Offers the rewarded video; the child gets no reward for it.</summary>
    public void onMore()
    {
        var ads = ADControl.getInstance();
        if (!ads.IsShowVideo || panelVideoInstantiate is null) return;
        var popup = PopupOpener.Open(this, panelVideoInstantiate);
        if (popup.GetComponent<PanelVideo>() is not { } video)
        {
            onVideoClosed(popup, "failed");
            return;
        }
        video.initDelegateAuto(result => onVideoClosed(popup, result));
    }

    private void onVideoClosed(GameObject popup, string result)
    {
        if (result is not ("failed" or "reward" or "skip" or "quit")) return;
        var ads = ADControl.getInstance();
        ads.IsShow = false;
        ads.showBanner(ADALIGN.TOP);
        ads.IsCanShowRest = true;
        if (popup.IsAlive()) Destroy(popup);
    }

    /// <summary>The mode button: the same canvas on the assembly screen.</summary>
    public void onMenu2()
    {
        Sound().playButton(0f);
        leaveScreen();
        Exchange.CanvasName = Exchange.CanvasName2;
        Engine.Scenes.LoadScene(AssemblyScene(Exchange.CanvasName2));
    }

    /// <summary>
    /// The game is closing (the window's close button, a SIGTERM, the exit dialog's quit): what the
    /// zoom-out keeps of the open item is kept now, the stroke under the finger ended first, before
    /// the window goes.
    /// </summary>
    public void onQuit()
    {
        if (!isPaint) return;
        if (isHand) touchUpPaint();
        savePng();
        if (isHaveColor) storeScore();
    }

    /// <summary>The canvas reports itself, the menu music comes back and the background is let go.</summary>
    private void leaveScreen()
    {
        panel_action?.SendMessage(Messages.Dispose);
        if (Exchange.bgSound == 1)
        {
            Sound().playBG(true);
            Sound().stopCanvas();
            Sound().playInGaming(false);
        }
        bgT2d = null;
        pixelsBG = [];
    }
}

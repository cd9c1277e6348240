using Crayons.Frame;
using Crayons.Platform;
using Crayons.Screens;

namespace Crayons.Colouring;

/// <summary>The back key and button, the pop-ups this screen opens, the mode switch and the ways to other canvases.</summary>
public partial class PanelTolmControl
{
    /// <summary>The video offer of the back button was made during this visit.</summary>
    public bool isAutoShowVideo;

    public const string HomeScene = "home2";

    public void onKeyCode(Key kc)
    {
        if (kc == Key.Escape && !isGuide) onButtonBack();
    }

    /// <summary>Canvas view: the video offer once per visit, else the exit dialog. Item view: straight out of the item.</summary>
    public void onButtonBack()
    {
        Sound().playButton(0f);
        if (isScale)
        {
            paper?.SetActive(false);
            if (RendererOf(paper) is { } pr) pr.Color = new Color(1f, 1f, 1f, 0f);
            onEye(false);
            onChuoCallBack();
            return;
        }
        // a zoom under way: the touch lock keeps the button away, and the key must not open a dialog over it
        if (currentItem is not null) return;
        var ads = ADControl.getInstance();
        var r = Engine.Random.RangeInclusive(1, 100);
        if (!isAutoShowVideo && ads.IsShowVideo && ads.VideoPercent >= r)
        {
            isAutoShowVideo = true;
            onMore();
            return;
        }
        if (OpenPopup(panelExitInstantiate) is not { } popup) return;
        if (popup.GetComponent<PanelExit>() is not { } exit)
        {
            PopupAnswered(popup);
            return;
        }
        exit.initDelegate("fanhui", "", (word, _) =>
        {
            ads.IsShow = false;
            if (word == "close") PopupAnswered(popup);
            else if (word == "quit") LeaveFor(HomeScene);
        });
    }

    /// <summary>The video offer; nothing is given for it.</summary>
    public void onMore()
    {
        var ads = ADControl.getInstance();
        if (!ads.IsShowVideo) return;
        if (OpenPopup(panelVideoInstantiate) is not { } popup) return;
        if (popup.GetComponent<PanelVideo>() is not { } video)
        {
            PopupAnswered(popup);
            return;
        }
        video.initDelegateAuto(word =>
        {
            if (word is not ("failed" or "reward" or "skip" or "quit")) return;
            PopupAnswered(popup);
        });
    }

    /// <summary>The strip button: the suggestion strip, answering through <see cref="onPushResult"/>.</summary>
    public void onButtonPush()
    {
        Sound().playButton(0f);
        if (OpenPopup(panelPushInstantiate) is not { } popup) return;
        if (popup.GetComponent<PanelPush>() is not { } push)
        {
            // a copy that cannot answer goes again
            PopupAnswered(popup);
            return;
        }
        push.initDelegate("buttonPush", word => onPushResult(popup, word));
    }

    /// <summary>The strip's answer: "close", or "image"+j+"_"+k to open item k of canvas j.</summary>
    public void onPushResult(GameObject? popup, string word)
    {
        ADControl.getInstance().IsShow = false;
        if (word == "close")
        {
            PopupAnswered(popup);
            return;
        }
        if (!word.StartsWith("image", StringComparison.Ordinal)) return;
        var parts = word["image".Length..].Split('_');
        var j = parts[0];
        var k = parts.Length > 1 ? parts[1] : "";
        if (!CanOpen(j, popup)) return;
        ADControl.getInstance().showBanner(ADALIGN.TOP);
        Exchange.CanvasName = "Canvas" + j;
        Exchange.nextItemNum = k;
        LeaveFor(AssemblyScene(j));
    }

    /// <summary>The mode switch: the same canvas on the painting screen.</summary>
    public void onMenu2()
    {
        Sound().playButton(0f);
        RemoveRestHandler();
        ZorixControl.Statistics("open_scene2", "scene" + Exchange.CanvasName);
        Exchange.CanvasName2 = Exchange.CanvasName;
        Engine.Scenes.LoadScene(PaintingTwin(Exchange.CanvasName));
    }

    /// <summary>The more button: by build variant, the host's icon ad or the mini-game panel.</summary>
    public void onButtonMore()
    {
        switch (Exchange.Version)
        {
            case VERSION.V550_AD:
                ADControl.getInstance().clickIconAD();
                break;
            case VERSION.V550_ORIGIN:
                if (OpenPopup(panelWxGamesInstantiate) is not { } popup) return;
                if (popup.GetComponent<PanelWxGames>() is not { } games)
                {
                    PopupAnswered(popup);
                    return;
                }
                games.initDelegate(word =>
                {
                    if (word != "quit") return;
                    ADControl.getInstance().IsShow = false;
                    PopupAnswered(popup);
                });
                break;
        }
    }

    /// <summary>The rest reminder: the take-a-break dialog, whose cover may open another canvas.</summary>
    public void onPanelRestShow(string type, string str)
    {
        if (OpenPopup(panelExitInstantiate) is not { } popup) return;
        if (popup.GetComponent<PanelExit>() is not { } exit)
        {
            PopupAnswered(popup);
            return;
        }
        exit.initDelegate("xiuxi", "game", (word, _) => onRestResult(popup, word));
    }

    /// <summary>The take-a-break dialog's answer: "quit" ends the break, "image"+N opens canvas N.</summary>
    public void onRestResult(GameObject? popup, string word)
    {
        var ads = ADControl.getInstance();
        ads.IsShow = false;
        if (word == "quit")
        {
            PopupAnswered(popup);
            return;
        }
        if (!word.StartsWith("image", StringComparison.Ordinal)) return;
        var n = word["image".Length..];
        if (!CanOpen(n, popup)) return;
        ads.IsCanShowRest = true;
        ads.showBanner(ADALIGN.TOP);
        Exchange.CanvasName = "Canvas" + n;
        Exchange.nextItemNum = "";
        LeaveFor(AssemblyScene(n));
    }

    /// <summary>"colorGame"+N: the assembly screen of canvas N.</summary>
    public static string AssemblyScene(string n) => "colorGame" + n;

    /// <summary>"colorGame"+N+"s": the painting screen of the same canvas.</summary>
    public static string PaintingTwin(string canvasName) => "colorGame" + canvasName.Replace("Canvas", "", StringComparison.Ordinal) + "s";

    // A canvas without an assembly scene must not leave the child stuck behind the pop-up.
    private bool CanOpen(string n, GameObject? popup)
    {
        if (Engine.Scenes.Contains(AssemblyScene(n))) return true;
        Engine.Log.Error($"assembly screen: no scene '{AssemblyScene(n)}' to jump to");
        PopupAnswered(popup);
        return false;
    }

    /// <summary>The pop-up convention: banner away, no rest reminder over it, then the copy.</summary>
    private GameObject? OpenPopup(ITemplate? template)
    {
        return template is null ? null : PopupOpener.Open(this, template);
    }

    /// <summary>An answer that keeps the screen: banner back, rest reminder allowed, the pop-up gone.</summary>
    private void PopupAnswered(GameObject? popup)
    {
        var ads = ADControl.getInstance();
        ads.IsShow = false;
        ads.showBanner(ADALIGN.TOP);
        ads.IsCanShowRest = true;
        if (popup.IsAlive()) Destroy(popup!);
    }

    private void LeaveFor(string scene)
    {
        RemoveRestHandler();
        Engine.Scenes.LoadScene(scene);
    }

    // however the screen goes (a scene loaded from outside it too), the facade, which lives for the run, must not keep it
    protected override void OnDestroy() => RemoveRestHandler();

    private void AddRestHandler()
    {
        var ads = ADControl.getInstance();
        ads.PanelRestShowCallBack += onPanelRestShow;
    }

    private void RemoveRestHandler()
    {
        var ads = ADControl.getInstance();
        ads.PanelRestShowCallBack -= onPanelRestShow;
    }
}

using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// Plays a rewarded video through the ad facade and answers whether it was watched: "reward",
/// "skip", "failed", or "quit" when closed. Openers use <see cref="initDelegateAuto"/>, which
/// starts the video at once with the pop-up out of sight. While it exists no full video shows.
/// </summary>
public sealed class PanelVideo : PopupPanel<PanelVideo.panelClose>
{
    public delegate void panelClose(string result);

    /// <summary>Spinner with a turning child "load"; optional.</summary>
    public GameObject? loading;
    /// <summary>Hint shown when the child tries to close while the video loads; optional.</summary>
    public GameObject? hint;
    public GameObject? buttonClose;

    /// <summary>This pop-up's listener is already in the facade's video list.</summary>
    public bool isSetDelegate;

    private bool _listening;

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<PanelVideo>("onButtonPlay", c => c.onButtonPlay());
        t.On<PanelVideo>("onButtonClose", c => c.onButtonClose());
        t.On<PanelVideo>("onButtonCancel", c => c.onButtonCancel());
    }

    /// <summary>Out of sight, and the video starts straight away.</summary>
    public void initDelegateAuto(panelClose cb)
    {
        Transform.LocalPosition = new Vector3(100f, 100f, 0f);
        PanelCloseCallBack = cb;
        onButtonPlay();
    }

    /// <summary>The visible form: waits for its play button while the facade wants the hint shown.</summary>
    public void initDelegate(panelClose cb)
    {
        ScaleForScene(1.1f);
        if (ADControl.getInstance().IsShowHint) PanelCloseCallBack = cb;
        else initDelegateAuto(cb);
    }

    protected override void Start()
    {
        ADControl.getInstance().IsCanShowFullVideo = false;
        var load = loading?.Transform.Find("load");
        if (load is not null)
            Engine.Tweens.LocalRotate(load, new Vector3(0f, 0f, -360f), 2f, RotateMode.FullTurns)
                .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        base.Start();
    }

    protected override void OnDestroy()
    {
        ADControl.getInstance().IsCanShowFullVideo = true;
        if (_listening) ADControl.getInstance().CloseVideoDelegate(onCallBack);
    }

    public void onButtonPlay()
    {
        AudioManagerScript.getInstance().muteall(true);
        ButtonSound();
        var first = !isSetDelegate;
        if (first)
        {
            isSetDelegate = true;
            _listening = true;
        }
        ADControl.getInstance().ShowVideo(onCallBack, first);
    }

    /// <summary>The pop-up's listener on the facade's video list.</summary>
    public void onCallBack(ADSTATE ads)
    {
        if (IsDestroyed) return;
        string word;
        switch (ads)
        {
            case ADSTATE.ABANDON: word = "skip"; break;
            case ADSTATE.FAILED:
                ADControl.getInstance().IsCanShowFullVideo = false;
                word = "failed";
                break;
            case ADSTATE.SHOW: word = "reward"; break;
            default: return;
        }
        AudioManagerScript.getInstance().muteall(false);
        Reply(word);
        GiveKeysBack();
        StopListening();
    }

    private void StopListening()
    {
        _listening = false;
        ADControl.getInstance().CloseVideoDelegate(onCallBack);
    }

    private static bool Showing(GameObject? o) => o.IsAlive() && o!.ActiveSelf;

    public override void onKeyCode(Key kc)
    {
        if (kc != Key.Escape || Showing(loading) || Showing(hint)) return;
        onButtonClose();
    }

    public void onButtonClose()
    {
        ButtonSound();
        if (Showing(loading))
        {
            // the video is on its way: explain instead of closing
            loading!.SetActive(false);
            buttonClose?.SetActive(false);
            hint?.SetActive(true);
            return;
        }
        Quit();
    }

    public void onButtonCancel()
    {
        ButtonSound();
        Quit();
    }

    private void Quit()
    {
        AudioManagerScript.getInstance().muteall(false);
        GiveKeysBack();
        StopListening();
        Reply("quit");
    }

    protected override void Answer(panelClose cb, string word) => cb(word);
}

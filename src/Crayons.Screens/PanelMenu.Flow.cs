using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

public sealed partial class PanelMenu
{
    public const float PulseSeconds = 0.1f;

    /// <summary>The boy/girl panel is on screen.</summary>
    public bool IsSexUp => panelSex is { ActiveSelf: true };

    // however the screen goes (a scene loaded from outside it too), the facade, which lives for the run, must not keep it
    protected override void OnDestroy() => Ad.HomeButtonCallBack -= onHomeButton;

    // ---- start ----

    /// <summary>The start button: one pulse, then the boy/girl choice the first time, else the home strip.</summary>
    public void onStart()
    {
        Ad.HomeButtonCallBack -= onHomeButton;

        if (start is null) return;
        Engine.Tweens.Kill(start.Transform);
        var sx = start.Transform.LocalScale.X;
        Engine.Tweens.Scale(start.Transform, new Vector3(1.1f * sx, 1.1f * sx, 1f), PulseSeconds)
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(AfterPulse);
        Sound.playButton(0f);
        // the button works once per visit
        if (start.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
    }

    private void AfterPulse()
    {
        if (Engine.Prefs.GetString(SexKey, "none") == "none") OpenSex(forParents: false);
        else Engine.Scenes.LoadScene(NextScene);
    }

    private void OpenSex(bool forParents)
    {
        _sexForParents = forParents;
        isShowSex = true;
        Ad.hideBanner(true);
        Ad.IsCanShowRest = false;
        Ad.IsShow = true;
        panelSex?.SetActive(true);
    }

    private void OnSexChosen(string sex)
    {
        // a second tap in the same frame, after the panel has gone, chooses nothing
        if (!isShowSex || !IsSexUp) return;
        if (_sexForParents)
        {
            isShowSex = false;
            panelSex?.SetActive(false);
        }
        AndroidControl.Statistics("home_sex", sex);
        Ad.IsCanShowRest = true;
        Ad.IsShow = false;
        Engine.Prefs.SetString(SexKey, sex);
        Sound.playButton(0f);
        if (_sexForParents) Ad.ShowParentsCenter(sex == "boy");
        else Engine.Scenes.LoadScene(NextScene);
    }

    // ---- parents' centre ----

    public void showParentsCenter()
    {
        if (panelParentInstantiate is null || OpenPopup.IsAlive()) return;
        Sound.playButton(0f);
        var gate = PopupOpener.Open(this, panelParentInstantiate);
        OpenPopup = gate;
        gate.GetComponent<PanelParent>()?.initDelegate(word => OnParentAnswer(gate, word));
    }

    private void OnParentAnswer(GameObject gate, string word)
    {
        Ad.IsShow = false;
        if (word is not ("quit" or "sure")) return;
        Ad.IsCanShowRest = true;
        Destroy(gate);
        if (OpenPopup == gate) OpenPopup = null;
        if (word != "sure") return;
        var sex = Engine.Prefs.GetString(SexKey, "none");
        if (sex != "none") Ad.ShowParentsCenter(sex != "girl");
        else OpenSex(forParents: true);
    }

    // ---- back key and the exit dialog ----

    public void onKeyCode(Key kc)
    {
        if (kc != Key.Escape) return;
        if (!isShowSex) onQuit();
        else if (IsConfirmUp) onButtonEventClose();
        // the boy/girl panel is up: the child must choose
    }

    private void onQuit()
    {
        if (panelExitInstantiate is null || OpenPopup.IsAlive()) return;
        Sound.playButton(0f);
        var dialog = PopupOpener.Open(this, panelExitInstantiate);
        OpenPopup = dialog;
        dialog.GetComponent<PanelExit>()?.initDelegate("tuichu", "home", (word, _) => OnExitAnswer(dialog, word));
    }

    /// <summary>
    /// "quit" quits the game; every other word (the close button, the back key, the cover's
    /// canvas, a video) closes the dialog, so none of them leaves it dead on screen.
    /// </summary>
    private void OnExitAnswer(GameObject dialog, string word)
    {
        Ad.IsShow = false;
        if (word == "quit")
        {
            Ad.Destroy();
            Engine.Device.Quit();
            return;
        }
        Ad.IsCanShowRest = true;
        Destroy(dialog);
        if (OpenPopup == dialog) OpenPopup = null;
    }
}

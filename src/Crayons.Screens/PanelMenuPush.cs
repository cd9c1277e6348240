using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// Two canvases suggested side by side: a tap opens that canvas's assembly screen after the
/// loading pop-up; the back key closes the panel, which takes itself away. It answers nobody.
/// Nothing opens it.
/// </summary>
public sealed class PanelMenuPush : Component
{
    private const int PrefixLength = 6; // "Canvas"

    public ITemplate? panelLoadingInstantiate;
    public GameObject? button1;
    public GameObject? button2;
    /// <summary>The key receiver when the panel started; given back when it closes.</summary>
    public GameObject? caller;

    private string _canvas1 = "";
    private string _canvas2 = "";
    private GameObject? _loading;

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<PanelMenuPush, Key>("onKeyCode", (c, k) => c.onKeyCode(k));
        t.On<PanelMenuPush>("onButton1", c => c.onButton1());
        t.On<PanelMenuPush>("onButton2", c => c.onButton2());
        t.On<PanelMenuPush>("onClose", c => c.onClose());
    }

    /// <summary>The two canvases, as "Canvas" + N. Fewer than two names set up nothing.</summary>
    public void init(string[]? array)
    {
        if (array is null || array.Length < 2) return;
        _canvas1 = Show(button1, array[0]);
        _canvas2 = Show(button2, array[1]);
    }

    private static string Show(GameObject? button, string? canvasName)
    {
        var n = canvasName is { Length: > PrefixLength } ? canvasName[PrefixLength..] : "";
        if (button is null || n.Length == 0) return n;
        AnimationClip.AnimatorOf(button)?.Play(n);
        button.Name = n;
        return n;
    }

    protected override void Start()
    {
        var keys = keyMonitor.getInstance();
        caller = keys.CurrentReceiver;
        keys.CurrentReceiver = GameObject;
    }

    public void onKeyCode(Key kc)
    {
        if (kc == Key.Escape) onClose();
    }

    public void onButton1() => Open(_canvas1);

    public void onButton2() => Open(_canvas2);

    private void Open(string n)
    {
        // one canvas at a time: a second tap before the loading pop-up is gone is dropped
        if (n.Length == 0 || _loading.IsAlive()) return;
        ZorixControl.Statistics("open_scene", "scene" + n);
        Exchange.CanvasName = "Canvas" + n;
        var sound = AudioManagerScript.getInstance();
        sound.setEffectCanvas(null);
        // assets are shared and kept by the content library: nothing to release between screens
        LockScreen.getInstance().unlockAll();
        sound.playButton(0f);
        sound.playCanvasButton(n);
        ADControl.getInstance().IsCanShowRest = false;
        if (panelLoadingInstantiate is null) return;
        var popup = Instantiate(panelLoadingInstantiate);
        _loading = popup;
        var scene = "colorGame" + n;
        popup.GetComponent<PanelLoading>()?.initDelegate(word =>
        {
            if (word != "close") return;
            if (Engine.Scenes.Contains(scene))
            {
                Engine.Scenes.LoadScene(scene);
                return;
            }
            // a canvas whose screen is missing must not leave the child behind a loading pop-up
            Engine.Log.Error($"two-canvas suggestion: no scene '{scene}'");
            Destroy(popup);
            _loading = null;
        });
    }

    public void onClose()
    {
        AudioManagerScript.getInstance().playButton(0f);
        keyMonitor.getInstance().CurrentReceiver = caller;
        Destroy(GameObject);
    }
}

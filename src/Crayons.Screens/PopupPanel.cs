using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// What every pop-up does the same way. The opener copies the template and calls the pop-up's
/// initDelegate with its callback in the same frame; the pop-up takes the back key when it
/// starts (remembering who had it in <see cref="callback"/>), gives it back on every way out,
/// and answers its opener at most once. A pop-up that answered before it started never takes
/// the back key at all: its opener is already destroying it.
/// </summary>
public abstract class PopupPanel : Component
{
    /// <summary>The key receiver when this pop-up started; given back on every way out.</summary>
    public GameObject? callback;

    private bool _tookKeys;
    private bool _answered;

    /// <summary>True once the pop-up has given its one answer.</summary>
    public bool HasAnswered => _answered;

    /// <summary>True while the back key comes to this pop-up.</summary>
    public bool HoldsKeys => _tookKeys && keyMonitor.getInstance().CurrentReceiver == GameObject;

    protected override void Start() => TakeKeys();

    protected override void DeclareMessages(MessageTable t) =>
        t.On<PopupPanel, Key>(Messages.OnKeyCode, (c, k) => c.onKeyCode(k));

    /// <summary>The back key while this pop-up holds the receiver.</summary>
    public abstract void onKeyCode(Key kc);

    /// <summary>Makes this pop-up the key receiver, unless it has already answered.</summary>
    protected void TakeKeys()
    {
        if (_answered || _tookKeys) return;
        var keys = keyMonitor.getInstance();
        callback = keys.CurrentReceiver;
        keys.CurrentReceiver = GameObject;
        _tookKeys = true;
    }

    /// <summary>Gives the back key back to whoever had it when the pop-up started.</summary>
    protected void GiveKeysBack()
    {
        if (_tookKeys) keyMonitor.getInstance().CurrentReceiver = callback;
    }

    /// <summary>Passes the word to the opener once; later answers say nothing.</summary>
    protected void Reply(string word)
    {
        _answered = true;
        // cleared before the call: the opener may destroy us or close us again from inside it
        var cb = TakeCallback();
        cb?.Invoke(word);
    }

    /// <summary>The usual way out: the back key goes back, then the opener hears the word.</summary>
    protected void Close(string word)
    {
        GiveKeysBack();
        Reply(word);
    }

    /// <summary>Takes the opener's callback out of the pop-up's own field, leaving it empty.</summary>
    protected abstract Action<string>? TakeCallback();

    /// <summary>
    /// Local scale (s, s, 1); on the assembly screen ("colorGame" scenes) x and y are divided by
    /// <see cref="UIadaptation.getOnly3"/> so the pop-up fits its layout.
    /// </summary>
    protected void ScaleForScene(float s)
    {
        var x = s;
        var y = s;
        if (Engine.Scenes.ActiveSceneName.StartsWith("colorGame", StringComparison.Ordinal))
        {
            var k = UIadaptation.getOnly3();
            x /= k;
            y /= k;
        }
        Transform.LocalScale = new Vector3(x, y, 1f);
    }

    protected static void ButtonSound() => AudioManagerScript.getInstance().playButton(0f);
}

/// <summary>
/// A pop-up whose opener's callback is of the pop-up's own delegate type: kept in
/// <see cref="PanelCloseCallBack"/> from <c>initDelegate</c> to the one answer, then cleared.
/// </summary>
public abstract class PopupPanel<TCallback> : PopupPanel where TCallback : Delegate
{
    /// <summary>The opener's callback; empty until <c>initDelegate</c> and again after the answer.</summary>
    public TCallback? PanelCloseCallBack;

    protected sealed override Action<string>? TakeCallback()
    {
        var cb = PanelCloseCallBack;
        PanelCloseCallBack = null;
        return cb is null ? null : word => Answer(cb, word);
    }

    /// <summary>Calls the opener's callback with the result word.</summary>
    protected abstract void Answer(TCallback cb, string word);
}

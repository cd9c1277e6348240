using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// The mini-program card: a tap follows it ("click"); its close button closes ("close"), unless
/// the card is forced open, when closing counts as following it. Nothing opens it.
/// </summary>
public sealed class PanelWX : PopupPanel
{
    public delegate void panelClose(string result);

    public string from = "none";
    public string isForceOpen = "0";

    public panelClose? PanelCloseCallBack;

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<PanelWX>("onButtonImage", c => c.onButtonImage());
        t.On<PanelWX>("onButtonClose", c => c.onButtonClose());
    }

    private string Where => ADControl.getInstance().ShowType + "_" + from;

    public void initDelegate(panelClose cb, string from, string isForceOpen)
    {
        PanelCloseCallBack = cb;
        this.from = from ?? "none";
        this.isForceOpen = isForceOpen ?? "0";
        AndroidControl.Statistics("wxShow", Where);
    }

    /// <summary>The back key does nothing here.</summary>
    public override void onKeyCode(Key kc) { }

    public void onButtonImage() => Follow();

    public void onButtonClose()
    {
        if (isForceOpen != "0")
        {
            Follow();
            return;
        }
        ButtonSound();
        Close("close");
    }

    private void Follow()
    {
        if (HasAnswered) return;
        GiveKeysBack();
        AndroidControl.Statistics("wxClick", Where);
        Reply("click");
    }

    protected override Action<string>? TakeCallback()
    {
        var cb = PanelCloseCallBack;
        PanelCloseCallBack = null;
        return cb is null ? null : word => cb(word);
    }
}

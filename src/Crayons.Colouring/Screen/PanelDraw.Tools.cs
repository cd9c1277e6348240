using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The eraser, the reference colouring ("normal" mode) and the sticker button.</summary>
public partial class PanelDraw
{
    public void onEraser()
    {
        Sound().playButton(0f);
        if (isNormal)
        {
            normalOff();
            panel_down?.SendMessage("onNormal", false);
            showNormal(false);
        }
        if (isEraser)
        {
            eraserOff();
            panel_down?.SendMessage("onEraser", false);
        }
        else
        {
            Sound().playEffectCommonInGaming(5);
            isEraser = true;
            Wiggle(buttonEraser);
            panel_down?.SendMessage("onEraser", true);
        }
    }

    public void onNormal()
    {
        Sound().playButton(0f);
        // the pen tray is not told: the normal mode below tells it what it needs
        if (isEraser) eraserOff();
        if (isNormal)
        {
            normalOff();
            panel_down?.SendMessage("onNormal", false);
            showNormal(false);
        }
        else
        {
            SetSprite(buttonNormalAll, NormalOnSprite);
            Sound().playEffectCommonInGaming(4);
            isNormal = true;
            Wiggle(buttonNormal);
            panel_down?.SendMessage("onNormal", true);
            showNormal(true);
        }
    }

    public void onNormalAll() => onNormal();

    /// <summary>A pen was picked: both modes end; the pen tray already knows.</summary>
    public void eraserAndnormalOFF()
    {
        SetSprite(buttonNormalAll, NormalOffSprite);
        eraserOff();
        isNormal = false;
        if (buttonNormal is not null) Engine.Tweens.Kill(buttonNormal.Transform, complete: true);
        showNormal(false);
    }

    /// <summary>A tap on the sticker button shows another sticker; the end of a drag out of it does nothing.</summary>
    public void onDone()
    {
        Sound().playButton(0f);
        if (isMoveTinyItem) return;
        ZorixControl.Statistics("sticker", "press");
        SetSprite(buttonDone, RandomSticker());
    }

    private void eraserOff()
    {
        isEraser = false;
        if (buttonEraser is not null) Engine.Tweens.Kill(buttonEraser.Transform, complete: true);
    }

    private void normalOff()
    {
        SetSprite(buttonNormalAll, NormalOffSprite);
        isNormal = false;
        if (buttonNormal is not null) Engine.Tweens.Kill(buttonNormal.Transform, complete: true);
    }

    /// <summary>The on-button of a mode rocks to and fro while the mode lasts.</summary>
    private void Wiggle(GameObject? button)
    {
        if (button is null) return;
        button.Transform.LocalEulerAngles = new Vector3(0f, 0f, -10f);
        Engine.Tweens.LocalRotate(button.Transform, new Vector3(0f, 0f, 10f), WiggleTime, RotateMode.Shortest)
            .SetLoops(-1, LoopType.Yoyo);
    }
}

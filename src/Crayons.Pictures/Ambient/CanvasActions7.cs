using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 7 on the assembly screen: item 3 rides <see cref="content"/>, which sways, while item 4
/// bounces and item 1 drives to and fro. While an item is open item 3 steps off onto the screen.
/// </summary>
public sealed class CanvasActions7 : CanvasAmbient
{
    public GameObject? content;

    public override void playAll()
    {
        if (Item(3) is { } bouncer)
            Engine.Tweens.LocalMoveY(bouncer.Transform, -1.6f, 1.3f).SetRelative().SetEase(Ease.InQuad).SetLoops(-1, LoopType.Yoyo);
        HangUnder(Item(2), content?.Transform);
        Sway(content, -3f, 3f, 4f);
        if (Item(0) is { } driver)
            Engine.Tweens.LocalMoveX(driver.Transform, -1.61f, 3f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public override void pauseAll()
    {
        HangUnder(Item(2), Stage);
        Pause(Item(3), Item(0), content);
    }

    public override void resumeAll()
    {
        Resume(content);
        if (Item(2) is { } rider && content is not null)
        {
            HangUnder(rider, content.Transform);
            rider.Transform.LocalEulerAngles = Vector3.Zero;
        }
        Resume(Item(3), Item(0));
    }
}

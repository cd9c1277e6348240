using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 3 on the assembly screen: two waves roll, item 4 turns, and the whole screen rocks
/// gently like a boat. While an item is open the rocking waits and item 4 turns back upright.
/// </summary>
public sealed class CanvasActions3 : CanvasAmbient
{
    public GameObject? wave1;
    public GameObject? wave2;

    public override void init()
    {
        Wave(wave1, -9f);
        Wave(wave2, -2f);
        playAll();
    }

    private void Wave(GameObject? wave, float x)
    {
        if (wave is null) return;
        Engine.Tweens.LocalMoveX(wave.Transform, x, Engine.Random.Range(5f, 8f)).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    public override void playAll()
    {
        Spin();
        Sway(Stage?.GameObject, -1f, 3f, 4f);
    }

    private void Spin() => Turn(Item(3), 360f, 4f);

    public override void pauseAll()
    {
        Pause(Stage?.GameObject);
        if (Item(3) is not { } turning) return;
        Engine.Tweens.Kill(turning);
        Engine.Tweens.LocalRotate(turning.Transform, Vector3.Zero, 1f, RotateMode.Shortest);
    }

    public override void resumeAll()
    {
        Resume(Stage?.GameObject);
        Spin();
    }
}

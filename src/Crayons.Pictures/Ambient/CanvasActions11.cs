using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>Canvas 11 on the assembly screen: f1 and f2 cross the picture without pause at their own speeds; items 1 and 2 bob, and only they wait while an item is open.</summary>
public sealed class CanvasActions11 : CanvasAmbient
{
    public GameObject? f1, f2;

    public const float F1To = -10.32f, F1Speed = 2.5f, F2To = 10.4f, F2Speed = 1.5f;

    public override void playAll()
    {
        Cross(f1, F1To, F1Speed);
        Cross(f2, F2To, F2Speed);
        BobBy(Item(0), 0.3f, 3.3f);
        BobBy(Item(1), 0.4f, 4.3f);
    }

    public override void pauseAll() => Pause(Item(0), Item(1));

    public override void resumeAll() => Resume(Item(0), Item(1));

    /// <summary>Runs to local x <paramref name="to"/> at a speed, then starts again from where it began.</summary>
    private void Cross(GameObject? o, float to, float speed)
    {
        if (o is null) return;
        Engine.Tweens.LocalMoveX(o.Transform, to, speed).SetSpeedBased().SetLoops(-1, LoopType.Restart);
    }
}

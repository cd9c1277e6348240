using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 2 on the assembly screen: items 1 to 5 ride the ferris wheel <see cref="lunpan"/>
/// and hang upright while it turns; item 6 stays on the ground. While an item is open the
/// riders step off onto the screen, where the screen finds its items, and the wheel waits.
/// </summary>
public sealed class CanvasActions2 : CanvasAmbient
{
    public GameObject? lunpan;

    /// <summary>The wheel runs and its riders are set upright every frame.</summary>
    public bool isUpdate;

    public const int Riders = 5;

    public override void playAll()
    {
        isUpdate = true;
        Board();
        if (lunpan is null) return;
        Engine.Tweens.LocalRotate(lunpan.Transform, new Vector3(0f, 0f, -360f), 11f, RotateMode.FullTurns).SetRelative()
            .SetLoops(-1, LoopType.Restart);
    }

    // after the frame's tweens, so the riders do not lag a frame behind the wheel
    protected override void LateUpdate()
    {
        if (!isUpdate) return;
        for (var i = 0; i < Riders; i++)
            if (Item(i) is { } rider) rider.Transform.EulerAngles = Vector3.Zero;
    }

    public override void pauseAll()
    {
        isUpdate = false;
        for (var i = 0; i < Riders; i++) HangUnder(Item(i), Stage);
        Pause(lunpan);
    }

    public override void resumeAll()
    {
        Board();
        Resume(lunpan);
        isUpdate = true;
    }

    private void Board()
    {
        for (var i = 0; i < Riders; i++) HangUnder(Item(i), lunpan?.Transform);
    }
}

using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 2 on the assembly screen: the ferris wheel turns with items 1 to 5 riding on it,
/// held upright. While an item is open the riders step off the wheel (back to the screen,
/// where it looks for its items) and the wheel waits; they board again when the item closes.
/// Item 6 never rides.
/// </summary>
public sealed class CanvasActions2 : CanvasAmbient
{
    /// <summary>The wheel, a direct child of the assembly screen.</summary>
    public GameObject? lunpan;

    /// <summary>The wheel runs and its riders are set upright every frame.</summary>
    public bool isUpdate;

    public const int Riders = 5;
    public const float TurnTime = 11f;

    public override void playAll()
    {
        isUpdate = true;
        Board(lunpan?.Transform);
        Turn(lunpan, -360f, TurnTime);
    }

    public override void pauseAll()
    {
        isUpdate = false;
        Board(Stage);
        Pause(lunpan);
    }

    public override void resumeAll()
    {
        Board(lunpan?.Transform);
        Resume(lunpan);
        isUpdate = true;
    }

    // After the frame's tweens have turned the wheel, so the riders never lag a frame behind it.
    protected override void LateUpdate()
    {
        if (!isUpdate) return;
        for (var i = 0; i < Riders; i++)
            if (Item(i) is { } o) o.Transform.EulerAngles = default;
    }

    private void Board(Transform? holder)
    {
        for (var i = 0; i < Riders; i++) HangUnder(Item(i), holder);
    }
}

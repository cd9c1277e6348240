using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 7 on the assembly screen: item 3 rides a swaying holder, item 4 bounces and item 1
/// drives to and fro. While an item is open item 3 steps off the holder (back to the screen,
/// where it looks for its items) and all three wait.
/// </summary>
public sealed class CanvasActions7 : CanvasAmbient
{
    /// <summary>The swaying holder, a direct child of the assembly screen.</summary>
    public GameObject? content;

    public override void playAll()
    {
        BobBy(Item(3), -1.6f, 1.3f, Ease.InQuad);
        HangUnder(Item(2), content?.Transform);
        Sway(content, -3f, 3f, 4f);
        GlideXTo(Item(0), -1.61f, 3f);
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
            rider.Transform.LocalEulerAngles = default;
        }
        Resume(Item(3), Item(0));
    }
}

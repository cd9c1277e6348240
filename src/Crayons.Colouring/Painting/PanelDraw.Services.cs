using Crayons.Platform;

namespace Crayons.Colouring;

// What the painting core asks of the frame: sounds, the touch lock, the banner.
public partial class PanelDraw
{
    private void playPaint(bool isPlay, bool eraser)
    {
    }
}

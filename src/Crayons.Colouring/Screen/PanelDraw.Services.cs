/*
 * Shortcuts to the shared audio manager, looked up again on every call.
 */
using Crayons.Frame;

namespace Crayons.Colouring;

public partial class PanelDraw
{
    private static AudioManagerScript Sound() => AudioManagerScript.getInstance();

    private static void playPaint(bool isPlay, bool eraser) => Sound().playPaint(isPlay, eraser);
}

using System.Numerics;
using Crayons.Platform;

namespace Crayons.FrameTime;

/// <summary>
/// A finger dragging right to left across the middle of the screen for 2 s, lifting for a frame
/// and starting again: on the home screen the strip moves every frame and its copies keep wrapping.
/// </summary>
public sealed class StripDrag(Engine engine)
{
    private int _frame;

    public void Move()
    {
        var w = engine.Screen.Width;
        var y = engine.Screen.Height * 0.53f;
        var k = _frame++ % 121;
        var from = w - 80f;
        var step = (w - 160f) / 120f;
        if (k == 0) engine.Input.PointerDown(new Vector2(from, y));
        else if (k == 120) engine.Input.PointerUp(new Vector2(80f, y));
        else engine.Input.PointerMove(new Vector2(from - k * step, y));
    }
}

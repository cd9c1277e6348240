using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>Moves a screen anchor clear of the device's notch or rounded corners.</summary>
public static class SafeAreaShift
{
    /// <summary>
    /// Shifts a left or right anchor's pixel offset inward by the horizontal safe-area inset, then
    /// places the object again. Each call shifts once more, so callers set the offset before it or
    /// call it once per anchor. Off the device, and for the centre column and the middle row, it
    /// only places the object again.
    /// </summary>
    public static void SetSafeArea(this ScreenAnchor anchor)
    {
        var engine = anchor.Engine;
        if (OnDevice.Is(engine) && engine.MainCamera is { } camera)
        {
            var safe = engine.Screen.SafeArea;
            float w = engine.Screen.Width;
            float? inset = anchor.Anchor switch
            {
                AnchorPoint.LowerLeft or AnchorPoint.UpperLeft => safe.X * 1280f / w,
                AnchorPoint.LowerRight or AnchorPoint.UpperRight => (w - safe.X - safe.Width) * 1280f / w,
                _ => null,
            };
            if (inset is float i)
            {
                if (camera.NativeResolution.X != 1280f) i /= UIadaptation.getOnly3();
                var shift = (int)i;
                var offset = anchor.PixelOffset;
                offset.X += anchor.Anchor is AnchorPoint.LowerLeft or AnchorPoint.UpperLeft ? shift : -shift;
                anchor.PixelOffset = offset;
            }
        }
        anchor.Apply();
    }
}

using System.Numerics;

namespace Crayons.Platform;

public enum AnchorPoint { LowerLeft, LowerCenter, LowerRight, MiddleLeft, MiddleCenter, MiddleRight, UpperLeft, UpperCenter, UpperRight }

/// <summary>
/// Keeps its object at a point of the screen plus a pixel offset. Offsets count in the layout's
/// design pixels (1/100 of a world unit), so a layout keeps its proportions at any window size.
/// While enabled the anchor places its object every frame (in its late update);
/// switched off it stays where it was put, and <see cref="Apply"/> places it once on
/// demand. The safe area is the whole window on the desktop.
/// </summary>
public class ScreenAnchor : Component
{
    public const float PixelsPerUnit = 100f;

    public AnchorPoint Anchor { get; set; } = AnchorPoint.MiddleCenter;
    public Vector2 PixelOffset { get; set; }

    /// <summary>The camera measured against; the main camera when unset.</summary>
    public Camera? AnchorCamera { get; set; }

    protected override void Awake() => Apply();
    protected override void Start() => Apply();
    protected override void LateUpdate() => Apply();

    /// <summary>Places the object now, whether or not the anchor is switched on.</summary>
    public void Apply()
    {
        var cam = AnchorCamera ?? Engine.MainCamera;
        if (cam is null) return;
        var p = AnchorWorldPoint(cam, Anchor) + PixelOffset / PixelsPerUnit;
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }

    /// <summary>The world point of an anchor on the camera's visible rectangle.</summary>
    public static Vector2 AnchorWorldPoint(Camera cam, AnchorPoint anchor)
    {
        var r = cam.VisibleRect;
        var i = (int)anchor;
        var fx = (i % 3) * 0.5f;
        var fy = (i / 3) * 0.5f;
        return new Vector2(r.X + r.Width * fx, r.Y + r.Height * fy);
    }
}

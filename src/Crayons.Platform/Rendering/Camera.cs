using System.Numerics;

namespace Crayons.Platform;

/// <summary>
/// An orthographic camera looking down the depth axis. <see cref="OrthographicSize"/> is half the
/// visible height in world units (100 texture pixels per unit); the visible width follows the
/// screen's aspect. Screen points count pixels from the lower-left corner.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 3.84f;
    public Color BackgroundColor { get; set; } = new(0.96f, 0.94f, 0.88f, 1f);

    /// <summary>The camera of the active scene: the first enabled camera, else none.</summary>
    public static Camera? Main(Engine engine) => engine.MainCamera;

    public float VisibleHeight => OrthographicSize * 2f;
    public float VisibleWidth => VisibleHeight * Engine.Screen.Width / Engine.Screen.Height;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => VisibleHeight / Engine.Screen.Height;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Engine.Screen;
        var u = UnitsPerPixel;
        var c = Transform.Position;
        return new Vector3(c.X + (screen.X - s.Width / 2f) * u, c.Y + (screen.Y - s.Height / 2f) * u, c.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0f)).XY();

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Engine.Screen;
        var u = UnitsPerPixel;
        var c = Transform.Position;
        return new Vector3((world.X - c.X) / u + s.Width / 2f, (world.Y - c.Y) / u + s.Height / 2f, world.Z - c.Z);
    }

    /// <summary>
    /// The layout's design resolution in pixels; anchor offsets and safe-area shifts count in
    /// these pixels (one design pixel is 1/100 of a world unit).
    /// </summary>
    public Vector2 NativeResolution { get; set; } = new(1280f, 720f);

    /// <summary>The visible world rectangle (lower-left corner and size).</summary>
    public Rect VisibleRect
    {
        get
        {
            var c = Transform.Position;
            var w = VisibleWidth; var h = VisibleHeight;
            return new Rect(c.X - w / 2f, c.Y - h / 2f, w, h);
        }
    }

    /// <summary>A ray through a screen point, from the camera's depth into the scene (+z).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var p = ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Ray(p, Vector3.UnitZ);
    }

    protected override void OnEnable() => Engine.RegisterCamera(this);
    protected override void OnDisable() => Engine.UnregisterCamera(this);
}

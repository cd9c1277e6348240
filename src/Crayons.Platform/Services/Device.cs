namespace Crayons.Platform;

public enum RuntimePlatform { Desktop, Android, IPhone }

public enum ScreenOrientation { Unknown, Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, AutoRotation }

/// <summary>What the game may ask of the device: platform, orientation, background running, quitting.</summary>
public sealed class Device
{
    /// <summary>The platform the game runs on; the desktop build says Desktop, tests may set another.</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    /// <summary>The application identifier the host knows the game by (a setting).</summary>
    public string ApplicationIdentifier { get; set; } = "com.crayons.game";

    /// <summary>The last orientation asked for. The screen only turns on Android; elsewhere it is recorded.</summary>
    public ScreenOrientation RequestedOrientation { get; private set; } = ScreenOrientation.LandscapeLeft;
    public int OrientationRequests { get; private set; }

    public void SetOrientation(ScreenOrientation orientation)
    {
        RequestedOrientation = orientation;
        OrientationRequests++;
    }

    public bool RunInBackground { get; set; } = true;

    public bool QuitRequested { get; private set; }
    public event Action? QuitCalled;

    public void Quit()
    {
        QuitRequested = true;
        QuitCalled?.Invoke();
    }

    /// <summary>The system language; the game only asks whether it is Chinese.</summary>
    public string Language { get; set; } = "Chinese";
}

/// <summary>Screen size in pixels and the safe area (the whole screen on the desktop).</summary>
public sealed class Screen
{
    private RectInt? _safeArea;

    public Screen(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; } = 96f;

    public RectInt SafeArea
    {
        get => _safeArea ?? new RectInt(0, 0, Width, Height);
        set => _safeArea = value;
    }

    public event Action? Resized;

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Resized?.Invoke();
    }
}

/// <summary>An integer rectangle: x and y of the lower-left corner, width and height.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height);

/// <summary>A float rectangle: x and y of the lower-left corner, width and height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

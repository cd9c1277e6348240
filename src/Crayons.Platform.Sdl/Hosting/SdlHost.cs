using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>
/// Runs an engine in a desktop window through SDL3: the window's events become the engine's
/// input (mouse and the first finger of a touch screen as the child's finger, pointer positions
/// in pixels from the lower-left corner; keys), each frame steps the engine and draws its scene.
/// The close button goes through <see cref="Device.Quit"/>, as the game's own quit does, and
/// so do SIGTERM and SIGINT; Escape is only a key.
/// </summary>
public sealed unsafe class SdlHost : IDisposable
{
    private readonly SDL_Window* _window;
    private readonly IGraphicsDevice _gpu;
    private readonly SdlDrawer _drawer;
    private SDL_FingerID? _finger;
    private bool _mouseDown;
    private bool _disposed;
    private readonly List<PosixSignalRegistration> _signals = new();

    /// <summary>
    /// Opens the window. It draws with the game's own software device (threads on the CPU, see
    /// <see cref="SoftwareDevice"/>), otherwise through OpenGL where a 3.3 context can be had,
    /// otherwise through SDL's own renderer; <paramref name="renderer"/> (or the setting
    /// CRAYONS_RENDERER) "opengl" starts from OpenGL, "sdl" asks for SDL's renderer.
    /// </summary>
    public SdlHost(Engine engine, string title, bool hidden = false, string? renderer = null)
        : this(engine.Screen.Width, engine.Screen.Height, null, () => engine, title, hidden, renderer)
    {
    }

    /// <summary>
    /// Opens a window of <paramref name="width"/> x <paramref name="height"/> pixels while the
    /// engine may still be in the making: as soon as the window can draw it shows
    /// <paramref name="opening"/> over all of it, the game's first picture, and only then takes
    /// the engine from <paramref name="engine"/> (which may wait for another thread).
    /// </summary>
    public SdlHost(int width, int height, Color? opening, Func<Engine> engine, string title, bool hidden = false, string? renderer = null)
    {
        // before the GPU driver allocates anything
        NativeHeap.GiveLargeBlocksBack();
        if (!InitVideo(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new InvalidOperationException("SDL video: " + SDL_GetError());
        var flags = hidden ? SDL_WindowFlags.SDL_WINDOW_HIDDEN : 0;
        renderer ??= Environment.GetEnvironmentVariable("CRAYONS_RENDERER");
        var choice = string.IsNullOrEmpty(renderer) || string.Equals(renderer, "default", StringComparison.OrdinalIgnoreCase)
            ? "software" : renderer.ToLowerInvariant();
        if (choice is not ("software" or "opengl" or "sdl"))
        {
            Console.Error.WriteLine($"renderer \"{renderer}\" is none of software, opengl and sdl: drawing with the software one");
            choice = "software";
        }
        string? noGl = null;
        // our own drawing first where asked for (the default), then OpenGL, then SDL's renderer
        if (choice == "software")
        {
            SoftwareDevice.PrepareWindow();
            (var w, var device) = TryOpen(title, width, height, flags, opening, win => SoftwareDevice.TryCreate((SDL_Window*)win, out var why) ?? Fail(why), ref noGl);
            _window = (SDL_Window*)w;
            if (device is not null) _gpu = device;
        }
        if (_gpu is null && choice != "sdl")
        {
            GlDevice.PrepareWindow();
            (var w, var device) = TryOpen(title, width, height, flags | SDL_WindowFlags.SDL_WINDOW_OPENGL, opening, win => GlDevice.TryCreate((SDL_Window*)win, out var why) ?? Fail(why), ref noGl);
            _window = (SDL_Window*)w;
            if (device is not null) _gpu = device;
        }
        if (_gpu is null)
        {
            _window = SDL_CreateWindow(title, width, height, flags);
            if (_window is null)
            {
                var err = SDL_GetError();
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
                throw new InvalidOperationException("SDL window: " + err);
            }
            ShowOpening(_window, opening);
            var sdlRenderer = SDL_CreateRenderer(_window, (byte*)null);
            if (sdlRenderer is null)
            {
                var err = SDL_GetError();
                SDL_DestroyWindow(_window);
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
                throw new InvalidOperationException("SDL renderer: " + err);
            }
            _gpu = new SdlRendererDevice(sdlRenderer);
        }
        if (opening is { } picture && !_openingOnServer)
        {
            // the device takes its first frame as any other: the engine's first is drawn whole
            _gpu.Clear(picture);
            _gpu.Present(null);
            OpeningShown = DateTime.UtcNow;
        }
        try { Engine = engine(); }
        catch
        {
            _gpu.Dispose();
            SDL_DestroyWindow(_window);
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
            throw;
        }
        if (noGl is not null) Engine.Log.Info("drawing through " + _gpu.Name + ": " + noGl);
        _drawer = new SdlDrawer(_gpu);
        // a scene that goes gives its textures back: their copies go at the next frame
        Engine.Scenes.SceneLoaded += _ => _drawer.CollectSoon();
        SyncScreenSize();
        CloseOnSignals();
    }

    // A window with a device on it, or none (the window closed again, why noted) where the device cannot be had.
    private (nint, IGraphicsDevice?) TryOpen(string title, int width, int height, SDL_WindowFlags flags, Color? opening, Func<nint, IGraphicsDevice> device, ref string? why)
    {
        var window = SDL_CreateWindow(title, width, height, flags);
        if (window is null) return (0, null);
        ShowOpening(window, opening);
        try { return ((nint)window, device((nint)window)); }
        catch (DeviceUnavailable e)
        {
            why = why is null ? e.Message : why + "; " + e.Message;
            SDL_DestroyWindow(window);
            return (0, null);
        }
    }

    private sealed class DeviceUnavailable(string why) : Exception(why);

    private static IGraphicsDevice Fail(string why) => throw new DeviceUnavailable(why);

    /// <summary>When (UTC) the window showed its opening picture; null when it was opened without one.</summary>
    public DateTime? OpeningShown { get; private set; }

    private bool _openingOnServer;

    // Where the display server paints the window itself, the opening picture is up as soon as
    // the window is, while the GPU is still being set up.
    private void ShowOpening(SDL_Window* window, Color? opening)
    {
        _openingOnServer = opening is { } picture && WindowBackground.TrySet(window, picture);
        if (_openingOnServer) OpeningShown ??= DateTime.UtcNow;
    }

    // The runtime takes SIGTERM and SIGINT before SDL can, and would end the process at once, with
    // the open item's paint unsaved. Instead they ask the window to close, as its close button does:
    // the frame loop sees the request on the game's own thread and the game quits the usual way.
    private void CloseOnSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try { _signals.Add(PosixSignalRegistration.Create(signal, AskToClose)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    private static void AskToClose(PosixSignalContext context)
    {
        context.Cancel = true;
        var e = new SDL_Event();
        e.type = (uint)SDL_EventType.SDL_EVENT_QUIT;
        SDL_PushEvent(&e);
    }

    public Engine Engine { get; }

    /// <summary>What the window draws through: OpenGL with its version and renderer, or SDL's render driver ("opengl", "software", ...).</summary>
    public string RendererName => _gpu.Name;

    public int LastDrawCalls => _drawer.DrawCalls;

    /// <summary>How many engine textures have a copy on the GPU now.</summary>
    public int GpuTextureCount => _drawer.GpuTextureCount;

    /// <summary>Bytes the GPU copies of engine textures take (their own textures and the shared pages).</summary>
    public long GpuTextureBytes => _drawer.GpuTextureBytes;

    /// <summary>Whether small textures share pages; off only to compare frames drawn both ways.</summary>
    internal bool PackTextures { get => _drawer.PackTextures; set => _drawer.PackTextures = value; }

    /// <summary>Whether frames changed in many places are drawn in one masked pass: null weighs it each frame (tests fix it).</summary>
    internal bool? MaskedRedraw { get => _drawer.Masking; set => _drawer.Masking = value; }

    /// <summary>True once the display has shown the window (input can reach it).</summary>
    public bool IsShown { get; private set; }

    /// <summary>Screen pixels the last frame drew again (the kept frame's changed part, or all of them).</summary>
    public long LastRedrawnPixels => _drawer.RedrawnPixels;

    /// <summary>Pixels the last frame moved within the kept frame instead of drawing them again (a strip dragged).</summary>
    public long LastShiftedPixels => _drawer.ShiftedPixels;

    /// <summary>Whether shifts of the kept frame go through a scratch buffer even where one blit would do (tests compare both ways).</summary>
    internal bool ShiftThroughScratch { set { if (_gpu is GlDevice gl) gl.ShiftThroughScratch = value; } }

    /// <summary>Whether the frame is kept between frames and only its changes drawn (on by default).</summary>
    public bool KeepFrames
    {
        get => _drawer.KeepFrames;
        set => _drawer.KeepFrames = value;
    }

    /// <summary>
    /// Draws the last frame's scene again whole, straight to the window, leaving the kept frame as
    /// it is: what the window must show after <see cref="DrawOnly"/>, to compare against.
    /// </summary>
    public void RedrawWhole() => _drawer.RedrawWhole();

    /// <summary>Texture pixels sent to the GPU since the window opened.</summary>
    public long UploadedPixels => _drawer.UploadedPixels;

    // An X server that is busy with other clients (or still closing the last window's connection)
    // can refuse one connection; a few short retries ride that out.
    private static bool InitVideo(SDL_InitFlags flags)
    {
        // With no Wayland display SDL still tries Wayland first, and libwayland prints "error:
        // XDG_RUNTIME_DIR is invalid or not set" to the game's output before SDL falls back to X11,
        // the only way left; asked for X11 straight away, nothing is printed.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && string.IsNullOrEmpty(SDL_GetHint(SDL_HINT_VIDEO_DRIVER)))
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "x11");
        for (var attempt = 0; ; attempt++)
        {
            if (SDL_InitSubSystem(flags)) return true;
            if (attempt == 4) return false;
            Thread.Sleep(200 * (attempt + 1));
        }
    }

    /// <summary>True when a display can be opened; otherwise why not.</summary>
    public static bool DisplayAvailable(out string reason)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no DISPLAY or WAYLAND_DISPLAY is set";
            return false;
        }
        if (!InitVideo(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            reason = "SDL cannot start its video: " + SDL_GetError();
            return false;
        }
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        reason = "";
        return true;
    }

    /// <summary>The window's top-left corner on the desktop, in pixels.</summary>
    public (int x, int y) WindowPosition
    {
        get
        {
            int x, y;
            SDL_GetWindowPosition(_window, &x, &y);
            return (x, y);
        }
    }

    public void SetWindowPosition(int x, int y) => SDL_SetWindowPosition(_window, x, y);

    /// <summary>Asks for a new window size; the engine's screen follows when the window has it.</summary>
    public void SetWindowSize(int width, int height)
    {
        SDL_SetWindowSize(_window, width, height);
        SDL_SyncWindow(_window);
    }

    /// <summary>Takes the window's pending events into the engine's input; false once quitting.</summary>
    public bool PumpEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e)) Handle(e);
        return !Engine.Device.QuitRequested;
    }

    private void Handle(in SDL_Event e)
    {
        var input = Engine.Input;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                if (!Engine.Device.QuitRequested) Engine.Device.Quit();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                IsShown = true;
                _drawer.MustShow();
                break;
            case SDL_EventType.SDL_EVENT_RENDER_TARGETS_RESET:
                // the kept frame's pixels are gone: the next frame is drawn whole
                _drawer.KeptFrameLost();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
                SyncScreenSize();
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
                // touches arrive as finger events; SDL's mouse copies of them are skipped
                if (e.button.which == SDL_TOUCH_MOUSEID || e.button.button != 1 || _finger is not null) break;
                _mouseDown = true;
                input.PointerDown(FromWindow(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (e.button.which == SDL_TOUCH_MOUSEID || e.button.button != 1 || !_mouseDown) break;
                _mouseDown = false;
                input.PointerUp(FromWindow(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                if (e.motion.which == SDL_TOUCH_MOUSEID || _finger is not null) break;
                input.PointerMove(FromWindow(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                if (_finger is not null || _mouseDown) break;
                _finger = e.tfinger.fingerID;
                input.PointerDown(FromNormalized(e.tfinger.x, e.tfinger.y));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                if (_finger != e.tfinger.fingerID) break;
                input.PointerMove(FromNormalized(e.tfinger.x, e.tfinger.y));
                break;
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                if (_finger != e.tfinger.fingerID) break;
                _finger = null;
                input.PointerUp(FromNormalized(e.tfinger.x, e.tfinger.y));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                if (e.key.repeat) break;
                var key = MapKey(e.key.key);
                if (key != Key.None) input.KeyDown(key);
                break;
        }
    }

    private static Key MapKey(SDL_Keycode k) => k switch
    {
        SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK => Key.Escape,
        SDL_Keycode.SDLK_A => Key.A,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_RETURN => Key.Enter,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_F1 => Key.F1,
        SDL_Keycode.SDLK_F2 => Key.F2,
        SDL_Keycode.SDLK_F12 => Key.F12,
        _ => Key.None,
    };

    // SDL counts window points from the top; the game counts pixels from the bottom
    private Vector2 FromWindow(float x, float y)
    {
        var d = SDL_GetWindowPixelDensity(_window);
        if (d <= 0f) d = 1f;
        return new Vector2(x * d, Engine.Screen.Height - y * d);
    }

    private Vector2 FromNormalized(float x, float y) => new(x * Engine.Screen.Width, (1f - y) * Engine.Screen.Height);

    private void SyncScreenSize()
    {
        if (_gpu.OutputSize(out var w, out var h)) Engine.Screen.Resize(w, h);
    }

    /// <summary>Draws the engine's scene and shows it, unless nothing changed since the last frame shown.</summary>
    public void Render()
    {
        if (Draw()) Present();
    }

    /// <summary>Draws the scene; true when there is a new frame to show (<see cref="Present"/>).</summary>
    public bool Draw() => _drawer.Draw(Engine, Engine.Screen.Width, Engine.Screen.Height, always: false);

    /// <summary>Draws the scene without showing it, always into the window's buffer (for reading pixels back).</summary>
    public void DrawOnly() => _drawer.Draw(Engine, Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>Shows what was drawn.</summary>
    public void Present()
    {
        _gpu.Present(_drawer.ShownParts);
        if (FrameShown is not { } shown) return;
        FinishShowing();
        shown();
    }

    /// <summary>
    /// Returns once the frame last presented is wholly in the window: a big one is still being
    /// drawn on the renderer's threads when <see cref="Present"/> returns, and lands at the next
    /// draw that needs it done, or here.
    /// </summary>
    public void FinishShowing() => _gpu.FinishShowing();

    /// <summary>Raised each time a frame has been shown in the window.</summary>
    public event Action? FrameShown;

    /// <summary>One frame: events, engine step, drawing.</summary>
    public bool Frame(float deltaTime)
    {
        var go = PumpEvents();
        Engine.Step(deltaTime);
        Render();
        return go && !Engine.Device.QuitRequested;
    }

    /// <summary>Runs frames at the engine's target frame rate until the game quits.</summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (true)
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = (float)Math.Min(now - last, 0.1);
            last = now;
            if (!Frame(dt)) break;
            var rate = Math.Max(1, Engine.Time.TargetFrameRate);
            var wait = 1.0 / rate - (clock.Elapsed.TotalSeconds - now);
            // A frame with time to spare is wholly shown before the wait, not after it; one that
            // ran late goes on being drawn while the next is made.
            if (wait <= 0.0005) continue;
            FinishShowing();
            wait = 1.0 / rate - (clock.Elapsed.TotalSeconds - now);
            if (wait > 0.0005) SDL_DelayNS((ulong)(wait * 1e9));
        }
    }

    /// <summary>
    /// The pixels of what was drawn last, rows from the bottom upward like textures (pixel (x, y)
    /// at y * width + x, y counted from the lower-left corner). Call after drawing, before showing.
    /// </summary>
    public Color32[] ReadPixels(out int width, out int height) => _gpu.ReadPixels(out width, out height);

    /// <summary>What the window itself shows now, where frames are shown in part (null otherwise), rows as in <see cref="ReadPixels"/>.</summary>
    internal int FramesShownInParts => (_gpu as SoftwareDevice)?.FramesShownInParts ?? 0;

    internal Color32[]? ReadShownPixels() => _gpu switch
    {
        GlDevice gl => gl.ReadShown(),
        SoftwareDevice soft => soft.ReadShown(),
        _ => null,
    };

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _signals) s.Dispose();
        _drawer.Dispose();
        _gpu.Dispose();
        SDL_DestroyWindow(_window);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS);
    }
}

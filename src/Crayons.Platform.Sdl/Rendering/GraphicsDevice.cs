using SDL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>
/// What the drawer needs of the GPU: textures of premultiplied RGBA texels (linear filtering,
/// edges clamped) updated by rectangle, one render target the size of the window, clipping,
/// clearing and textured triangles with per-vertex colour. Positions are window pixels from the
/// top-left corner; texture rows lie as in memory, texture v growing with the row.
/// Handles are 0 when the GPU could not make the thing.
/// </summary>
internal unsafe interface IGraphicsDevice : IDisposable
{
    string Name { get; }
    nint CreateTexture(int width, int height);
    void UpdateTexture(nint texture, SDL_Rect at, Color32* pixels, int pitch);
    void DestroyTexture(nint texture);
    nint CreateTarget(int width, int height);
    void DestroyTarget(nint target);
    /// <summary>Draws into the target from now on; 0 is the window.</summary>
    void SetTarget(nint target);
    void SetClip(RectInt? clip);
    /// <summary>The whole target, whatever the clip.</summary>
    void Clear(Color color);
    /// <summary>A rectangle of the target in one colour, without blending.</summary>
    void Fill(RectInt rect, Color color);
    void Draw(nint texture, bool blend, SDL_Vertex* vertices, int vertexCount, int* indices, int indexCount);
    /// <summary>Several draws, in order, from one set of vertices and indices: each batch its texture, blending and run of indices.</summary>
    void Draw(ReadOnlySpan<DrawBatch> batches, SDL_Vertex* vertices, int vertexCount, int* indices, int indexCount);
    /// <summary>Copies a target whole to the window.</summary>
    void ShowTarget(nint target);

    /// <summary>
    /// Whether the window's own buffer keeps what was drawn into it from one frame to the next and
    /// can be shown in part: the drawer then draws its changes straight into it and shows only them.
    /// </summary>
    bool KeepsWindow { get; }

    /// <summary>Shows what was drawn: the whole window, or only <paramref name="parts"/> where it <see cref="KeepsWindow"/>.</summary>
    void Present(IReadOnlyList<RectInt>? parts);

    /// <summary>Returns once what was presented is wholly in the window: a device may go on drawing a frame after <see cref="Present"/>.</summary>
    void FinishShowing() { }

    /// <summary>
    /// Fills the rectangles with a colour and lets the draws that follow, up to <see cref="EndMask"/>,
    /// change only their pixels, so that many rectangles are drawn again in one pass and every
    /// triangle is drawn as it is in a whole frame. False where the GPU cannot (nothing happened).
    /// </summary>
    bool BeginMask(IReadOnlyList<RectInt> rects, Color color);
    void EndMask();
    /// <summary>Whether <see cref="Shift"/> can move pixels of the target.</summary>
    bool CanShift { get; }
    /// <summary>
    /// Whether small textures are worth putting side by side on shared pages: a GPU then draws
    /// their quads in one call. Where each quad costs the same alone, a page is only memory,
    /// held whole however little is on it.
    /// </summary>
    bool SharesPages { get; }
    /// <summary>
    /// Moves pixels within the current target: <paramref name="into"/> gets what lay at it moved
    /// back by (<paramref name="dx"/>, <paramref name="dy"/>), the source and destination may
    /// overlap. False where the GPU cannot (nothing happened).
    /// </summary>
    bool Shift(RectInt into, int dx, int dy);
    bool OutputSize(out int width, out int height);
    /// <summary>The window's pixels as drawn, rows from the bottom upward.</summary>
    Color32[] ReadPixels(out int width, out int height);
}

/// <summary>What the devices that draw straight to a window share.</summary>
internal static unsafe class WindowOutput
{
    /// <summary>The window's size in pixels; false while it has none.</summary>
    public static bool Size(SDL_Window* window, out int width, out int height)
    {
        int w, h;
        var ok = SDL_GetWindowSizeInPixels(window, &w, &h);
        width = w;
        height = h;
        return ok && w > 0 && h > 0;
    }

    /// <summary>The part of <paramref name="r"/> on a screen whose corner is at the origin.</summary>
    public static RectInt Inside(RectInt r, RectInt screen)
    {
        var x0 = Math.Max(r.X, screen.X); var y0 = Math.Max(r.Y, screen.Y);
        var x1 = Math.Min(r.X + r.Width, screen.Width); var y1 = Math.Min(r.Y + r.Height, screen.Height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>One draw of a frame's pass: a texture (its handle), whether it blends, and its run of the pass's indices.</summary>
internal readonly record struct DrawBatch(nint Texture, bool Blend, int FirstIndex, int IndexCount);

/// <summary>The GPU through SDL's own 2D renderer.</summary>
internal sealed unsafe class SdlRendererDevice : IGraphicsDevice
{
    private readonly SDL_Renderer* _renderer;

    public bool BeginMask(IReadOnlyList<RectInt> rects, Color color) => false;
    public void EndMask() { }
    public bool CanShift => false;
    public bool SharesPages => true;
    public bool Shift(RectInt into, int dx, int dy) => false;

    public SdlRendererDevice(SDL_Renderer* renderer)
    {
        _renderer = renderer;
        SDL_SetRenderVSync(_renderer, 0);
        SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
    }

    public string Name => SDL_GetRendererName(_renderer) ?? "";

    public nint CreateTexture(int width, int height)
    {
        var t = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (t is null) return 0;
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        return (nint)t;
    }

    public void UpdateTexture(nint texture, SDL_Rect at, Color32* pixels, int pitch) =>
        SDL_UpdateTexture((SDL_Texture*)texture, &at, (IntPtr)pixels, pitch);

    public void DestroyTexture(nint texture) => SDL_DestroyTexture((SDL_Texture*)texture);

    public nint CreateTarget(int width, int height)
    {
        var t = SDL_CreateTexture(_renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        if (t is null) return 0;
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        return (nint)t;
    }

    public void DestroyTarget(nint target) => SDL_DestroyTexture((SDL_Texture*)target);

    public void SetTarget(nint target) => SDL_SetRenderTarget(_renderer, (SDL_Texture*)target);

    public void SetClip(RectInt? clip)
    {
        if (clip is not RectInt c) { SDL_SetRenderClipRect(_renderer, null); return; }
        var r = new SDL_Rect { x = c.X, y = c.Y, w = c.Width, h = c.Height };
        SDL_SetRenderClipRect(_renderer, &r);
    }

    public void Clear(Color color)
    {
        SDL_SetRenderDrawColor(_renderer, Color32.ToByte(color.r), Color32.ToByte(color.g), Color32.ToByte(color.b), 255);
        SDL_RenderClear(_renderer);
    }

    public void Fill(RectInt rect, Color color)
    {
        var f = new SDL_FRect { x = rect.X, y = rect.Y, w = rect.Width, h = rect.Height };
        SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_SetRenderDrawColor(_renderer, Color32.ToByte(color.r), Color32.ToByte(color.g), Color32.ToByte(color.b), 255);
        SDL_RenderFillRect(_renderer, &f);
        SDL_SetRenderDrawBlendMode(_renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
    }

    public void Draw(nint texture, bool blend, SDL_Vertex* vertices, int vertexCount, int* indices, int indexCount)
    {
        var t = (SDL_Texture*)texture;
        SDL_SetTextureBlendMode(t, blend ? SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED : SDL_BlendMode.SDL_BLENDMODE_NONE);
        SDL_RenderGeometry(_renderer, t, vertices, vertexCount, indices, indexCount);
    }

    public void Draw(ReadOnlySpan<DrawBatch> batches, SDL_Vertex* vertices, int vertexCount, int* indices, int indexCount)
    {
        foreach (var b in batches) Draw(b.Texture, b.Blend, vertices, vertexCount, indices + b.FirstIndex, b.IndexCount);
    }

    public void ShowTarget(nint target)
    {
        SDL_SetRenderTarget(_renderer, null);
        SDL_SetRenderClipRect(_renderer, null);
        SDL_RenderTexture(_renderer, (SDL_Texture*)target, null, null);
    }

    public bool KeepsWindow => false;

    public void Present(IReadOnlyList<RectInt>? parts) => SDL_RenderPresent(_renderer);

    public bool OutputSize(out int width, out int height)
    {
        int w, h;
        var ok = SDL_GetRenderOutputSize(_renderer, &w, &h);
        width = w;
        height = h;
        return ok && w > 0 && h > 0;
    }

    public Color32[] ReadPixels(out int width, out int height)
    {
        width = height = 0;
        var surface = SDL_RenderReadPixels(_renderer, null);
        if (surface is null) throw new InvalidOperationException("reading pixels: " + SDL_GetError());
        try
        {
            var rgba = SDL_ConvertSurface(surface, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
            if (rgba is null) throw new InvalidOperationException("converting pixels: " + SDL_GetError());
            try
            {
                width = rgba->w;
                height = rgba->h;
                var result = new Color32[width * height];
                for (var y = 0; y < height; y++)
                {
                    var row = (Color32*)((byte*)rgba->pixels + (long)y * rgba->pitch);
                    new ReadOnlySpan<Color32>(row, width).CopyTo(result.AsSpan((height - 1 - y) * width, width));
                }
                return result;
            }
            finally { SDL_DestroySurface(rgba); }
        }
        finally { SDL_DestroySurface(surface); }
    }

    public void Dispose() => SDL_DestroyRenderer(_renderer);
}

using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>
/// The GPU through OpenGL 3.3 on SDL's GL context: one small shader (texel times vertex colour,
/// interpolated without perspective, as everything is flat), premultiplied blending, the kept
/// frame in a framebuffer object. A software rasterizer spends less per pixel on this than on
/// SDL's renderer.
/// </summary>
internal sealed unsafe class GlDevice : IGraphicsDevice
{
    private readonly SDL_Window* _window;
    private readonly SDL_GLContextState* _context;
    private readonly GL _gl;
    private readonly uint _program, _vao, _vbo, _ebo;
    private readonly int _scaleAt, _depthAt;
    private readonly Dictionary<nint, (uint Fbo, uint Texture, int Width, int Height)> _targets = new();
    private nint _target;
    private RectInt? _clip;
    private uint _boundTexture;
    private bool? _blending;
    private readonly GlxSubBuffer? _subBuffer;

    private const string VertexShader = """
        #version 330 core
        layout(location = 0) in vec2 position;
        layout(location = 1) in vec4 color;
        layout(location = 2) in vec2 uv;
        uniform vec2 scale;
        uniform float depth;
        noperspective out vec4 tint;
        noperspective out vec2 texel;
        void main()
        {
            gl_Position = vec4(position.x * scale.x - 1.0, 1.0 - position.y * scale.y, depth, 1.0);
            tint = color;
            texel = uv;
        }
        """;

    private const string FragmentShader = """
        #version 330 core
        noperspective in vec4 tint;
        noperspective in vec2 texel;
        uniform sampler2D picture;
        out vec4 colour;
        void main() { colour = texture(picture, texel) * tint; }
        """;

    private GlDevice(SDL_Window* window, SDL_GLContextState* context)
    {
        _window = window;
        _context = context;
        _gl = GL.GetApi(name => (nint)SDL_GL_GetProcAddress(name));
        _program = Link();
        _scaleAt = _gl.GetUniformLocation(_program, "scale");
        _depthAt = _gl.GetUniformLocation(_program, "depth");
        _gl.UseProgram(_program);
        _gl.Uniform1(_gl.GetUniformLocation(_program, "picture"), 0);
        _vao = _gl.GenVertexArray();
        _gl.BindVertexArray(_vao);
        _vbo = _gl.GenBuffer();
        _ebo = _gl.GenBuffer();
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _vbo);
        _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, _ebo);
        // the vertices are SDL's: position, colour, texture coordinate, all floats
        var stride = (uint)sizeof(SDL_Vertex);
        _gl.EnableVertexAttribArray(0);
        _gl.VertexAttribPointer(0, 2, VertexAttribPointerType.Float, false, stride, (void*)0);
        _gl.EnableVertexAttribArray(1);
        _gl.VertexAttribPointer(1, 4, VertexAttribPointerType.Float, false, stride, (void*)8);
        _gl.EnableVertexAttribArray(2);
        _gl.VertexAttribPointer(2, 2, VertexAttribPointerType.Float, false, stride, (void*)24);
        _gl.BlendFunc(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 4);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 4);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _subBuffer = GlxSubBuffer.TryCreate(window);
        int depthBits;
        _canMask = SDL_GL_GetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, &depthBits) && depthBits >= 24;
        if (_canMask)
        {
            // a white texel, for the fills of the masked pass
            _white = (uint)CreateTexture(1, 1);
            var texel = new Color32(255, 255, 255, 255);
            UpdateTexture((nint)_white, new SDL_Rect { x = 0, y = 0, w = 1, h = 1 }, &texel, 4);
            _canMask = _white != 0;
        }
        Name = "opengl " + _gl.GetStringS(StringName.Version) + " (" + _gl.GetStringS(StringName.Renderer) + ")"
            + (_subBuffer is not null ? ", shown in part" : "");
        SetTarget(0);
    }

    /// <summary>Asks for the context attributes; call before the window is made.</summary>
    public static void PrepareWindow()
    {
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        // the depth buffer only marks what a frame drawn in part may change (see BeginMask)
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, 0);
    }

    /// <summary>The device on a window made with <see cref="SDL_WindowFlags.SDL_WINDOW_OPENGL"/>, or null when no context of that kind can be had.</summary>
    public static GlDevice? TryCreate(SDL_Window* window, out string why)
    {
        var context = SDL_GL_CreateContext(window);
        if (context is null) { why = SDL_GetError() ?? "no GL context"; return null; }
        try
        {
            SDL_GL_MakeCurrent(window, context);
            SDL_GL_SetSwapInterval(0);
            why = "";
            return new GlDevice(window, context);
        }
        catch (Exception ex)
        {
            SDL_GL_DestroyContext(context);
            why = ex.Message;
            return null;
        }
    }

    public string Name { get; }

    private uint Link()
    {
        uint Compile(ShaderType type, string source)
        {
            var s = _gl.CreateShader(type);
            _gl.ShaderSource(s, source);
            _gl.CompileShader(s);
            _gl.GetShader(s, ShaderParameterName.CompileStatus, out var ok);
            if (ok == 0) throw new InvalidOperationException("shader: " + _gl.GetShaderInfoLog(s));
            return s;
        }
        var vs = Compile(ShaderType.VertexShader, VertexShader);
        var fs = Compile(ShaderType.FragmentShader, FragmentShader);
        var p = _gl.CreateProgram();
        _gl.AttachShader(p, vs);
        _gl.AttachShader(p, fs);
        _gl.LinkProgram(p);
        _gl.GetProgram(p, ProgramPropertyARB.LinkStatus, out var linked);
        _gl.DeleteShader(vs);
        _gl.DeleteShader(fs);
        if (linked == 0) throw new InvalidOperationException("shader program: " + _gl.GetProgramInfoLog(p));
        return p;
    }

    public nint CreateTexture(int width, int height)
    {
        var t = _gl.GenTexture();
        if (t == 0) return 0;
        Bind(t);
        _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Linear);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)GLEnum.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)GLEnum.ClampToEdge);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMaxLevel, 0);
        if (_gl.GetError() != GLEnum.NoError) { _gl.DeleteTexture(t); _boundTexture = 0; return 0; }
        return (nint)t;
    }

    public void UpdateTexture(nint texture, SDL_Rect at, Color32* pixels, int pitch)
    {
        Bind((uint)texture);
        _gl.PixelStore(PixelStoreParameter.UnpackRowLength, pitch / 4);
        _gl.TexSubImage2D(TextureTarget.Texture2D, 0, at.x, at.y, (uint)at.w, (uint)at.h, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        _gl.PixelStore(PixelStoreParameter.UnpackRowLength, 0);
    }

    public void DestroyTexture(nint texture)
    {
        if ((uint)texture == _boundTexture) _boundTexture = 0;
        _gl.DeleteTexture((uint)texture);
    }

    public nint CreateTarget(int width, int height)
    {
        var tex = (uint)CreateTexture(width, height);
        if (tex == 0) return 0;
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)GLEnum.Nearest);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)GLEnum.Nearest);
        var fbo = _gl.GenFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, tex, 0);
        var ok = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) == GLEnum.FramebufferComplete;
        var current = _target;
        _target = -1;
        if (!ok)
        {
            _gl.DeleteFramebuffer(fbo);
            DestroyTexture((nint)tex);
            SetTarget(current);
            return 0;
        }
        _targets[(nint)fbo] = (fbo, tex, width, height);
        SetTarget(current);
        return (nint)fbo;
    }

    public void DestroyTarget(nint target)
    {
        if (!_targets.Remove(target, out var t)) return;
        if (_target == target) SetTarget(0);
        _gl.DeleteFramebuffer(t.Fbo);
        DestroyTexture((nint)t.Texture);
    }

    public void SetTarget(nint target)
    {
        int w, h;
        var fbo = 0u;
        if (target != 0 && _targets.TryGetValue(target, out var t)) (fbo, w, h) = (t.Fbo, t.Width, t.Height);
        else
        {
            target = 0;
            // the window's size may have changed since it was last drawn to
            OutputSize(out w, out h);
        }
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (target == _target && w == _targetWidth && h == _targetHeight) return;
        _target = target;
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
        _gl.Viewport(0, 0, (uint)w, (uint)h);
        _gl.Uniform2(_scaleAt, 2f / w, 2f / h);
        _targetWidth = w;
        _targetHeight = h;
        ApplyClip();
    }

    private int _targetWidth, _targetHeight;

    public void SetClip(RectInt? clip)
    {
        _clip = clip;
        ApplyClip();
    }

    // GL counts scissor rows from the bottom
    private void ApplyClip()
    {
        if (_clip is not RectInt c) { _gl.Disable(EnableCap.ScissorTest); return; }
        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor(c.X, _targetHeight - (c.Y + c.Height), (uint)Math.Max(0, c.Width), (uint)Math.Max(0, c.Height));
    }

    public void Clear(Color color)
    {
        _gl.Disable(EnableCap.ScissorTest);
        _gl.ClearColor(Byte(color.r), Byte(color.g), Byte(color.b), 1f);
        _gl.Clear(ClearBufferMask.ColorBufferBit);
        ApplyClip();
    }

    public void Fill(RectInt rect, Color color)
    {
        var clip = _clip;
        SetClip(rect);
        _gl.ClearColor(Byte(color.r), Byte(color.g), Byte(color.b), 1f);
        _gl.Clear(ClearBufferMask.ColorBufferBit);
        SetClip(clip);
    }

    // A clear colour a quarter of a step above its byte: a driver that rounds and one that cuts off
    // (a whole clear and a clipped one may differ) both store that byte.
    private static float Byte(float c) => (MathF.Round(Math.Clamp(c, 0f, 1f) * 255f) + 0.25f) / 255f;

    public void Draw(nint texture, bool blend, SDL_Vertex* vertices, int vertexCount, int* indices, int indexCount)
    {
        _one[0] = new DrawBatch(texture, blend, 0, indexCount);
        Draw(_one, vertices, vertexCount, indices, indexCount);
    }

    private readonly DrawBatch[] _one = new DrawBatch[1];

    // a pass's vertices go to the driver once: each upload is a new buffer to it
    public void Draw(ReadOnlySpan<DrawBatch> batches, SDL_Vertex* vertices, int vertexCount, int* indices, int indexCount)
    {
        _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(vertexCount * sizeof(SDL_Vertex)), vertices, BufferUsageARB.StreamDraw);
        _gl.BufferData(BufferTargetARB.ElementArrayBuffer, (nuint)(indexCount * sizeof(int)), indices, BufferUsageARB.StreamDraw);
        foreach (var b in batches)
        {
            Bind((uint)b.Texture);
            if (_blending != b.Blend)
            {
                if (b.Blend) _gl.Enable(EnableCap.Blend);
                else _gl.Disable(EnableCap.Blend);
                _blending = b.Blend;
            }
            _gl.DrawElements(PrimitiveType.Triangles, (uint)b.IndexCount, DrawElementsType.UnsignedInt, (void*)(b.FirstIndex * sizeof(int)));
        }
    }

    public void ShowTarget(nint target)
    {
        SetClip(null);
        SetTarget(0);
        if (!_targets.TryGetValue(target, out var t)) return;
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, t.Fbo);
        _gl.BlitFramebuffer(0, 0, t.Width, t.Height, 0, 0, t.Width, t.Height, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
    }

    public bool KeepsWindow => _subBuffer is not null && !_resized;

    // the masked pass: each one marks its rectangles with a depth of its own, so the marks of
    // earlier ones never match and the depth buffer needs no clearing between them
    private readonly bool _canMask;
    private readonly uint _white;
    private int _mark;
    // after a swap the window's depth is not to be trusted either
    private bool _depthUnknown = true;
    private const int Marks = 1 << 22;
    private SDL_Vertex[] _maskVerts = new SDL_Vertex[64];
    private int[] _maskIndices = new int[96];

    public bool BeginMask(IReadOnlyList<RectInt> rects, Color color)
    {
        if (!_canMask || _target != 0 || rects.Count == 0) return false;
        if (++_mark >= Marks || _depthUnknown)
        {
            _gl.Disable(EnableCap.ScissorTest);
            _gl.DepthMask(true);
            _gl.ClearDepth(1.0);
            _gl.Clear(ClearBufferMask.DepthBufferBit);
            _mark = 1;
            _depthUnknown = false;
        }
        // mark 0 is the cleared depth (1.0); every later mark lies nearer
        _gl.Uniform1(_depthAt, 1f - _mark * (2f / Marks));
        SetClip(null);
        if (_maskVerts.Length < rects.Count * 4) { _maskVerts = new SDL_Vertex[rects.Count * 4]; _maskIndices = new int[rects.Count * 6]; }
        var c = new SDL_FColor { r = Byte(color.r), g = Byte(color.g), b = Byte(color.b), a = 1f };
        for (var i = 0; i < rects.Count; i++)
        {
            var r = rects[i];
            float x0 = r.X, y0 = r.Y, x1 = r.X + r.Width, y1 = r.Y + r.Height;
            var v = i * 4;
            _maskVerts[v] = new SDL_Vertex { position = new SDL_FPoint { x = x0, y = y0 }, color = c, tex_coord = new SDL_FPoint { x = 0.5f, y = 0.5f } };
            _maskVerts[v + 1] = new SDL_Vertex { position = new SDL_FPoint { x = x1, y = y0 }, color = c, tex_coord = new SDL_FPoint { x = 0.5f, y = 0.5f } };
            _maskVerts[v + 2] = new SDL_Vertex { position = new SDL_FPoint { x = x1, y = y1 }, color = c, tex_coord = new SDL_FPoint { x = 0.5f, y = 0.5f } };
            _maskVerts[v + 3] = new SDL_Vertex { position = new SDL_FPoint { x = x0, y = y1 }, color = c, tex_coord = new SDL_FPoint { x = 0.5f, y = 0.5f } };
            var k = i * 6;
            _maskIndices[k] = v; _maskIndices[k + 1] = v + 1; _maskIndices[k + 2] = v + 2;
            _maskIndices[k + 3] = v; _maskIndices[k + 4] = v + 2; _maskIndices[k + 5] = v + 3;
        }
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Always);
        _gl.DepthMask(true);
        fixed (SDL_Vertex* v = _maskVerts)
        fixed (int* i = _maskIndices)
            Draw((nint)_white, false, v, rects.Count * 4, i, rects.Count * 6);
        // what follows draws only where this pass marked
        _gl.DepthFunc(DepthFunction.Equal);
        _gl.DepthMask(false);
        return true;
    }

    public void EndMask()
    {
        _gl.Disable(EnableCap.DepthTest);
        _gl.DepthMask(true);
    }

    // A shift along a row is one blit within the target where the driver copies overlapping rows
    // as memmove does (tried once on a small target of its own); elsewhere, and for shifts across
    // rows, it goes through a scratch buffer, as GL leaves a blit onto itself undefined.
    private uint _scratchFbo, _scratchRb;
    private int _scratchW, _scratchH;
    private bool? _blitsOntoItself;

    /// <summary>Every shift goes through the scratch buffer (tests compare both ways).</summary>
    internal bool ShiftThroughScratch { get; set; }

    public bool CanShift => true;
    public bool SharesPages => true;

    public bool Shift(RectInt into, int dx, int dy)
    {
        if (into.Width <= 0 || into.Height <= 0) return true;
        var here = HereFbo;
        int w = into.Width, h = into.Height;
        // GL counts rows from the bottom
        var fromY = _targetHeight - (into.Y - dy + h);
        var toY = _targetHeight - (into.Y + h);
        if (dy == 0 && !ShiftThroughScratch && (_blitsOntoItself ??= BlitsOntoItself()))
        {
            _gl.Disable(EnableCap.ScissorTest);
            _gl.BlitFramebuffer(into.X - dx, fromY, into.X - dx + w, fromY + h, into.X, toY, into.X + w, toY + h, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
            ApplyClip();
            return true;
        }
        if (_scratchFbo == 0 || _scratchW < w || _scratchH < h)
        {
            DropScratch();
            (_scratchW, _scratchH) = (Math.Max(w, _scratchW), Math.Max(h, _scratchH));
            _scratchRb = _gl.GenRenderbuffer();
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, _scratchRb);
            _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, InternalFormat.Rgba8, (uint)_scratchW, (uint)_scratchH);
            _scratchFbo = _gl.GenFramebuffer();
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _scratchFbo);
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, _scratchRb);
            var ok = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer) == GLEnum.FramebufferComplete;
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, here);
            if (!ok) { DropScratch(); _scratchW = _scratchH = 0; return false; }
        }
        _gl.Disable(EnableCap.ScissorTest);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, here);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, _scratchFbo);
        _gl.BlitFramebuffer(into.X - dx, fromY, into.X - dx + w, fromY + h, 0, 0, w, h, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, _scratchFbo);
        _gl.BindFramebuffer(FramebufferTarget.DrawFramebuffer, here);
        _gl.BlitFramebuffer(0, 0, w, h, into.X, toY, into.X + w, toY + h, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, here);
        ApplyClip();
        return true;
    }

    /// <summary>Whether a blit within one target, overlapping along its rows, moves the pixels as if through a copy (both ways).</summary>
    internal bool BlitsOntoItself()
    {
        const int W = 64, H = 4, Step = 9;
        var current = _target;
        var target = CreateTarget(W, H);
        if (target == 0) { SetTarget(current); return false; }
        var fbo = _targets[target].Fbo;
        var pattern = new Color32[W * H];
        for (var i = 0; i < pattern.Length; i++) pattern[i] = new Color32((byte)(i * 7), (byte)(255 - i), (byte)(i * 13 % 251), 255);
        var read = new Color32[W * H];
        var ok = true;
        foreach (var dx in (ReadOnlySpan<int>)[Step, -Step])
        {
            fixed (Color32* p = pattern) UpdateTexture((nint)_targets[target].Texture, new SDL_Rect { x = 0, y = 0, w = W, h = H }, p, W * 4);
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
            _gl.Disable(EnableCap.ScissorTest);
            int from = dx > 0 ? 0 : -dx, to = from + dx;
            _gl.BlitFramebuffer(from, 0, from + W - Step, H, to, 0, to + W - Step, H, ClearBufferMask.ColorBufferBit, BlitFramebufferFilter.Nearest);
            fixed (Color32* p = read) _gl.ReadPixels(0, 0, W, H, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            for (var y = 0; y < H && ok; y++)
                for (var x = to; x < to + W - Step; x++)
                    if (read[y * W + x] != pattern[y * W + x - dx]) { ok = false; break; }
        }
        ok &= _gl.GetError() == GLEnum.NoError;
        DestroyTarget(target);
        _target = -1;
        SetTarget(current);
        return ok;
    }

    private uint HereFbo => _target != 0 && _targets.TryGetValue(_target, out var t) ? t.Fbo : 0u;

    private void DropScratch()
    {
        if (_scratchFbo != 0) _gl.DeleteFramebuffer(_scratchFbo);
        if (_scratchRb != 0) _gl.DeleteRenderbuffer(_scratchRb);
        _scratchFbo = _scratchRb = 0;
    }

    // the size last shown in part, and whether the window has changed size since
    private int _shownW, _shownH;
    private bool _resized;

    public void Present(IReadOnlyList<RectInt>? parts)
    {
        OutputSize(out var w, out var h);
        if (_subBuffer is null || w != _shownW || h != _shownH)
        {
            // first frame or a new size: the driver takes the new size on a swap; what the buffer
            // holds after it is not to be trusted, so the frame after is drawn whole
            SDL_GL_SwapWindow(_window);
            _depthUnknown = true;
            _resized = _subBuffer is not null;
            (_shownW, _shownH) = (w, h);
            return;
        }
        _resized = false;
        // never swapped: the back buffer goes on holding the frame, and only what changed is copied out
        var screen = new RectInt(0, 0, w, h);
        if (parts is null) _subBuffer.Copy(screen, h);
        else
        {
            _copies.Clear();
            foreach (var r in parts)
            {
                var c = WindowOutput.Inside(r, screen);
                if (c.Width > 0 && c.Height > 0) _copies.Add(c);
            }
            _copyMerge.Merge(_copies, CopyPixels);
            foreach (var c in _copies) _subBuffer.Copy(c, h);
        }
    }

    // Each copy to the window waits for the X server to take it (some 30-50 µs here, and only a
    // fraction of a nanosecond a pixel), so rectangles of a frame go as few: the pixels between
    // them are the frame's own already and are copied again unchanged.
    private const long CopyPixels = 128 * 1024;
    private readonly FrameDamage _copyMerge = new();
    private readonly List<RectInt> _copies = new();

    /// <summary>What the window shows, where it is shown in part (null otherwise): for tests.</summary>
    internal Color32[]? ReadShown()
    {
        OutputSize(out var w, out var h);
        return _subBuffer?.ReadShown(w, h);
    }


    public bool OutputSize(out int width, out int height) => WindowOutput.Size(_window, out width, out height);

    public Color32[] ReadPixels(out int width, out int height)
    {
        OutputSize(out width, out height);
        var result = new Color32[width * height];
        _gl.BindFramebuffer(FramebufferTarget.ReadFramebuffer, 0);
        _gl.ReadBuffer(ReadBufferMode.Back);
        fixed (Color32* p = result)
            _gl.ReadPixels(0, 0, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        // the window may have no alpha channel of its own
        for (var i = 0; i < result.Length; i++) result[i].a = 255;
        return result;
    }

    private void Bind(uint texture)
    {
        if (texture == _boundTexture) return;
        _gl.BindTexture(TextureTarget.Texture2D, texture);
        _boundTexture = texture;
    }

    public void Dispose()
    {
        foreach (var t in _targets.Values)
        {
            _gl.DeleteFramebuffer(t.Fbo);
            _gl.DeleteTexture(t.Texture);
        }
        _targets.Clear();
        DropScratch();
        if (_white != 0) _gl.DeleteTexture(_white);
        _gl.DeleteBuffer(_vbo);
        _gl.DeleteBuffer(_ebo);
        _gl.DeleteVertexArray(_vao);
        _gl.DeleteProgram(_program);
        _gl.Dispose();
        SDL_GL_DestroyContext(_context);
    }
}

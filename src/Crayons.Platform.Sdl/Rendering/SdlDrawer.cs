using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace Crayons.Platform.Sdl;

/// <summary>
/// Draws a frame of the engine's scene with SDL's 2D renderer: every visible renderer in draw
/// order, as textured triangles with per-vertex colour, batched while the texture stays the same.
/// </summary>
internal sealed unsafe class SdlDrawer : IDisposable
{
    private readonly SDL_Renderer* _renderer;
    private readonly GpuTextures _textures;
    private readonly GlyphAtlas _glyphs = new();
    private readonly HueCopies _hues = new();
    private readonly List<Renderer> _list = new();
    private SDL_Vertex[] _verts = new SDL_Vertex[4096];
    private int[] _indices = new int[6144];
    private int _vertCount, _indexCount;
    private Texture2D? _batchTexture;
    private bool _batchOpaqueTint = true;
    private int _frames;

    // camera mapping of the frame being drawn
    private Vector2 _camPos;
    private float _pixelsPerUnit;
    private float _outW, _outH;

    public SdlDrawer(SDL_Renderer* renderer)
    {
        _renderer = renderer;
        _textures = new GpuTextures(renderer);
    }

    public int DrawCalls { get; private set; }
    public long UploadedPixels => _textures.UploadedPixels;
    public int DrawnRenderers { get; private set; }

    public void Draw(Engine engine, int outputWidth, int outputHeight)
    {
        DrawCalls = 0;
        var cam = engine.MainCamera;
        var bg = cam?.BackgroundColor ?? Color.Black;
        SDL_SetRenderDrawColor(_renderer, Color32.ToByte(bg.r), Color32.ToByte(bg.g), Color32.ToByte(bg.b), 255);
        SDL_RenderClear(_renderer);
        if (cam is null) return;
        _outW = outputWidth;
        _outH = outputHeight;
        var c = cam.Transform.Position;
        _camPos = new Vector2(c.X, c.Y);
        _pixelsPerUnit = outputHeight / cam.VisibleHeight;
        DrawOrder.Collect(engine, _list);
        DrawnRenderers = _list.Count;
        foreach (var r in _list)
        {
            try
            {
                switch (r)
                {
                    case SpriteRenderer s: DrawSprite(s); break;
                    case TextMesh t: DrawText(t); break;
                    case ParticleSystem p: DrawParticles(p); break;
                }
            }
            catch (Exception ex) { engine.Log.ComponentException(r, "draw", ex); }
        }
        Flush();
        if (++_frames % 120 == 0) _textures.Collect();
    }

    // ---- sprites ----

    private void DrawSprite(SpriteRenderer s)
    {
        var sprite = s.Sprite;
        if (sprite is null) return;
        var color = s.Color;
        if (color.a <= 0f) return;
        var tex = sprite.Texture;
        var recoloured = _hues.For(s, sprite);
        Rect uv;
        if (recoloured is not null)
        {
            tex = recoloured;
            uv = new Rect(0f, 0f, 1f, 1f);
        }
        else
        {
            uv = new Rect(sprite.Rect.X / tex.Width, sprite.Rect.Y / tex.Height, sprite.Rect.Width / tex.Width, sprite.Rect.Height / tex.Height);
        }
        var m = s.Transform.LocalToWorldMatrix;
        var scale = s.SpriteScale;
        var rect = s.LocalRect();
        if (!s.Sliced || sprite.Border == Vector4.Zero)
        {
            Quad(tex, m, scale, rect, uv, color);
            return;
        }
        // nine-slice: borders keep their size in world units, the middle stretches
        var ppu = sprite.PixelsPerUnit;
        float l = sprite.Border.X / ppu, b = sprite.Border.Y / ppu, rr = sprite.Border.Z / ppu, t = sprite.Border.W / ppu;
        var fx = l + rr > rect.Width && l + rr > 0 ? rect.Width / (l + rr) : 1f;
        var fy = b + t > rect.Height && b + t > 0 ? rect.Height / (b + t) : 1f;
        l *= fx; rr *= fx; b *= fy; t *= fy;
        Span<float> xs = [rect.X, rect.X + l, rect.XMax - rr, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + b, rect.YMax - t, rect.YMax];
        var uw = uv.Width / sprite.Rect.Width; var vh = uv.Height / sprite.Rect.Height;
        Span<float> us = [uv.X, uv.X + sprite.Border.X * uw, uv.XMax - sprite.Border.Z * uw, uv.XMax];
        Span<float> vs = [uv.Y, uv.Y + sprite.Border.Y * vh, uv.YMax - sprite.Border.W * vh, uv.YMax];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                Quad(tex, m, scale, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                    new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]), color);
            }
    }

    // ---- text ----

    private void DrawText(TextMesh t)
    {
        var font = t.Font;
        if (font is null || t.Text.Length == 0 || t.Color.a <= 0f) return;
        var m = t.Transform.LocalToWorldMatrix;
        var worldScale = MathF.Abs(t.Transform.LossyScale.Y);
        var px = GlyphAtlas.Bucket(t.EmSize * worldScale * _pixelsPerUnit);
        var em = t.EmSize;
        foreach (var g in t.Glyphs)
        {
            if (_glyphs.Get(font, g.Codepoint, px) is not GlyphImage img) continue;
            var rect = new Rect(g.Pen.X + img.X * em, g.Pen.Y + img.Y * em, img.Width * em, img.Height * em);
            Quad(img.Page, m, Vector2.One, rect, img.Uv, g.Color);
        }
    }

    // ---- particles ----

    private Texture2D? _dot;

    private void DrawParticles(ParticleSystem ps)
    {
        if (ps.ParticleCount == 0 || ps.Color.a <= 0f) return;
        var sprite = ps.Sprite;
        Texture2D tex;
        Rect uv;
        var aspect = 1f;
        if (sprite is null)
        {
            tex = _dot ??= MakeDot();
            uv = new Rect(0f, 0f, 1f, 1f);
        }
        else
        {
            tex = sprite.Texture;
            uv = new Rect(sprite.Rect.X / tex.Width, sprite.Rect.Y / tex.Height, sprite.Rect.Width / tex.Width, sprite.Rect.Height / tex.Height);
            aspect = sprite.Rect.Width > 0 ? sprite.Rect.Height / sprite.Rect.Width : 1f;
        }
        var tint = ps.Color;
        foreach (ref readonly var p in ps.Particles)
            WorldQuad(tex, p.Position, new Vector2(p.Size, p.Size * aspect), p.Rotation, uv, p.Color * tint);
    }

    // a soft round dot for particle systems without a sprite
    private static Texture2D MakeDot()
    {
        const int n = 32;
        var t = new Texture2D(n, n, "particle dot");
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                t.SetPixel32(x, y, new Color32(255, 255, 255, Color32.ToByte(Math.Clamp((1f - d) * 2f, 0f, 1f))));
            }
        t.Apply();
        return t;
    }

    // ---- geometry ----

    /// <summary>A textured rectangle in the object's local space (before <paramref name="scale"/>), through its world matrix.</summary>
    internal void Quad(Texture2D texture, in Matrix4x4 world, Vector2 scale, Rect local, Rect uv, Color color)
    {
        if (_batchTexture != texture) { Flush(); _batchTexture = texture; }
        if (color.a < 1f) _batchOpaqueTint = false;
        Reserve(4, 6);
        var fc = new SDL_FColor { r = Math.Clamp(color.r, 0f, 1f), g = Math.Clamp(color.g, 0f, 1f), b = Math.Clamp(color.b, 0f, 1f), a = Math.Clamp(color.a, 0f, 1f) };
        var v = _vertCount;
        Vertex(v, world, local.X * scale.X, local.Y * scale.Y, uv.X, uv.Y, fc);
        Vertex(v + 1, world, local.XMax * scale.X, local.Y * scale.Y, uv.XMax, uv.Y, fc);
        Vertex(v + 2, world, local.XMax * scale.X, local.YMax * scale.Y, uv.XMax, uv.YMax, fc);
        Vertex(v + 3, world, local.X * scale.X, local.YMax * scale.Y, uv.X, uv.YMax, fc);
        var i = _indexCount;
        _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
        _indices[i + 3] = v; _indices[i + 4] = v + 2; _indices[i + 5] = v + 3;
        _vertCount += 4;
        _indexCount += 6;
    }

    /// <summary>A textured quad at a world position with a size and a turn (particles).</summary>
    internal void WorldQuad(Texture2D texture, Vector3 center, Vector2 size, float degrees, Rect uv, Color color)
    {
        var m = Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(center);
        Quad(texture, m, Vector2.One, new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y), uv, color);
    }

    private void Vertex(int at, in Matrix4x4 world, float x, float y, float u, float v, SDL_FColor color)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), world);
        ref var vert = ref _verts[at];
        vert.position.x = (p.X - _camPos.X) * _pixelsPerUnit + _outW / 2f;
        vert.position.y = _outH / 2f - (p.Y - _camPos.Y) * _pixelsPerUnit;
        vert.color = color;
        // texture rows lie bottom row first, so v grows upward with the engine's pixel y
        vert.tex_coord.x = u;
        vert.tex_coord.y = v;
    }

    private void Reserve(int verts, int indices)
    {
        if (_vertCount + verts > _verts.Length) Array.Resize(ref _verts, _verts.Length * 2);
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
    }

    private void Flush()
    {
        var opaqueTint = _batchOpaqueTint;
        _batchOpaqueTint = true;
        if (_indexCount == 0 || _batchTexture is null) { _vertCount = _indexCount = 0; return; }
        var handle = _textures.Get(_batchTexture, opaqueTint);
        fixed (SDL_Vertex* v = _verts)
        fixed (int* i = _indices)
            SDL_RenderGeometry(_renderer, handle, v, _vertCount, i, _indexCount);
        DrawCalls++;
        _vertCount = _indexCount = 0;
    }

    public void Dispose()
    {
        _glyphs.Dispose();
        _textures.Dispose();
    }
}

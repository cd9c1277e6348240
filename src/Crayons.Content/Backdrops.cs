using System.Numerics;
using Crayons.Platform;

namespace Crayons.Content;

/// <summary>
/// Backdrops keep only what the window shows of them. A backdrop runs on far past the window so
/// that it covers every window shape under every layout; once a scene has laid itself out (after
/// its first frame's updates, before anything is drawn), each backdrop that stands in it is drawn
/// from the part of its picture inside the window and a small rim, placed where that part lay, so
/// it looks the same from far fewer pixels. Should it move, or the view change, so that more of it
/// shows, it gets its whole picture back.
/// </summary>
public sealed class Backdrops
{
    // pixels kept past the window's edge: filtering there reads what it read before (one pixel),
    // and small moves still find what they need (the rest)
    private const int Rim = 4, FilterRim = 1;

    // cut only when the window shows at most this share of the picture
    private const float WorthCutting = 0.8f;

    private readonly Engine _engine;
    private readonly ArtLibrary _art;
    private readonly List<Cut> _cuts = new();
    private bool _sceneLoaded;

    private sealed class Cut(SpriteRenderer renderer, Sprite whole, Sprite part, RectInt box)
    {
        public SpriteRenderer Renderer { get; } = renderer;
        public Sprite Whole { get; } = whole;
        public Sprite Part { get; } = part;
        public RectInt Box { get; } = box;
        public (Matrix4x4 World, Vector2 Scale, Rect View) Seen { get; set; }
    }

    private Backdrops(Engine engine, ArtLibrary art)
    {
        _engine = engine;
        _art = art;
    }

    /// <summary>From now on, the backdrops of every scene <paramref name="engine"/> loads keep only what its window shows.</summary>
    public static Backdrops CutAtSceneLoads(Engine engine, ArtLibrary art)
    {
        var b = new Backdrops(engine, art);
        engine.Scenes.SceneLoaded += _ => b._sceneLoaded = true;
        engine.AfterLateUpdate += b.AfterLateUpdate;
        return b;
    }

    /// <summary>How many backdrops are drawn from a part of their picture now.</summary>
    public int CutCount => _cuts.Count;

    private void AfterLateUpdate()
    {
        if (Camera.Main(_engine) is not { } camera) return;
        var view = camera.VisibleRect;
        if (_sceneLoaded)
        {
            _sceneLoaded = false;
            _cuts.RemoveAll(c => !c.Renderer.IsAlive());
            var before = _cuts.Count;
            var shown = new List<Texture2D>();
            foreach (var root in _engine.Roots) Walk(root, view, shown);
            // the whole pictures no renderer holds now give their pixels back before they are ever drawn
            if (_cuts.Count > before) _art.ReleaseExcept(ArtHolding.InUse(_engine));
            Parallel.ForEach(shown, t => _ = t.ReadPixels32.Length);
            return;
        }
        for (var i = _cuts.Count - 1; i >= 0; i--)
        {
            var c = _cuts[i];
            if (!c.Renderer.IsAlive() || !ReferenceEquals(c.Renderer.Sprite, c.Part))
            {
                _cuts.RemoveAt(i);
                continue;
            }
            var seen = Seen(c.Renderer, view);
            if (seen == c.Seen) continue;
            if (Needed(c.Renderer, c.Whole, view, FilterRim) is { } box && Within(box, c.Box))
            {
                c.Seen = seen;
                continue;
            }
            c.Renderer.Sprite = c.Whole;
            _cuts.RemoveAt(i);
        }
    }

    private void Walk(GameObject o, Rect view, List<Texture2D> shown)
    {
        foreach (var component in o.Components)
        {
            if (component is not SpriteRenderer { Sprite: { } s } r || _art.BackdropOf(s) is not { } picture) continue;
            if (!r.Sliced) TryCut(r, s, picture, view);
            if (r.Enabled && o.ActiveInHierarchy) shown.Add(r.Sprite!.Texture);
        }
        foreach (var child in o.Transform.Children) Walk(child.GameObject, view, shown);
    }

    private void TryCut(SpriteRenderer r, Sprite whole, Image picture, Rect view)
    {
        int w = whole.Texture.Width, h = whole.Texture.Height;
        if (whole.Rect != new Rect(0, 0, w, h) || whole.UntrimmedPixelSize is not null) return;
        if (Needed(r, whole, view, Rim) is not { } box || box.Width == 0 || box.Height == 0) return;
        if (box.Width * (long)box.Height > WorthCutting * w * h) return;
        var texture = new Texture2D(box.Width, box.Height, () => picture.Part(box), whole.Texture.Name);
        var part = new Sprite(whole.Name, texture, new Rect(0, 0, box.Width, box.Height), whole.Pivot, whole.PixelsPerUnit, whole.Border)
        {
            UntrimmedPixelSize = new Vector2(w, h),
            TrimOffset = new Vector2(box.X, box.Y),
        };
        _art.Hold(texture);
        r.Sprite = part;
        _cuts.Add(new Cut(r, whole, part, box) { Seen = Seen(r, view) });
    }

    private static (Matrix4x4, Vector2, Rect) Seen(SpriteRenderer r, Rect view) => (r.Transform.LocalToWorldMatrix, r.SpriteScale, view);

    /// <summary>
    /// The pixels of the whole picture that lie in <paramref name="view"/>, with <paramref name="rim"/> more, within
    /// the picture (empty when none do); null when the renderer's placement cannot be undone.
    /// </summary>
    private static RectInt? Needed(SpriteRenderer r, Sprite whole, Rect view, int rim)
    {
        // an orthographic view: a world point's x and y follow from the quad's local x and y alone
        var m = r.Transform.LocalToWorldMatrix;
        var scale = r.SpriteScale;
        float a = m.M11 * scale.X, b = m.M21 * scale.Y, c = m.M12 * scale.X, d = m.M22 * scale.Y;
        var det = a * d - b * c;
        if (MathF.Abs(det) < 1e-9f) return null;
        var bounds = whole.UntrimmedLocalBounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (wx, wy) in (ReadOnlySpan<(float, float)>)[(view.X, view.Y), (view.XMax, view.Y), (view.X, view.YMax), (view.XMax, view.YMax)])
        {
            float px = wx - m.M41, py = wy - m.M42;
            var lx = (d * px - b * py) / det;
            var ly = (a * py - c * px) / det;
            var tx = (lx - bounds.X) * whole.PixelsPerUnit;
            var ty = (ly - bounds.Y) * whole.PixelsPerUnit;
            x0 = MathF.Min(x0, tx); x1 = MathF.Max(x1, tx);
            y0 = MathF.Min(y0, ty); y1 = MathF.Max(y1, ty);
        }
        int w = whole.Texture.Width, h = whole.Texture.Height;
        var bx0 = Clamp(MathF.Floor(x0) - rim, w);
        var by0 = Clamp(MathF.Floor(y0) - rim, h);
        var bx1 = Clamp(MathF.Ceiling(x1) + rim, w);
        var by1 = Clamp(MathF.Ceiling(y1) + rim, h);
        return new RectInt(bx0, by0, Math.Max(0, bx1 - bx0), Math.Max(0, by1 - by0));
    }

    private static int Clamp(float v, int max) => (int)Math.Clamp(v, 0f, max);

    private static bool Within(RectInt inner, RectInt outer) =>
        inner.Width == 0 || inner.Height == 0
        || (inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height);
}

/*
 * Adapts each canvas to the screen by overriding Layout, which reads the screen's shape and
 * factors from the CanvasFit it is given. Most overrides pass Place or ScaleBg a function that
 * turns an old coordinate or scale into the new one, so a result may depend on the scene's values,
 * while a few set fixed values and ignore them. The abstract bases hold the shared background and
 * hut references; the sealed classes choose which items move and for which screen shape.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// The canvases that only lay themselves out: no item tweens, no rest poses, no finale. Each
/// fits its background and a few items to wide or narrow screens; canvas 13 also plays two
/// sprite animations while their items are coloured.
/// </summary>
public abstract class LayoutCanvas : CanvasController
{
    /// <summary>The background, scaled (on canvas 14 also moved) by the layout.</summary>
    public GameObject? bg;

    /// <summary>
    /// Forces the x and z scale to 1 whatever they were; only y comes from ySca, which receives the
    /// old y scale and may ignore it.
    /// </summary>
    protected void ScaleBg(Func<float, float> ySca) => Rescale(Of(bg), s => new Vector3(1f, ySca(s.Y), 1f));
}

/// <summary>A layout canvas that also moves one more object vertically with the screen.</summary>
public abstract class HutLayoutCanvas : LayoutCanvas
{
    public GameObject? hutt;

    protected Transform? Hut => Of(hutt);
}

public sealed class CanvasActions13 : LayoutCanvas
{
    /// <summary>
    /// Each value is an index into actionAdd, so item2 shows entry 0 and item3 entry 1.
    /// </summary>
    protected override void fillTables()
    {
        listActionAdd["item2"] = [0];
        listActionAdd["item3"] = [1];
    }

    public override void Layout(CanvasFit fit)
    {
        if (fit.wide) ScaleBg(_ => fit.f);
    }
}

public sealed class CanvasActions14 : HutLayoutCanvas
{
    public override void Layout(CanvasFit fit)
    {
        if (!fit.wide) return;
        var f = fit.f;
        ScaleBg(_ => f);
        Place(Hut, p => new Vector2(p.X, p.Y * f));
        foreach (var k in (int[])[1, 2, 4]) Place(Item(k), p => new Vector2(p.X / f, p.Y * f));
        Place(Item(6), p => new Vector2(p.X * f, p.Y * f));
        // Set outright, not derived from the old position: f = 0.89 gives y = -0.4, and a smaller
        // f brings it nearer 0. The check is needed because bg is dereferenced directly here.
        if (bg.IsAlive()) bg!.Transform.LocalPosition = new Vector3(0f, f / 0.89f * -0.4f, 0f);
    }
}

public sealed class CanvasActions15 : LayoutCanvas
{
    /// <summary>
    /// Empty, so the scene's own placement stands on every screen shape.
    /// </summary>
    public override void Layout(CanvasFit fit) { }
}

public sealed class CanvasActions16 : HutLayoutCanvas
{
    public override void Layout(CanvasFit fit)
    {
        if (!fit.wide) return;
        var f = fit.f;
        ScaleBg(_ => f);
        Place(Hut, p => new Vector2(p.X, p.Y * f));
    }
}

public sealed class CanvasActions17 : LayoutCanvas
{
    public override void Layout(CanvasFit fit)
    {
        if (fit.wide)
        {
            Place(Item(2), p => new Vector2(p.X, p.Y / fit.d));
            // Item 1's old y is discarded: f = 0.88 puts it at 0.59, and other factors scale that
            // in proportion.
            Place(Item(1), p => new Vector2(p.X, fit.f * 0.59f / 0.88f));
        }
        else Place(Item(2), p => new Vector2(p.X, p.Y / fit.f));
    }
}

public sealed class CanvasActions18 : LayoutCanvas
{
    public override void Layout(CanvasFit fit) { }
}

public sealed class CanvasActions19 : LayoutCanvas
{
    public override void Layout(CanvasFit fit)
    {
        if (!fit.wide) return;
        var f = fit.f;
        Place(Item(3), p => new Vector2(p.X / f, p.Y));
        Place(Item(5), p => new Vector2(p.X / f, p.Y));
        Place(Item(4), p => new Vector2(p.X * f, p.Y));
        // Multiplies the existing y scale, so 1.2 with f = 0.8 becomes 0.96, whereas canvas 16
        // would set 0.8.
        ScaleBg(sy => sy * f);
    }
}

public sealed class CanvasActions20 : LayoutCanvas
{
    public override void Layout(CanvasFit fit)
    {
        if (fit.wide) ScaleBg(sy => sy * fit.f);
    }
}

public sealed class CanvasActions21 : LayoutCanvas
{
    public override void Layout(CanvasFit fit)
    {
        var d = fit.d;
        // Runs before the wide check because both shapes rescale the background; only narrow
        // screens go on to move items.
        ScaleBg(sy => d * sy);
        if (fit.wide) return;
        foreach (var k in (int[])[6, 7, 9, 10]) Place(Item(k), p => new Vector2(p.X / d, p.Y));
    }
}

public sealed class CanvasActions22 : LayoutCanvas
{
    public override void Layout(CanvasFit fit)
    {
        var d = fit.d;
        if (fit.wide)
        {
            Place(Item(1), p => new Vector2(p.X / fit.f, p.Y));
            Place(Item(2), p => new Vector2(p.X / fit.f, p.Y));
        }
        ScaleBg(sy => d * sy);
    }
}

using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 10 (it also has an assembly screen): coloured, item 1's part sways and items 2, 3 and 4
/// show sprite animations (item 2 two of them). Complete, one object turns and two particle
/// effects play, drawn at sorting order 0; a zoom pauses the particles, it does not clear them.
/// Wide screens spread items 2 to 4, lift item 2 by its own rule, squash the background and
/// bring the turning object closer; narrow ones pull items 2 to 4 in.
/// </summary>
public sealed class CanvasActions10s : CanvasController
{
    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item1", 0, Motion.RotateTo(0, 0, -5).Over(0.8f).Ease(Ease.InOutQuad).Yoyo(), Motion.RotateTo(0, 0, 0).Over(0.9f))
        .Add("item2", 0)
        .Add("item2", 1)
        .Add("item3", 2)
        .Add("item4", 3)
        .Ultra(0, FinaleStep.Tween(Motion.LocalRotateBy(0, 0, 360).Over(7f).FullTurns().Restart()))
        .Ultra(1, FinaleStep.Particles(sortingOrder: 0))
        .Ultra(2, FinaleStep.Particles(sortingOrder: 0));

    /// <summary>The background, squashed in height on wide screens.</summary>
    public GameObject? bg;

    protected override bool isSeries2 => true;

    protected override CanvasRows Rows => Table;

    public override void Layout(CanvasFit fit)
    {
        var f = fit.f;
        if (!fit.wide)
        {
            foreach (var k in (int[])[2, 3, 4]) Place(Item(k), p => new Vector2(p.X * f, p.Y));
            return;
        }
        // e = 2f - 1 divides here: it would reach 0 at 3:1, so it keeps a floor (see CanvasFit.e).
        var e = fit.e;
        Place(Item(2), p => new Vector2(p.X / e, p.Y * fit.d));
        foreach (var k in (int[])[3, 4]) Place(Item(k), p => new Vector2(p.X / f, p.Y));
        Rescale(Of(bg), _ => new Vector3(1f, f, 1f));
        if (UltraAt(0) is { } turning) Place(turning.Transform, p => new Vector2(p.X, p.Y * e));
    }
}

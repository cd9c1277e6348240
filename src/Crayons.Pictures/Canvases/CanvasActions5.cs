using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 5 (painting screen only): coloured, item 2's two parts and item 3's two parts spin
/// about their own axis in full turns and item 4's three parts sway; complete, two sprite
/// animations play and one object slides to and fro. Wide screens spread items 2, 3 and 5 and
/// squash the background; narrow ones lift them apart vertically.
/// </summary>
public sealed class CanvasActions5 : CanvasController
{
    private static readonly Motion Rest = Motion.RotateTo(0, 0, 0).Over(0.9f);

    private static Motion Spin(float z, float seconds) => Motion.LocalRotateTo(0, 0, z).Over(seconds).FullTurns().Restart();

    private static Motion Sway(float z) => Motion.RotateTo(0, 0, z).Over(1.5f, 3f).Ease(Ease.InOutQuad).Yoyo();

    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item2", 0, Spin(-360, 5f), Rest)
        .Act("item2", 1, Spin(360, 4f), Rest)
        .Act("item3", 2, Spin(-360, 5f), Rest)
        .Act("item3", 3, Spin(360, 6f), Rest)
        .Act("item4", 4, Sway(5), Rest)
        .Act("item4", 5, Sway(-5), Rest)
        .Act("item4", 6, Sway(5), Rest)
        .Ultra(0, FinaleStep.Play)
        .Ultra(1, FinaleStep.Play)
        .Ultra(2, FinaleStep.Tween(Motion.LocalMoveXBy(-0.8f).Over(4f).Ease(Ease.InOutQuad).Yoyo()));

    /// <summary>The background, squashed vertically on wide screens.</summary>
    public GameObject? bg;

    protected override CanvasRows Rows => Table;

    public override void Layout(CanvasFit fit)
    {
        var f = fit.f;
        foreach (var k in (int[])[2, 3, 5])
            Place(Item(k), fit.wide ? p => new Vector2(p.X / f, p.Y) : p => new Vector2(p.X, p.Y / f));
        if (fit.wide) Rescale(Of(bg), _ => new Vector3(1f, fit.d, 1f));
    }
}

using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 6 (it also has an assembly screen): coloured, item 1's part bobs, item 2's two parts
/// swing about the vertical axis and item 5's two parts tilt once and stay; items 3 and 5 show a
/// sprite animation each. No finale. Narrow screens pull item 2 in and lift item 4.
/// </summary>
public sealed class CanvasActions6s : CanvasController
{
    private static readonly Motion Rest = Motion.RotateTo(0, 0, 0).Over(0.9f);

    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item1", 0, Motion.LocalMoveYBy(-0.8f).Over(2f).Ease(Ease.InOutQuad).Yoyo(), Motion.LocalMoveYTo(0f).Over(1f))
        .Act("item2", 1, Motion.RotateTo(0, 40, 0).Over(1f).Ease(Ease.InOutQuad).Yoyo(), Rest)
        .Act("item2", 2, Motion.RotateTo(0, -40, 0).Over(1f).Ease(Ease.InOutQuad).Yoyo(), Rest)
        .Act("item5", 3, Motion.RotateTo(0, 0, -10).Over(1f), Rest)
        .Act("item5", 4, Motion.RotateTo(0, 0, 10).Over(1f), Rest)
        .Add("item3", 0)
        .Add("item5", 1);

    protected override bool isSeries2 => true;

    protected override CanvasRows Rows => Table;

    public override void Layout(CanvasFit fit)
    {
        if (fit.wide) return;
        Place(Item(2), p => new Vector2(p.X * fit.d, p.Y));
        Place(Item(4), p => new Vector2(p.X, p.Y / fit.f));
    }
}

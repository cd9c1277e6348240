using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 9 (it also has an assembly screen): coloured, items 1 and 3 sway a part each and item
/// 5's part bobs quickly; items 5 and 6 show a sprite animation each. Complete, three objects
/// turn at their own random speeds and two drift to and fro. Wide screens spread five items,
/// lower the fence's height and take the decoration <see cref="cao"/> out of the canvas root.
/// </summary>
public sealed class CanvasActions9s : CanvasController
{
    private static readonly Motion Rest = Motion.RotateTo(0, 0, 0).Over(0.9f);

    private static readonly Motion Sway = Motion.RotateTo(0, 0, -5).Over(1f, 1.3f).Ease(Ease.InOutQuad).Yoyo();

    private static Motion Turn(float min, float max) => Motion.RotateBy(0, 0, 360).Over(min, max).FullTurns().Restart();

    private static Motion Drift(float dx, float min, float max) => Motion.LocalMoveXBy(dx).Over(min, max).Ease(Ease.InOutQuad).Yoyo();

    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item1", 0, Sway, Rest)
        .Act("item5", 1, Motion.LocalMoveYTo(0.1f).Over(0.2f).Yoyo(), Motion.LocalMoveYTo(0f).Over(1f))
        .Act("item3", 2, Sway, Rest)
        .Add("item5", 0)
        .Add("item6", 1)
        .Ultra(0, FinaleStep.Tween(Turn(7f, 10f)))
        .Ultra(1, FinaleStep.Tween(Turn(3f, 5f)))
        .Ultra(2, FinaleStep.Tween(Turn(10f, 13f)))
        .Ultra(3, FinaleStep.Tween(Drift(0.7f, 4f, 6f)))
        .Ultra(4, FinaleStep.Tween(Drift(-0.7f, 3.5f, 6f)));

    /// <summary>The fence, lowered in height on wide screens.</summary>
    public GameObject? fence;

    /// <summary>A decoration that leaves the canvas root on wide screens, keeping its place.</summary>
    public GameObject? cao;

    protected override bool isSeries2 => true;

    protected override CanvasRows Rows => Table;

    public override void Layout(CanvasFit fit)
    {
        if (!fit.wide) return;
        var f = fit.f;
        foreach (var k in (int[])[1, 6, 2, 3, 4]) Place(Item(k), p => new Vector2(p.X / f, p.Y));
        Place(Of(fence), p => new Vector2(p.X, p.Y * f));
        if (Of(cao) is { } decoration) decoration.SetParent(Transform.Parent, worldPositionStays: true);
    }
}

using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 12 (it also has an assembly screen): coloured, item 4's part sways, item 5's two parts
/// swing against each other and item 5 itself bobs; item 1 shows a sprite animation. Complete,
/// one sprite animation plays. Item 5's bob belongs to no table: it starts or resumes with the
/// check and is paused, never rested, whenever a zoom holds item 5's parts. Wide screens spread
/// the items and squash the background in height, narrow ones lift items 1, 2 and 5 and narrow
/// the background; its depth scale becomes 0 either way.
/// </summary>
public sealed class CanvasActions12s : CanvasController
{
    private static readonly Motion Rest = Motion.RotateTo(0, 0, 0).Over(0.9f);

    private static Motion Swing(float z) => Motion.RotateTo(0, 0, z).Over(1f).Ease(Ease.InOutQuad).Yoyo();

    private static readonly Motion Bob = Motion.LocalMoveYBy(0.3f).Over(1f, 1.3f).Ease(Ease.InOutQuad).Yoyo();

    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item4", 0, Motion.RotateTo(0, 0, -5).Over(1f, 1.3f).Ease(Ease.InOutQuad).Yoyo(), Rest)
        .Act("item5", 1, Swing(-35), Rest)
        .Act("item5", 2, Swing(35), Rest)
        .Add("item1", 0)
        .Ultra(0, FinaleStep.Play);

    /// <summary>The background, stretched by the layout.</summary>
    public GameObject? bg;

    protected override bool isSeries2 => true;

    protected override CanvasRows Rows => Table;

    /// <summary>Item 5 moves itself besides its parts, ahead of them in each check.</summary>
    protected override void onItemCheck(string itemName)
    {
        if (itemName != "item5" || Item(5) is not { } self) return;
        if (Engine.Tweens.IsTweening(self.GameObject)) Engine.Tweens.Resume(self.GameObject);
        else Bob.Start(Engine, self);
    }

    /// <summary>Whenever a zoom holds item 5's parts, zoomed or not, item 5's own bob pauses with them.</summary>
    protected override void onItemPause(string itemName, bool zoomed)
    {
        if (itemName != "item5" || !listAction.ContainsKey(itemName) || Item(5) is not { } self) return;
        Engine.Tweens.Pause(self.GameObject);
    }

    public override void Layout(CanvasFit fit)
    {
        var f = fit.f;
        if (fit.wide)
        {
            for (var k = 1; k <= 5; k++) Place(Item(k), p => new Vector2(p.X / f, p.Y));
            Rescale(Of(bg), _ => new Vector3(1f, f, 0f));
            return;
        }
        // a = 2f - 1, the same divisor as canvas 10's e, with the same floor.
        var a = fit.e;
        Place(Item(1), p => new Vector2(p.X, p.Y / a));
        Place(Item(2), p => new Vector2(p.X, p.Y / a));
        Place(Item(5), p => new Vector2(p.X, p.Y / f));
        Rescale(Of(bg), _ => new Vector3(f, 1f, 0f));
    }
}

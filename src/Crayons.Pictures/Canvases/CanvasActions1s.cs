using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 1, a winter night in the village. Coloured, the bird on its post and the lantern bob
/// and the fir tree's lights twinkle; zooming an item only holds its motion where it is. The
/// finale sends the owl round the cottage, in front of it on one arc and behind it on the
/// other, puffs the chimney smoke, lets a shooting star cross the sky every 5.5 s, and sets the
/// four snowflakes spinning at a tap.
/// </summary>
public sealed class CanvasActions1s : LaysOutFirstCanvas
{
    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item5", 0, Motion.LocalMoveYBy(-0.3f).Over(1.5f, 2f).Yoyo(), null)
        .Act("item7", 1, Motion.LocalMoveYBy(0.3f).Over(1.5f, 2f).Yoyo(), null)
        .Add("item3", 0)
        .Ultra(1, FinaleStep.Play)
        .Ultra(2, FinaleStep.Play);

    private static readonly Vector3 StarFrom = new(-7.65f, 0.8f, 0f);
    private static readonly Vector3 StarTo = new(7.47f, -2.74f, 0f);

    /// <summary>The owl's arc out, leftward, and its arc back.</summary>
    public Vector3[] v3Path1 = [];
    public Vector3[] v3Path2 = [];

    /// <summary>The snowflakes' spin directions.</summary>
    public readonly SnowButtons snow = new();

    private TweenChain? _owl;
    private TweenChain? _star;

    protected override CanvasRows Rows => Table;

    // A zoomed item's motion is held, not reset: the next check lets it go on from there.
    protected override bool zoomRestsItem => false;

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<CanvasActions1s, Button>("onButtonSnow", (c, b) => c.onButtonSnow(b));
    }

    public override void Layout(CanvasFit fit)
    {
        if (fit.wide)
            foreach (var k in (int[])[2, 4, 6, 3, 7])
                Place(Item(k), p => new Vector2(p.X / fit.f, p.Y));
        // The owl flies round the cottage in the screen's space, not the canvas's.
        if (UltraAt(0)?.Transform.Parent is { } owlHolder && owlHolder != Transform)
            owlHolder.SetParent(Transform.Parent, worldPositionStays: true);
    }

    public override void playUltra()
    {
        v3Path1 = [new(0f, 0f, 0f), new(-1.96f, 0.8f, 0f), new(-4.16f, 0f, 0f)];
        v3Path2 = [new(-4.16f, 0f, 0f), new(-1.96f, -0.4f, 0f), new(0f, 0f, 0f)];
        if (UltraAt(0) is { } owl)
        {
            // Each leg negates the order again, so the first leg keeps the scene's order.
            FlipOrder(owl);
            _owl = new TweenChain(Alive, loop: true,
                new ChainStep(() => FlipOrder(owl), () => Leg(owl, v3Path1)),
                new ChainStep(() => FlipOrder(owl), () => Leg(owl, v3Path2)));
            _owl.Play();
        }
        base.playUltra();
        if (UltraAt(2) is { } star)
        {
            _star = new TweenChain(Alive, loop: true, new ChainStep(
                () => star.Transform.LocalPosition = StarFrom,
                () => Engine.Tweens.LocalMove(star.Transform, StarTo, 2.5f).SetDelay(3f)));
            _star.Play();
        }
    }

    public override void pauseUltra()
    {
        _owl?.Pause();
        base.pauseUltra();
        _star?.Pause();
    }

    public override void resumeUltra()
    {
        _owl?.Resume();
        base.resumeUltra();
        _star?.Resume();
    }

    /// <summary>A snowflake's press: once the canvas is complete it spins, reversing at every tap.</summary>
    public void onButtonSnow(Button button)
    {
        if (!isAllDone || !button.IsAlive()) return;
        snow.Spin(Engine, button.GameObject);
    }

    private bool Alive() => !IsDisposed && !IsDestroyed;

    private Tween? Leg(GameObject owl, Vector3[] path) =>
        owl.IsAlive() ? Engine.Tweens.LocalPath(owl.Transform, path, 1.5f).SetEase(Ease.InOutQuad) : null;

    private static void FlipOrder(GameObject owl)
    {
        if (owl.IsAlive() && owl.GetComponent<SpriteRenderer>() is { } sr) sr.SortingOrder = -sr.SortingOrder;
    }
}

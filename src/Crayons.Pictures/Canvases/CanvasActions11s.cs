using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 11, the animal band. Coloured, the bear's drumsticks and the monkey's cymbals swing
/// against each other, the duck's maracas shake, the record spins, the bird bobs as it sings and
/// the frog's accordion squeezes. The finale sends two music notes across, each first by a short
/// leg and then in an endless crossing, and throws confetti, which falls behind the band from
/// the start. The canvas lays itself out before it fills its tables.
/// </summary>
public sealed class CanvasActions11s : CanvasController
{
    private static readonly Motion RestTurn = Motion.RotateTo(0f, 0f, 0f).Over(0.9f);

    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item1", 0, Motion.RotateTo(0f, 0f, -10f).Over(1.5f).Yoyo(), RestTurn)
        .Act("item1", 1, Motion.RotateTo(0f, 0f, 10f).Over(1.5f).Yoyo(), RestTurn)
        .Act("item3", 2, Motion.RotateTo(0f, 0f, -10f).Over(1.4f).Yoyo(), RestTurn)
        .Act("item3", 3, Motion.RotateTo(0f, 0f, 10f).Over(1.4f).Yoyo(), RestTurn)
        .Act("item4", 4, Motion.RotateTo(0f, 0f, 10f).Over(1f, 2f).Yoyo(), RestTurn)
        .Act("item4", 5, Motion.RotateTo(0f, 0f, 10f).Over(1f, 2f).Yoyo(), RestTurn)
        // spins with a local turn, rests with a world one
        .Act("item5", 6, Motion.LocalRotateTo(0f, 0f, 360f).Over(5f).FullTurns().Restart(), RestTurn)
        .Act("item6", 7, Motion.LocalMoveYTo(-0.2f).Over(0.6f).Ease(Ease.InOutQuad).Yoyo(), Motion.LocalMoveYTo(0f).Over(1f))
        .Act("item2", 8, Motion.ScaleTo(1.1f, 0.9f, 1f).Over(1f).Ease(Ease.InOutQuad).Yoyo(), Motion.ScaleTo(1f, 1f, 1f).Over(1f))
        .Ultra(2, FinaleStep.Particles());

    /// <summary>Where the confetti draws among the canvas's sprites: behind every item.</summary>
    public const int ConfettiOrder = -10;

    private TweenChain? _left, _right;

    protected override bool isSeries2 => true;
    protected override bool layoutFirst => true;
    protected override CanvasRows Rows => Table;

    protected override void fillTables()
    {
        base.fillTables();
        if (UltraAt(2)?.GetComponent<ParticleSystem>() is { } confetti) confetti.SortingOrder = ConfettiOrder;
    }

    public override void playUltra()
    {
        Func<bool> alive = () => !IsDisposed && !IsDestroyed;
        _left = Crossing.Of(Engine, alive, () => UltraAt(0),
            Motion.LocalMoveXBy(-10.4f).Over(5f), p => p + new Vector3(17.4f, 0f, 0f), Motion.LocalMoveXBy(-17.4f).Over(9f).Restart());
        _right = Crossing.Of(Engine, alive, () => UltraAt(1),
            Motion.LocalMoveXBy(11.4f).Over(4f), p => p + new Vector3(-18.4f, 0f, 0f), Motion.LocalMoveXBy(18.4f).Over(8f).Restart());
        _left.Play();
        _right.Play();
        base.playUltra();
    }

    public override void pauseUltra()
    {
        _left?.Pause();
        _right?.Pause();
        base.pauseUltra();
    }

    public override void resumeUltra()
    {
        _left?.Resume();
        _right?.Resume();
        base.resumeUltra();
    }

    public override void Layout(CanvasFit fit)
    {
        if (!fit.wide) return;
        foreach (var k in (int[])[1, 5, 2, 3, 6]) Place(Item(k), p => new Vector2(p.X / fit.f, p.Y));
    }
}

using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 7, the toy room. Coloured, the chest's lid flips into its open pose (no tween: it is
/// set at every check, and set back at zoom-in) and its jack plays; the ball bounces. The
/// finale shows five nesting dolls, each standing inside the one before, and runs them in an
/// endless chain: one by one they slide out to the left, then back in to the right; the train
/// rolls out once and is not held when the finale pauses.
/// </summary>
public sealed class CanvasActions7s : CanvasController
{
    private const int Dolls = 5;
    private const int RightHalf = 5;

    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item7", 0,
            Motion.Pose(new Vector3(0f, 0f, -180f), new Vector3(-0.807f, 0.557f, 1f)),
            Motion.Pose(Vector3.Zero, new Vector3(0.019f, 0.331f, 1f)))
        .Act("item3", 1,
            Motion.LocalMoveYTo(-0.4f).Over(1f).Ease(Ease.InQuad).Yoyo(),
            Motion.LocalMoveYTo(0f).Over(1f))
        .Add("item7", 0)
        .Ultra(0, FinaleStep.Show)
        .Ultra(1, FinaleStep.Show)
        .Ultra(2, FinaleStep.Show)
        .Ultra(3, FinaleStep.Show)
        .Ultra(4, FinaleStep.Show)
        .Ultra(5, pauses: false, FinaleStep.Tween(Motion.LocalMoveXTo(-1.01f).Over(1f)));

    /// <summary>The ten steps of the doll chain: the left half (out), then the right half (back in).</summary>
    private static readonly (int Doll, float X)[] DollSteps =
    [
        (0, -0.15599996f), (1, -1.08f), (2, -1.15f), (3, -1.22f), (4, -1.23f),
        (4, 0f), (3, 0f), (2, 0f), (1, 0f), (0, 0.957f),
    ];

    private TweenChain? _dolls;

    protected override bool isSeries2 => true;
    protected override CanvasRows Rows => Table;

    /// <summary>The doll chain, once the finale has started it.</summary>
    public TweenChain? DollChain => _dolls;

    /// <summary>The dolls' reference looks join the canvas's reference layer; the dolls wait hidden for the finale.</summary>
    protected override void afterLoadLines()
    {
        for (var i = 0; i < Dolls; i++)
        {
            if (UltraAt(i) is not { } doll) continue;
            // A doll without its reference look is left out rather than listed as nothing.
            if (doll.Transform.Find("normal")?.GameObject.GetComponent<SpriteRenderer>() is { } look) normal.Add(look);
            else Engine.Log.Warning($"{doll.Path}: no child \"normal\" with a sprite; its reference look is left out");
        }
        UltraAt(0)?.SetActive(false);
    }

    public override void playUltra()
    {
        base.playUltra();
        playTaoWa("l");
    }

    public override void pauseUltra()
    {
        base.pauseUltra();
        _dolls?.Pause();
    }

    public override void resumeUltra()
    {
        base.resumeUltra();
        _dolls?.Resume();
    }

    /// <summary>"l" starts the dolls' left half, anything else the right half; each half leads into the other.</summary>
    private void playTaoWa(string str)
    {
        _dolls ??= new TweenChain(() => !IsDisposed && !IsDestroyed, loop: true,
            DollSteps.Select(s => ChainStep.Of(Engine, () => UltraAt(s.Doll), Motion.LocalMoveXTo(s.X).Over(0.5f).After(0.5f))).ToArray());
        _dolls.Play(str == "l" ? 0 : RightHalf);
    }

    public override void Layout(CanvasFit fit)
    {
        foreach (var k in (int[])[1, 6, 7])
            Place(Item(k), p => new Vector2(fit.wide ? p.X / fit.d : p.X * fit.d, p.Y));
    }
}

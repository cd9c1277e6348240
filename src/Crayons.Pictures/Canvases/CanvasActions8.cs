using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 8, the valley railway. Coloured, the duck on the pond sways and bobs (two tweens at
/// once); the smoke, the bees, the apples and the lamb are shown while their items are coloured
/// but never restarted, and zooming hides only the zoomed item's. The finale sends the cloud
/// left and the train right, each first from where it stands and then in an endless crossing,
/// and shows the birds.
/// </summary>
public sealed class CanvasActions8 : CanvasController
{
    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item5", 0,
            [
                Motion.RotateTo(0f, 0f, -5f).Over(1f, 1.3f).Ease(Ease.InOutQuad).Yoyo(),
                Motion.LocalMoveYBy(-0.2f).Over(1f, 1.3f).Ease(Ease.InOutQuad).Yoyo(),
            ],
            [Motion.RotateTo(0f, 0f, 0f).Over(0.9f), Motion.LocalMoveYTo(0f).Over(0.9f)])
        .Add("item6", 0)
        .Add("item4", 1)
        .Add("item3", 2)
        .Add("item8", 3)
        .Ultra(2, FinaleStep.Show, FinaleStep.Play);

    /// <summary>The left and the right hill, moved in on narrow screens.</summary>
    public GameObject? hillL;
    public GameObject? hillR;

    private TweenChain? _cloud, _train;

    protected override CanvasRows Rows => Table;

    protected override void showAdd(GameObject obj) => obj.SetActive(true);

    protected override void holdAdd(GameObject obj, bool zoomed)
    {
        if (zoomed) obj.SetActive(false);
    }

    public override void playUltra()
    {
        Func<bool> alive = () => !IsDisposed && !IsDestroyed;
        _cloud = Crossing.Of(Engine, alive, () => UltraAt(0),
            Motion.LocalMoveXTo(-11f).Over(5f), p => new Vector3(11f, p.Y, 0f), Motion.LocalMoveXTo(-11f).Over(10f).Restart());
        _train = Crossing.Of(Engine, alive, () => UltraAt(1),
            Motion.LocalMoveXTo(8.7f).Over(2f), p => new Vector3(-8.7f, p.Y, 0f), Motion.LocalMoveXTo(8.7f).Over(4f).Restart());
        _cloud.Play();
        _train.Play();
        base.playUltra();
    }

    public override void pauseUltra()
    {
        _cloud?.Pause();
        _train?.Pause();
        base.pauseUltra();
    }

    public override void resumeUltra()
    {
        _cloud?.Resume();
        _train?.Resume();
        base.resumeUltra();
    }

    public override void Layout(CanvasFit fit)
    {
        var cloud = Of(UltraAt(0));
        if (fit.wide)
        {
            // e is floored, so a window of 3:1 or wider cannot divide by zero or flip the cloud.
            Place(cloud, p => new Vector2(p.X, p.Y / fit.e));
            return;
        }
        Place(Of(hillL), p => new Vector2(p.X * fit.f, p.Y));
        Place(Of(hillR), p => new Vector2(p.X * fit.f, p.Y));
        Place(cloud, p => new Vector2(p.X, p.Y / fit.f));
    }
}

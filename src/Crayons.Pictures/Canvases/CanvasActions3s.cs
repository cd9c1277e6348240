using System.Numerics;
using Crayons.Colouring;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Canvas 3, out at sea. Coloured, the lighthouse lamp turns, the palm, the whale's tail, the
/// gull, the octopus's arm and the crab's claw swing, and the sun, the whale's spout and the
/// octopus's bubbles play. A zoomed item is turned upright and the reference layer stays as it
/// is. The finale shows the rainbow, drifts the clouds and the wave bands, bobs the buoy and the
/// jellyfish, rocks the far ship and sends two fish back and forth, each turning round at the
/// end of its swim; a tap on a fish plays its wiggle, and it swims on once the wiggle is done.
/// </summary>
public sealed class CanvasActions3s : LaysOutFirstCanvas
{
    private static readonly Motion Upright = Motion.RotateTo(0f, 0f, 0f).Over(0.9f);
    private static readonly Motion Sway = Motion.RotateTo(0f, 0f, -10f).Over(1f, 2f).Yoyo();
    private static readonly Motion Nod = Motion.RotateTo(0f, 0f, -5f).Over(1f, 2f).Yoyo();

    private static Motion Drift(float dx, float min, float max) =>
        Motion.LocalMoveXBy(dx).Over(min, max).Ease(Ease.InOutQuad).Yoyo();

    private static Motion Bob(float dy) => Motion.LocalMoveYBy(dy).Over(5f, 8f).Ease(Ease.InOutQuad).Yoyo();

    private static readonly CanvasRows Table = new CanvasRows()
        .Act("item3", 0, Motion.LocalRotateTo(0f, 0f, 360f).Over(5f).FullTurns().Restart(), Upright)
        .Act("item5", 1, Sway, Upright)
        .Act("item6", 2, Sway, Upright)
        .Act("item7", 3, Nod, Upright)
        .Act("item8", 4, Nod, Upright)
        .Act("item9", 5, Nod, Upright)
        .Add("item4", 0)
        .Add("item6", 1)
        .Add("item8", 2)
        .Ultra(0, FinaleStep.Show, FinaleStep.Play)
        .Ultra(1, FinaleStep.Tween(Drift(-0.8f, 6f, 8f)))
        .Ultra(2, FinaleStep.Tween(Drift(0.8f, 6f, 8f)))
        .Ultra(3, FinaleStep.Tween(Bob(0.5f)), FinaleStep.Play)
        .Ultra(5, FinaleStep.Tween(Bob(-0.5f)), FinaleStep.PlayFrom(20))
        .Ultra(7, FinaleStep.Tween(Drift(-3f, 1f, 2f)))
        .Ultra(8, FinaleStep.Tween(Drift(3f, 1f, 2f)))
        .Ultra(9, FinaleStep.Tween(Drift(-5f, 2.5f, 3.5f)));

    private const int Ship = 6;
    private const int Fish1 = 10;
    private const int Fish2 = 11;

    // The item whose own turning part stays as it is when zoomed: the lighthouse.
    private const int TurningItem = 3;

    private TweenChain? _ship;
    private readonly Fish _fish1 = new("fish1Touch", "fish1Normal");
    private readonly Fish _fish2 = new("fish2Touch", "fish2Normal");

    protected override CanvasRows Rows => Table;

    // The reference layer stays as the child left it when an item is zoomed.
    protected override bool zoomHidesNormal => false;

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<CanvasActions3s>("onFish1", c => c.onFish1());
        t.On<CanvasActions3s>("onFish2", c => c.onFish2());
    }

    public override void Layout(CanvasFit fit)
    {
        var f = fit.f;
        var d = fit.d;
        Rescale(Transform, s => new Vector3(s.X * f, s.X * f, 1f));
        Place(Of(UltraAt(Fish2)), p => new Vector2(p.X, p.Y * d));
        if (fit.wide) Place(Of(UltraAt(Fish1)), p => new Vector2(p.X, p.Y * d));
    }

    /// <summary>The zoomed item turns upright for painting, coloured or not; the lighthouse keeps its pose.</summary>
    protected override void beforePauseAll(string itemName)
    {
        var n = PanelDraw.ItemNumber(itemName);
        if (n == TurningItem || Item(n) is not { } item) return;
        Upright.Start(Engine, item);
    }

    public override void playUltra()
    {
        base.playUltra();
        if (UltraAt(Ship) is { } ship)
        {
            var to = Motion.RotateTo(0f, 0f, 2f).Over(1.5f).Ease(Ease.InOutQuad);
            var rock = Motion.RotateTo(0f, 0f, -2f).Over(1.5f).Ease(Ease.InOutQuad).Yoyo();
            _ship = new TweenChain(Alive, loop: false,
                new ChainStep(null, () => ship.IsAlive() ? to.Start(Engine, ship.Transform) : null),
                new ChainStep(null, () => ship.IsAlive() ? rock.Start(Engine, ship.Transform) : null));
            _ship.Play();
        }
        var fish1 = UltraAt(Fish1);
        var fish2 = UltraAt(Fish2);
        fish1?.SetActive(true);
        fish2?.SetActive(true);
        // The two swim apart: the second fish sets off rightward, the first leftward.
        if (fish2 is not null) _fish2.Swim(this, fish2, 1.5f, 3f);
        if (fish1 is not null) _fish1.Swim(this, fish1, -1.7f, 2f);
    }

    public override void pauseUltra()
    {
        base.pauseUltra();
        _ship?.Pause();
        _fish1.Pause();
        _fish2.Pause();
    }

    public override void resumeUltra()
    {
        base.resumeUltra();
        _ship?.Resume();
        _fish1.Resume();
        _fish2.Resume();
    }

    public void onFish1() => _fish1.Touch(this);

    public void onFish2() => _fish2.Touch(this);

    protected override void onDispose()
    {
        _fish1.Withdraw();
        _fish2.Withdraw();
    }

    private bool Alive() => !IsDisposed && !IsDestroyed;

    /// <summary>
    /// One fish: it swims a leg, turns round (its sprite mirrored) and swims back, without end.
    /// A tap switches its button off, holds the swim and plays its wiggle once; when the wiggle
    /// ends the button comes back, the fish plays its swimming clip and swims on.
    /// </summary>
    private sealed class Fish(string touchClip, string normalClip)
    {
        private GameObject? _fish;
        private TweenChain? _swim;
        private SpriteAnimator? _animator;

        public void Swim(CanvasActions3s canvas, GameObject fish, float dx, float seconds)
        {
            _fish = fish;
            _animator = AnimatorOf(fish);
            var engine = canvas.Engine;
            var out1 = Motion.LocalMoveXBy(dx).Over(seconds);
            var back = Motion.LocalMoveXBy(-dx).Over(seconds);
            _swim = new TweenChain(canvas.Alive, loop: true,
                new ChainStep(null, () => fish.IsAlive() ? out1.Start(engine, fish.Transform) : null, () => fish.SetSpriteScale(-1f, 1f)),
                new ChainStep(null, () => fish.IsAlive() ? back.Start(engine, fish.Transform) : null, () => fish.SetSpriteScale(1f, 1f)));
            _swim.Play();
        }

        public void Pause()
        {
            _swim?.Pause();
            _animator?.Pause();
        }

        /// <summary>A fish still wiggling keeps its swim held until the wiggle ends.</summary>
        public void Resume()
        {
            if (_animator is null || !_animator.IsPlayingClip(touchClip)) _swim?.Resume();
            _animator?.Resume();
        }

        public void Touch(CanvasActions3s canvas)
        {
            if (canvas.IsDisposed || !_fish.IsAlive() || _animator is null) return;
            if (_fish!.GetComponent<Button>() is { } button) button.Enabled = false;
            _swim?.Pause();
            _animator.Play(touchClip);
            _animator.AnimationCompleted = Wiggled;
        }

        public void Withdraw()
        {
            if (_animator is not null && _animator.AnimationCompleted == Wiggled) _animator.AnimationCompleted = null;
        }

        private void Wiggled(SpriteAnimator animator, SpriteClip clip)
        {
            if (_fish.IsAlive() && _fish!.GetComponent<Button>() is { } button) button.Enabled = true;
            animator.Play(normalClip);
            _swim?.Resume();
            animator.AnimationCompleted = null;
        }
    }
}

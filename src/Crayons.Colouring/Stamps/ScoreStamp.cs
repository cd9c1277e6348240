using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// A score stamp: the stamp flies in, swings while the score and the banner appear, vanishes, and
/// after a hold the stamp broadcasts "onChuoCallBack" (once) and removes itself. The two screens'
/// stamps differ only in their scale, their text and their timings.
/// </summary>
public abstract class ScoreStamp : Component
{
    /// <summary>The stamp sprite object.</summary>
    public GameObject? chuo;

    /// <summary>The banner, hidden until the stamp swings.</summary>
    public GameObject? heng;

    /// <summary>The text mesh object that shows the score.</summary>
    public GameObject? text;

    private Vector3 rest;
    private bool begun, finished;

    protected abstract float FlyInTime { get; }
    protected abstract float ReturnTime { get; }
    protected abstract float HoldTime { get; }

    private const float SwingDelay = 0.3f, SwingTime = 0.2f;

    /// <summary>Starts the stamp with its scale and score text; a stamp is started once.</summary>
    protected void Begin(float scale, string scoreText)
    {
        if (begun) return;
        begun = true;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (text?.GetComponent<TextMesh>() is { } mesh)
        {
            mesh.Enabled = false;
            mesh.Text = scoreText;
        }
        heng?.SetActive(false);
        if (chuo is null)
        {
            Finish();
            return;
        }
        rest = chuo.Transform.LocalPosition;
        Engine.Tweens.LocalMove(chuo.Transform, Vector3.Zero, FlyInTime).SetEase(TweenService.DefaultEase);
        Engine.Tweens.LocalRotate(chuo.Transform, Vector3.Zero, FlyInTime, RotateMode.Shortest).SetEase(TweenService.DefaultEase)
            .OnComplete(Swing);
    }

    private void Swing()
    {
        if (chuo is null) return;
        var stamp = chuo;
        Engine.Tweens.LocalRotate(stamp.Transform, new Vector3(0f, 0f, 45f), SwingTime, RotateMode.Shortest)
            .SetEase(TweenService.DefaultEase)
            .SetDelay(SwingDelay)
            .OnStart(() =>
            {
                AudioManagerScript.getInstance().playWin();
                Engine.Tweens.LocalMove(stamp.Transform, rest, ReturnTime).SetEase(TweenService.DefaultEase);
                if (text?.GetComponent<TextMesh>() is { } mesh) mesh.Enabled = true;
                heng?.SetActive(true);
            })
            .OnComplete(() =>
            {
                stamp.SetActive(false);
                // the hold is timed by a tween of the stamp's own depth scale
                Engine.Tweens.ScaleZ(Transform, 0f, HoldTime).OnComplete(Finish);
            });
    }

    private void Finish()
    {
        if (finished || IsDestroyed) return;
        finished = true;
        Engine.Events.Broadcast(Messages.OnChuoCallBack);
        Destroy(GameObject);
    }
}

using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// A canvas's ambient script on the assembly screen: endless decorative tweens started by
/// "init", some of them paused while an item is open ("pauseAll") and resumed when the item
/// view has closed ("resumeAll"). It keeps no colouring state and answers nothing. An item the
/// table names but the canvas lacks is skipped.
/// </summary>
public abstract class CanvasAmbient : Component
{
    /// <summary>Element k-1 is the item "item"+k of the assembly screen.</summary>
    public GameObject[]? itemGO = [];

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<CanvasAmbient>(Messages.Init, c => c.init());
        t.On<CanvasAmbient>(Messages.PauseAll, c => c.pauseAll());
        t.On<CanvasAmbient>(Messages.ResumeAll, c => c.resumeAll());
    }

    public virtual void init() => playAll();

    public virtual void playAll() { }

    public virtual void pauseAll() { }

    public virtual void resumeAll() { }

    public virtual void UIAlignment() { }

    /// <summary>Item at <paramref name="index"/> of <see cref="itemGO"/>, or null when the table or the canvas lacks it.</summary>
    protected GameObject? Item(int index) =>
        itemGO is { } items && index >= 0 && index < items.Length && items[index].IsAlive() ? items[index] : null;

    /// <summary>The assembly screen: the canvas root's parent, where the items are kept.</summary>
    protected Transform? Stage => Transform.Parent;

    /// <summary>An endless up-and-down bob by <paramref name="by"/> in local y, eased in and out unless told otherwise.</summary>
    protected void BobBy(GameObject? o, float by, float duration, Ease ease = Ease.InOutQuad)
    {
        if (o is null) return;
        Engine.Tweens.LocalMoveY(o.Transform, by, duration).SetRelative().SetEase(ease).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>The same bob over a duration drawn once from <paramref name="min"/> to <paramref name="max"/> seconds.</summary>
    protected void BobBy(GameObject? o, float by, float min, float max)
    {
        if (o is null) return;
        BobBy(o, by, Engine.Random.Range(min, max));
    }

    /// <summary>An endless back-and-forth in local y to <paramref name="to"/>, eased in and out.</summary>
    protected void BobTo(GameObject? o, float to, float duration)
    {
        if (o is null) return;
        Engine.Tweens.LocalMoveY(o.Transform, to, duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>An endless back-and-forth in local x to <paramref name="to"/>, eased in and out.</summary>
    protected void GlideXTo(GameObject? o, float to, float duration)
    {
        if (o is null) return;
        Engine.Tweens.LocalMoveX(o.Transform, to, duration).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>An endless sway in local z angle from <paramref name="from"/> to <paramref name="to"/> degrees.</summary>
    protected void Sway(GameObject? o, float from, float to, float duration)
    {
        if (o is null) return;
        o.Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, from);
        Engine.Tweens.LocalRotate(o.Transform, new System.Numerics.Vector3(0f, 0f, to), duration, RotateMode.Shortest)
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>An endless turn by <paramref name="degrees"/> about z, restarting at each whole turn.</summary>
    protected void Turn(GameObject? o, float degrees, float duration)
    {
        if (o is null) return;
        Engine.Tweens.LocalRotate(o.Transform, new System.Numerics.Vector3(0f, 0f, degrees), duration, RotateMode.FullTurns)
            .SetRelative().SetLoops(-1, LoopType.Restart);
    }

    protected void Pause(params GameObject?[] objects)
    {
        foreach (var o in objects)
            if (o is not null) Engine.Tweens.Pause(o);
    }

    protected void Resume(params GameObject?[] objects)
    {
        foreach (var o in objects)
            if (o is not null) Engine.Tweens.Resume(o);
    }

    /// <summary>
    /// Hangs an object under another, keeping where it is in the world. A move, turn or scale
    /// that still runs to an end on it (the screen's zoom back, which ends in the frame that
    /// resumes the canvas) lands first: finishing later, it would set values meant for the old parent.
    /// </summary>
    protected void HangUnder(GameObject? o, Transform? parent)
    {
        if (o is null || parent is null || o.Transform.Parent == parent) return;
        foreach (var t in Engine.Tweens.TweensOf(o))
            if (t.Loops >= 0) t.Kill(complete: true);
        o.Transform.SetParent(parent, worldPositionStays: true);
    }
}

using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// Gives an object of a canvas scene its sprite animation: one looping clip made of the named
/// sprites, which becomes the animator's default clip. The animator is made when the object
/// first wakes, so inactive objects get theirs when they are first shown.
/// </summary>
public sealed class CanvasClip : Component
{
    public string ClipName = "idle";
    public Sprite[] Frames = [];
    public float Fps = 8f;
    public bool Loop = true;

    protected override void Awake() => Animator();

    /// <summary>The object's animator, made and given the clip on first use.</summary>
    public SpriteAnimator Animator()
    {
        var animator = GetComponent<SpriteAnimator>() ?? AddComponent<SpriteAnimator>();
        if (animator.FindClip(ClipName) is null) animator.Clips.Add(new SpriteClip(ClipName, Frames, Fps, Loop));
        if (animator.DefaultClipName.Length == 0) animator.DefaultClipName = ClipName;
        return animator;
    }
}

namespace Crayons.Platform;

/// <summary>
/// One named clip of its object's <see cref="SpriteAnimator"/>, as content writes it: the
/// sprites in order, frames per second, looping or played once. An object with several of
/// these has several clips; the one marked <see cref="Default"/> (else the first) is the
/// default clip, and <see cref="PlayOnStart"/> plays it when the object starts. The animator is
/// made when the object first wakes, or when a script asks for it before then.
/// </summary>
public sealed class AnimationClip : Component
{
    public string ClipName = "idle";
    public Sprite[] Frames = [];
    public float Fps = 8f;

    /// <summary>False: the clip plays once, holds its last frame and reports its end.</summary>
    public bool Loop = true;

    /// <summary>This clip is the animator's default clip.</summary>
    public bool Default;

    /// <summary>The animator plays its default clip when the object starts.</summary>
    public bool PlayOnStart;

    protected override void Awake() => AnimatorOf(GameObject);

    /// <summary>The object's animator with every clip of the object in it; null when it has neither.</summary>
    public static SpriteAnimator? AnimatorOf(GameObject obj)
    {
        var clips = obj.GetComponents<AnimationClip>();
        var animator = obj.GetComponent<SpriteAnimator>();
        if (clips.Count == 0) return animator;
        animator ??= obj.AddComponent<SpriteAnimator>();
        string? chosen = null;
        foreach (var c in clips)
        {
            if (animator.FindClip(c.ClipName) is null) animator.Clips.Add(new SpriteClip(c.ClipName, c.Frames, c.Fps, c.Loop));
            if (c.PlayOnStart) animator.PlayAutomatically = true;
            if (!c.Default) continue;
            if (chosen is not null && chosen != c.ClipName)
                obj.Engine.Log.Warning($"{obj.Path}: clips \"{chosen}\" and \"{c.ClipName}\" are both marked default; \"{chosen}\" is");
            else chosen = c.ClipName;
        }
        if (animator.DefaultClipName.Length == 0) animator.DefaultClipName = chosen ?? clips[0].ClipName;
        return animator;
    }
}

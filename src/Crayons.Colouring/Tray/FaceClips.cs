using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// The clips of a crayon's face or mouth, made from a handful of drawings: idle "pt1".."pt3"
/// (blinks, glances), "xz" when the crayon is picked and "tj" in the reference-colouring mode.
/// Every clip has <see cref="FrameCount"/> frames, so the tray may start any of them from a
/// random frame. The animator on the same object gets the clips when this wakes.
/// </summary>
public sealed class FaceClips : Component
{
    /// <summary>Sprite names by role: rest, blink, glance left, glance right, happy, surprised.</summary>
    public string[] sprites = [];

    /// <summary>The clip the animator plays by default.</summary>
    public string defaultClip = "pt1";

    public float fps = 10f;

    public const int FrameCount = 32;

    public static readonly string[] ClipNames = ["pt1", "pt2", "pt3", "xz", "tj"];

    // One letter per frame: 0 rest, 1 blink, 2 left, 3 right, 4 happy, 5 surprised.
    private static readonly string[] Sequences =
    [
        "00000000000000000000001100000000",
        "00000000222222220000000033333311",
        "00000000000000110000000000001100",
        "44444444444444444444444444444444",
        "55555555555555555555555555555555",
    ];

    protected override void Awake()
    {
        var animator = GetComponent<SpriteAnimator>() ?? AddComponent<SpriteAnimator>();
        if (animator.Clips.Count > 0) return;
        var roles = new Sprite?[6];
        for (var i = 0; i < roles.Length && i < sprites.Length; i++) roles[i] = Engine.Assets.GetSprite(sprites[i]);
        var fallback = roles[0] ?? GetComponent<SpriteRenderer>()?.Sprite;
        if (fallback is null) return;
        for (var c = 0; c < ClipNames.Length; c++)
        {
            var frames = new Sprite[FrameCount];
            for (var f = 0; f < FrameCount; f++) frames[f] = roles[Sequences[c][f] - '0'] ?? fallback;
            animator.Clips.Add(new SpriteClip(ClipNames[c], frames, fps));
        }
        animator.DefaultClipName = defaultClip;
    }
}

using System.Numerics;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>Small scene parts the canvas tests build by hand.</summary>
internal static class Parts
{
    public static readonly Color32 Red = new(220, 60, 50, 255);

    public static Sprite[] Frames(int n) =>
        Enumerable.Range(0, n).Select(i => Sprite.Create(new Texture2D(2, 2), new Vector2(0.5f, 0.5f), name: "f" + i)).ToArray();

    /// <summary>A child of the canvas root with a sprite and the clips given (the first is the default).</summary>
    public static GameObject Animated(this CanvasFixture f, string name, bool active = true, params (string Clip, int Frames, bool Loop)[] clips)
    {
        // The clips are read into the animator when the object wakes: fill them in first.
        var o = f.Child(name, active: false);
        o.AddComponent<SpriteRenderer>();
        if (clips.Length == 0) clips = [("idle", 3, true)];
        foreach (var (clip, frames, loop) in clips)
        {
            var c = o.AddComponent<AnimationClip>();
            c.ClipName = clip;
            c.Frames = Frames(frames);
            c.Loop = loop;
        }
        o.SetActive(active);
        return o;
    }

    public static SpriteAnimator Animator(this GameObject o) => AnimationClip.AnimatorOf(o)!;

    /// <summary>Saves a line image for each item named, so the canvas starts with them coloured.</summary>
    public static void Colour(this CanvasFixture f, params int[] items)
    {
        foreach (var k in items) f.Save(k, 1, Red);
    }

    public static bool Paused(this CanvasFixture f, GameObject o) =>
        f.Engine.Tweens.TweensOf(o) is { Count: > 0 } t && t.All(x => x.IsPaused);

    public static bool Running(this CanvasFixture f, GameObject o) =>
        f.Engine.Tweens.TweensOf(o) is { Count: > 0 } t && t.All(x => !x.IsPaused);

    /// <summary>The z angle in (-180, 180].</summary>
    public static float AngleZ(this Transform t) => Mathf.DeltaAngle(0f, t.EulerAngles.Z);

    /// <summary>A camera as the scenes have it, so taps reach colliders.</summary>
    public static void Camera(this CanvasFixture f)
    {
        var cam = f.Engine.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>().OrthographicSize = 3.84f;
    }
}

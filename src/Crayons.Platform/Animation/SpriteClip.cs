namespace Crayons.Platform;

/// <summary>A named frame animation: its sprites in order, frames per second, and whether it loops or plays once.</summary>
public sealed class SpriteClip
{
    public SpriteClip(string name, Sprite[] frames, float fps = 12f, bool loop = true)
    {
        Name = name;
        Frames = frames;
        Fps = fps;
        Loop = loop;
    }

    public string Name { get; }
    public Sprite[] Frames { get; }
    public float Fps { get; }

    /// <summary>True: starts over after the last frame. False: holds the last frame and reports completion.</summary>
    public bool Loop { get; }

    public int FrameCount => Frames.Length;

    /// <summary>Seconds for one pass through all frames.</summary>
    public float Length => Fps > 0f ? Frames.Length / Fps : 0f;
}

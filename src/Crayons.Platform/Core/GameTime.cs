namespace Crayons.Platform;

/// <summary>The game clock. The host advances it once per frame; nothing reads the wall clock.</summary>
public sealed class GameTime
{
    /// <summary>Seconds of game time since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of game time since the engine started, in double precision.</summary>
    public double TimeAsDouble { get; private set; }

    /// <summary>Seconds of game time since the engine started.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Frames completed so far; the first frame is frame 1 while it runs.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float delta)
    {
        if (delta < 0f || float.IsNaN(delta)) delta = 0f;
        DeltaTime = delta;
        TimeAsDouble += delta;
        FrameCount++;
    }
}

using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>
/// The four big snowflakes of a winter canvas: once the canvas is complete, a tap on one sets
/// it spinning, and every further tap reverses its spin and draws a new pace. Each flake knows
/// its number from the fifth character of its name ("snow2"); the directions start +, -, +, -.
/// </summary>
public sealed class SnowButtons
{
    public int snowInt1 = 1;
    public int snowInt2 = -1;
    public int snowInt3 = 1;
    public int snowInt4 = -1;

    /// <summary>
    /// The flake's number, 1 to 4, from the fifth character of its name; 0 for any other name
    /// (shorter, or another character there), which spins the same way at every tap.
    /// </summary>
    public static int NumberOf(string name) =>
        name.Length > 4 && name[4] is >= '1' and <= '4' ? name[4] - '0' : 0;

    /// <summary>A tap on the flake of this name: flips its direction and answers the angle of one loop.</summary>
    public float Tap(string name)
    {
        switch (NumberOf(name))
        {
            case 1: snowInt1 = -snowInt1; return snowInt1 * 360f;
            case 2: snowInt2 = -snowInt2; return snowInt2 * 360f;
            case 3: snowInt3 = -snowInt3; return snowInt3 * 360f;
            case 4: snowInt4 = -snowInt4; return snowInt4 * 360f;
            default: return 360f;
        }
    }

    /// <summary>Kills whatever turns the flake and starts its new spin: one loop of <see cref="Tap"/>'s angle every 7 to 10 s.</summary>
    public void Spin(Engine engine, GameObject flake)
    {
        var angle = Tap(flake.Name);
        engine.Tweens.Kill(flake);
        Motion.RotateBy(0f, 0f, angle).Over(7f, 10f).FullTurns().Restart().Start(engine, flake.Transform);
    }
}

namespace Crayons.Frame;

/// <summary>Start times of a staggered entrance of buttons, one step apart.</summary>
public sealed class ButtonAnimationSys
{
    private static readonly ButtonAnimationSys _instance = new();
    private readonly float animationDistance = 0.1f;

    private ButtonAnimationSys() { }

    public static ButtonAnimationSys getInstance() => _instance;

    public float AnimationDistance => animationDistance;

    /// <summary>When the <paramref name="currentNum"/>-th button (from 1) starts, the first at <paramref name="initTime"/>.</summary>
    public float getTime(float initTime, float currentNum) => (currentNum - 1f) * animationDistance + initTime;
}

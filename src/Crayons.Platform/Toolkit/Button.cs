namespace Crayons.Platform;

/// <summary>
/// A touch item that reports a finished tap as <see cref="Pressed"/>. While
/// <see cref="Disabled"/> it still takes touches on its collider (nothing behind it is hit) but
/// raises no event at all.
/// </summary>
public class Button : TouchItem
{
    public event Action<Button>? Pressed;
    [MessageName(nameof(MessageTarget))] public string? PressedMethod { get; set; }

    public bool Disabled { get; set; }

    public override bool AcceptsTouch => !Disabled;

    protected override void OnClick()
    {
        Raise(Pressed, "pressed");
        MessageBinding.Send(this, MessageTarget, PressedMethod);
    }
}

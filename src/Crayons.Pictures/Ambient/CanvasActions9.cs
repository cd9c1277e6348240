namespace Crayons.Pictures;

/// <summary>Canvas 9 on the assembly screen: item 2 bobs.</summary>
public sealed class CanvasActions9 : CanvasAmbient
{
    public override void playAll() => BobBy(Item(1), 0.3f, 1.3f);

    public override void pauseAll() => Pause(Item(1));

    public override void resumeAll() => Resume(Item(1));
}

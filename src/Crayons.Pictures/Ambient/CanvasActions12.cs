namespace Crayons.Pictures;

/// <summary>Canvas 12 on the assembly screen: item 5 bobs.</summary>
public sealed class CanvasActions12 : CanvasAmbient
{
    public override void playAll() => BobBy(Item(4), 0.3f, 2.3f);

    public override void pauseAll() => Pause(Item(4));

    public override void resumeAll() => Resume(Item(4));
}

namespace Crayons.Pictures;

/// <summary>Canvas 6 on the assembly screen: item 2 bobs gently and item 4 rises and sinks.</summary>
public sealed class CanvasActions6 : CanvasAmbient
{
    public override void playAll()
    {
        BobBy(Item(1), 0.3f, 1.5f, 2.6f);
        BobTo(Item(3), 2.61f, 3f);
    }

    public override void pauseAll() => Pause(Item(1), Item(3));

    public override void resumeAll() => Resume(Item(1), Item(3));
}

using Crayons.Platform;

namespace Crayons.Pictures;

/// <summary>Canvas 4 on the assembly screen: s1 turns one way and s2, s3 the other without pause; item 7 sways, and only it waits while an item is open.</summary>
public sealed class CanvasActions4 : CanvasAmbient
{
    public GameObject? s1, s2, s3;

    public override void playAll()
    {
        Turn(s1, -360f, Engine.Random.Range(3f, 5f));
        Turn(s2, 360f, Engine.Random.Range(3f, 5f));
        Turn(s3, 360f, Engine.Random.Range(3f, 5f));
        Sway(Item(6), -3f, 3f, 4f);
    }

    public override void pauseAll() => Pause(Item(6));

    public override void resumeAll() => Resume(Item(6));
}

namespace Crayons.Pictures;

/// <summary>Canvas 4 on the assembly screen: s1, s2 and s3 spin without pause and item 7 sways.</summary>
public sealed class CanvasActions4 : CanvasAmbient
{
    public Crayons.Platform.GameObject? s1;
    public Crayons.Platform.GameObject? s2;
    public Crayons.Platform.GameObject? s3;

    public override void playAll()
    {
        if (s1 is not null) Turn(s1, -360f, Engine.Random.Range(3f, 5f));
        if (s2 is not null) Turn(s2, 360f, Engine.Random.Range(3f, 5f));
        if (s3 is not null) Turn(s3, 360f, Engine.Random.Range(3f, 5f));
        Sway(Item(6), -3f, 3f, 4f);
    }

    public override void pauseAll() => Pause(Item(6));

    public override void resumeAll() => Resume(Item(6));
}

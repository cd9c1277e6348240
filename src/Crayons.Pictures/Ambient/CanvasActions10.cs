namespace Crayons.Pictures;

/// <summary>Canvas 10 on the assembly screen stands still: its script does nothing.</summary>
public sealed class CanvasActions10 : CanvasAmbient
{
    public override void init() { }
}

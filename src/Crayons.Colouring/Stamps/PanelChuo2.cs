using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The painting screen's stamp: shows the item score it is given.</summary>
public sealed class PanelChuo2 : ScoreStamp
{
    protected override float FlyInTime => 0.35f;
    protected override float ReturnTime => 0.2f;
    protected override float HoldTime => 1.1f;

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<PanelChuo2, string>(Messages.Init, (c, score) => c.init(score));
    }

    /// <summary>Shows <paramref name="score"/> exactly as given.</summary>
    public void init(string score) => Begin(UIadaptation.getOnly(), score ?? "");
}

using System.Globalization;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The assembly screen's stamp: shows 90 to 100 for the fraction of pieces placed.</summary>
public sealed class PanelChuo : ScoreStamp
{
    protected override float FlyInTime => 0.55f;
    protected override float ReturnTime => 0.4f;
    protected override float HoldTime => 2f;

    protected override void DeclareMessages(MessageTable t)
    {
        base.DeclareMessages(t);
        t.On<PanelChuo, float>(Messages.Init, (c, r) => c.init(r));
    }

    public void init(float r) => Begin(UIadaptation.ScreenScale_Base16_9, ScoreText(r));

    /// <summary>lerp(90, 100, r), r clamped to [0, 1], with no decimals and halves rounded up.</summary>
    public static string ScoreText(float r) =>
        MathF.Round(Mathf.Lerp(90f, 100f, r), MidpointRounding.AwayFromZero).ToString("F0", CultureInfo.InvariantCulture);
}

using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// The hand guide, once per installation at the first opening of an item: the hand taps one
/// piece (each tap on the hand steps that piece's hue), then after the second tap the piece
/// comes in front of the hand's touch mask and the hand shows the way to its slot; the first
/// accepted drop ends the guide. A drop up to 1 unit from the slot is accepted meanwhile.
/// </summary>
public partial class PanelTolmControl
{
    public GameObject? handGuide;
    public GameObject? handTarget;
    public int handClickTime;

    public const string HandPointSprite = "bb_guide_hand6";

    /// <summary>
    /// The guided piece draws above the other pieces (on "UI") and the paper, and under the
    /// hand: the pop-up layer, where the hand is drawn above it.
    /// </summary>
    public const string GuideLayer = "Popup";

    /// <summary>How far the guided piece comes forward, in front of the hand's mask.</summary>
    public const float GuideLift = 7.5f;

    public const float HandDepth = -7f, HandSpeed = 3f;

    private void SetUpGuide(GameObject item)
    {
        handTarget = item.Transform.Find("spread/piece" + Engine.Random.RangeInclusive(1, itemNum))?.GameObject;
        // nothing to show: no guide, or the back key would stay off for the whole opening
        if (handTarget is null || handInstantiate is null)
        {
            isGuide = false;
            return;
        }
        ADControl.getInstance().IsCanShowRest = false;
        var at = handTarget.Transform.Position;
        handGuide = Instantiate(handInstantiate, new Vector3(at.X + 0.4f, at.Y - 0.4f, HandDepth));
        foreach (var part in WithChildren(handTarget)) SetLayer(part, GuideLayer);
        if (handGuide.Transform.Find("mask")?.GameObject.GetComponent<TouchItem>() is { } mask) mask.Click += _ => onHandClick();
    }

    public void onHandClick()
    {
        var n = handClickTime;
        handClickTime++;
        if (n > 1 || handTarget is null) return;
        Sound().playTiny();
        StepHue(handTarget);
        if (handClickTime != 2 || !handGuide.IsAlive()) return;
        handGuide!.GetComponent<SpriteAnimator>()?.Stop();
        if (SpriteOf(handGuide) is { } sr) sr.SpriteName = HandPointSprite;
        var slot = currentItem is null ? null : SlotOf(currentItem, handTarget);
        var to = slot?.Transform.Position ?? handTarget.Transform.Position;
        Engine.Tweens.Move(handGuide.Transform, new Vector3(to.X, to.Y, HandDepth), HandSpeed).SetSpeedBased().SetLoops(-1, LoopType.Restart);
        var p = handTarget.Transform.LocalPosition;
        handTarget.Transform.LocalPosition = new Vector3(p.X, p.Y, p.Z - GuideLift);
    }

    /// <summary>The first accepted drop ends the guide; the piece goes back to its own depth.</summary>
    private void EndGuide(Flight flight)
    {
        var p = flight.Piece.Transform.Position;
        flight.Piece.Transform.Position = new Vector3(p.X, p.Y, p.Z + GuideLift);
        flight.PosSave += new Vector3(0f, 0f, GuideLift);
        currentPiecePosSave += new Vector3(0f, 0f, GuideLift);
        ADControl.getInstance().IsCanShowRest = true;
        isGuide = false;
        if (handGuide.IsAlive()) Destroy(handGuide!);
        handGuide = null;
    }
}

using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>Pieces: press, hold, hue steps, drops, flights, placement, the done sequence and the eye hint.</summary>
public partial class PanelTolmControl
{
    public const float TapSlack = 0.03f, DropReach = 0.6f, GuideDropReach = 1f, FlySpeed = 8f, ShrinkSpeed = 4f;
    public const int PressedOrder = 10;

    /// <summary>A piece on its way back or into its slot, with the place and scale it returns to.</summary>
    private sealed class Flight
    {
        public required GameObject Piece { get; init; }
        public required Vector3 PosSave { get; set; }
        public required Vector3 ScaleSave { get; init; }
        public required bool ToSlot { get; init; }
        public Tween? Move { get; set; }
    }

    private readonly List<Flight> flights = new();

    private Action<TouchItem>? downHandler, upHandler, clickHandler;

    private void HookPiece(GameObject piece, bool on)
    {
        if (piece.GetComponent<TouchItem>() is not { } ui) return;
        downHandler ??= u => onTouchDownPiece(u.GameObject);
        upHandler ??= u => onTouchUpPiece(u.GameObject);
        clickHandler ??= u => onTouchClickPiece(u.GameObject);
        if (on)
        {
            ui.Down += downHandler;
            ui.Release += upHandler;
            ui.Click += clickHandler;
        }
        else
        {
            ui.Down -= downHandler;
            ui.Release -= upHandler;
            ui.Click -= clickHandler;
        }
    }

    // A zoom-out under way owns the pieces: a finger lifted meanwhile places nothing.
    private bool PiecesLive => isScale && !isZoomingOut && currentItem is not null;

    public void onTouchDownPiece(GameObject piece)
    {
        if (!PiecesLive) return;
        onEye(false);
        AddOrder(piece, PressedOrder);
        piece.GetComponent<DragItem>()?.Press();
        currentPiece = piece;
        currentPiecePosSave = piece.Transform.Position;
        currentPieceScaleSave = piece.Transform.LocalScale;
        if (piece.Transform.LocalScale.X == 1f)
        {
            isHold = false;
            return;
        }
        var slot = SlotOf(currentItem!, piece);
        updateTargetPos = slot is null ? Flat(currentPiecePosSave) : Flat(slot.Transform.Position);
        updateDistance = Vector2.Distance(updateTargetPos, Flat(currentPiecePosSave)) - 1f;
        // picked up within one unit of its slot there is nothing to grow over
        isHold = slot is not null && updateDistance > 0f;
    }

    /// <summary>The held piece grows from its scattered scale to 1 as it nears its slot.</summary>
    private void UpdateHold()
    {
        if (!isHold || currentItem is null || currentPiece is null) return;
        currentPiece.Transform.LocalScale = HeldScale(currentPieceScaleSave, Vector2.Distance(Flat(currentPiece.Transform.Position), updateTargetPos), updateDistance);
    }

    /// <summary>The blend from the scale at the press (far) to 1 (within one unit of the slot).</summary>
    public static Vector3 HeldScale(Vector3 pressScale, float distance, float reach)
    {
        if (!(reach > 0f)) return pressScale;
        var t = Math.Clamp(1f - (distance - 1f) / reach, 0f, 1f);
        return pressScale + (Vector3.One - pressScale) * t;
    }

    /// <summary>A tap: a piece that hardly moved steps its hue.</summary>
    public void onTouchClickPiece(GameObject piece)
    {
        if (!PiecesLive) return;
        if (Vector2.Distance(Flat(piece.Transform.Position), Flat(currentPiecePosSave)) > TapSlack) return;
        Sound().playTiny();
        StepHue(piece);
    }

    private static void StepHue(GameObject piece)
    {
        foreach (var part in WithChildren(piece)) part.GetComponent<HEV>()?.onStep();
    }

    public void onTouchUpPiece(GameObject piece)
    {
        if (!PiecesLive) return;
        SetCollider(piece, false);
        piece.GetComponent<DragItem>()?.Release();
        if (SlotOf(currentItem!, piece) is not { } slot) return;
        var d = Distance2D(slot, piece);
        var mine = piece == currentPiece;
        var flight = new Flight
        {
            Piece = piece,
            PosSave = mine ? currentPiecePosSave : piece.Transform.Position,
            ScaleSave = mine ? currentPieceScaleSave : piece.Transform.LocalScale,
            ToSlot = d <= (isGuide ? GuideDropReach : DropReach),
        };
        flights.Add(flight);
        if (!flight.ToSlot)
        {
            flight.Move = Engine.Tweens.Move(piece.Transform, flight.PosSave, FlySpeed).SetSpeedBased().SetEase(Ease.OutQuad)
                .OnComplete(() => Landed(flight));
            if (isHold && mine)
            {
                isHold = false;
                Engine.Tweens.Scale(piece.Transform, flight.ScaleSave, ShrinkSpeed).SetSpeedBased();
            }
            return;
        }

        if (isGuide) EndGuide(flight);
        if (list.Count > 0)
        {
            // the first drop of this opening gives up the earlier assembly
            foreach (var old in list) Engine.Prefs.SetFloat(PieceKey(currentItemNum, old.Name), -1f);
            list.Clear();
        }
        var to = slot.Transform.Position;
        flight.Move = Engine.Tweens.Move(piece.Transform, new Vector3(to.X, to.Y, 0f), FlySpeed).SetSpeedBased().SetEase(Ease.OutQuad)
            .OnComplete(() => Landed(flight));
    }

    private void Landed(Flight flight)
    {
        flights.Remove(flight);
        if (flight.ToSlot) Place(flight, countIt: true);
        else FlownBack(flight);
    }

    private static void FlownBack(Flight flight)
    {
        AddOrder(flight.Piece, -PressedOrder);
        SetCollider(flight.Piece, true);
    }

    /// <summary>The piece lands: its slot shows it in the piece's hue, which is stored for the canvas.</summary>
    private void Place(Flight flight, bool countIt)
    {
        var piece = flight.Piece;
        var item = currentItem!;
        Sound().playTiny();
        if (piece == currentPiece) isHold = false;
        var hue = piece.GetComponent<HEV>()?.getHue() ?? 0f;
        Engine.Prefs.SetFloat(PieceKey(currentItemNum, piece.Name), hue);
        var slot = SlotOf(item, piece)!;
        slot.GetComponent<HEV>()?.change(hue);
        foreach (Transform c in slot.Transform.Children)
        {
            SetHue(c.GameObject, hue);
            ShowHev(c.GameObject, true);
        }
        ShowHev(slot, true);

        piece.SetActive(false);
        piece.Transform.Position = flight.PosSave;
        piece.Transform.LocalScale = flight.ScaleSave;
        AddOrder(piece, -PressedOrder);

        var at = slot.Transform.Position;
        if (findInstantiate is not null) Instantiate(findInstantiate, new Vector3(at.X, at.Y, 0f));
        isChangColorNum++;
        if (countIt && isChangColorNum == itemNum) onDone();
    }

    /// <summary>
    /// At the start of a zoom-out nothing of a piece may be left half done: a held piece goes back
    /// where it was picked up, a piece flying back arrives, and a piece flying into its slot is
    /// placed (without bringing the done button in).
    /// </summary>
    private void SettlePieces(GameObject item)
    {
        foreach (var flight in flights.ToArray())
        {
            flight.Move?.Kill();
            Engine.Tweens.Kill(flight.Piece.Transform);
            flights.Remove(flight);
            if (flight.ToSlot) Place(flight, countIt: false);
            else
            {
                flight.Piece.Transform.Position = flight.PosSave;
                flight.Piece.Transform.LocalScale = flight.ScaleSave;
                FlownBack(flight);
            }
        }
        if (currentPiece is { } held && held.GetComponent<DragItem>() is { IsDragging: true } drag && held.Transform.IsChildOf(item.Transform))
        {
            drag.Release();
            held.Transform.Position = currentPiecePosSave;
            held.Transform.LocalScale = currentPieceScaleSave;
            AddOrder(held, -PressedOrder);
            SetCollider(held, true);
        }
        isHold = false;
        currentPiece = null;
    }

    /// <summary>Every piece is placed: the sticker and done buttons come in, the done button pulses.</summary>
    public void onDone()
    {
        onEye(false);
        SlideX(buttonTiny, buttonTinySave.X, ButtonTime);
        if (buttonDone is not null)
        {
            var done = buttonDone;
            done.Transform.LocalScale = Vector3.One;
            SlideX(done, buttonDoneSave.X, ButtonTime)!.OnComplete(() =>
                Engine.Tweens.Scale(done.Transform, new Vector3(1.2f, 1.2f, 1f), ButtonTime).SetLoops(-1, LoopType.Yoyo));
        }
        if (RendererOf(paper) is { } pr) Engine.Tweens.Fade(pr, 0f, 0.3f);
    }

    /// <summary>The done button: the stamp with the share of shown slots, and the fireworks.</summary>
    public void onButtonDone()
    {
        if (currentItem is not { } item) return;
        Sound().playButton(0f);
        onEye(false);
        foreach (var slot in Slots(item))
            if (slot.ActiveSelf) isChangColorScore++;
        if (RendererOf(paper) is { } pr) Engine.Tweens.Fade(pr, 0f, ButtonTime);
        LockScreen.getInstance().lockAll();
        var score = PlacedShare(isChangColorScore, itemNum);
        if (scoreInstantiate is not null) Instantiate(scoreInstantiate).SendMessage(Messages.Init, score);
        else onChuoCallBack();
        isChangColorScore = 0;
        foreach (var fw in Fireworks()) fw.Play();
        SlideX(buttonDone, buttonDoneSave.X + 1.8f, ButtonTime);
    }

    /// <summary>Shown slots over pieces; an item without pieces counts as whole.</summary>
    public static float PlacedShare(int shown, int pieces) => pieces <= 0 ? 1f : (float)shown / pieces;

    public void onButtonEye()
    {
        Sound().playButton(0f);
        onEye(!isEye);
    }

    /// <summary>
    /// The eye hint shows the empty slots of the open item (the slot alone, without its
    /// children) and hides again the ones it showed.
    /// </summary>
    public void onEye(bool b)
    {
        if (b == isEye) return;
        isEye = b;
        if (currentItem is not { } item) return;
        foreach (var slot in Slots(item))
        {
            var hev = slot.GetComponent<HEV>();
            if (b) hev?.onSaveActivity();
            else hev?.onGetActivity();
        }
    }
}

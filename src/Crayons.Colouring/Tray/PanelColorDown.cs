using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// The pen tray: a strip of crayons with faces under the picture. It waits lowered in canvas view,
/// rises at zoom-in with the item's own colours on its first crayons and one of them picked, sends
/// the brush colour as "color", parks the picked crayon while the eraser or the reference colouring
/// is on, and goes down again at zoom-out.
/// </summary>
public sealed class PanelColorDown : Component
{
    /// <summary>The crayons in strip order, tagged "colorButton", each with a collider.</summary>
    public GameObject[] buttons = [];

    public bool[] isNormalColor = [];

    /// <summary>The picked crayon; the scene names the one picked at start.</summary>
    public GameObject? currentButton;

    /// <summary>The crayon parked while the eraser or the reference colouring is on.</summary>
    public GameObject? saveButton;

    public GameObject? panel_draw;

    /// <summary>A pointing hand on the picked crayon.</summary>
    public GameObject? hand;

    /// <summary>A star on the picked crayon's face.</summary>
    public GameObject? star;

    /// <summary>Tap effect.</summary>
    public ITemplate? touchTX;

    public float savePosY;

    /// <summary>Lowered: taps are ignored.</summary>
    public bool isLow = true;

    public float posY1 = -0.026f;
    public float posY2 = 0.38f;
    public float posY3 = -0.34f;

    public Vector2 v2;

    public const string TrayAreaName = "panel_downPen";
    public const string PenTag = "colorButton";
    public const float TapSlop = 10f;
    public const float PenSpacing = 0.93f;

    private bool pressArmed;

    protected override void DeclareMessages(MessageTable t)
    {
        t.On<PanelColorDown, bool>("onEraser", (c, f) => c.onEraser(f));
        t.On<PanelColorDown, bool>("onNormal", (c, f) => c.onNormal(f));
        t.On<PanelColorDown>("UIAlignmentAfter", c => c.UIAlignmentAfter());
    }

    protected override void Start()
    {
        Engine.Events.AddListener<List<Color>>(Messages.ItemToScale, onUp);
        Engine.Events.AddListener(Messages.ItemToNormal, onDown);
        UIAlignment();
        init();
    }

    private ScrollArea? Scroll => GetComponent<ScrollArea>();

    public void UIAlignment()
    {
        var f = 1f - (1f - UIadaptation.getOnly()) * 0.5f;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(f * s.X, f * s.Y, 1f);
        var xy = UIadaptation.getXY();
        if (Scroll is { } scroll) scroll.VisibleLength = xy.X >= xy.Y ? scroll.VisibleLength / f : scroll.VisibleLength * f;
        savePosY = Transform.LocalPosition.Y;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y - 2f, p.Z);
        if (GetComponent<ScreenAnchor>() is { } anchor) anchor.Enabled = false;
    }

    public void init()
    {
        star?.SetActive(false);
        if (hand?.GetComponent<Renderer>() is { } handRenderer) handRenderer.Enabled = false;
        isNormalColor = new bool[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var pen = buttons[i];
            IdleFace(pen);
            var mouth = Part(pen, "mouse");
            mouth?.GetComponent<SpriteAnimator>()?.Play("pt" + Rand(1, 3));
            if (mouth is not null)
            {
                mouth.SetSpriteScale(1f, 1f);
                mouth.Transform.LocalPosition = new Vector3(0f, -0.091f, 0f);
            }
            pen.Transform.LocalPosition = new Vector3(i * PenSpacing + 0.5f, posY1, -2f);
            pen.SetSpriteScale(0.25f, 0.25f);
            if (Part(pen, "mask") is { } mask)
            {
                mask.SetSpriteScale(1.05f, 1.05f);
                mask.Transform.LocalPosition = new Vector3(0.004f, 0.359f, 0f);
                SetRenderer(mask, false);
            }
            if (Part(pen, "s") is { } s) SetRenderer(s, false);
            if (Part(pen, "face") is { } face)
            {
                face.SetSpriteScale(1.25f, 1.25f);
                face.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);
            }
        }
        if (currentButton is not null)
        {
            var p = currentButton.Transform.LocalPosition;
            currentButton.Transform.LocalPosition = new Vector3(p.X, posY2, -2f);
            if (Animator(currentButton, "mouse") is { } mouth) mouth.PlayFromFrameOf(mouth.DefaultClipName, Rand(1, 30));
            SetMark(currentButton, true);
            HandOn(currentButton, restartWiggle: false);
            StarOn(currentButton);
        }
    }

    protected override void Update()
    {
        if (isLow) return;
        var input = Input;
        var screen = input.PointerPosition;
        if (input.PointerPressedThisFrame)
        {
            pressArmed = false;
            if (Physics.Raycast(Engine, screen, out var hit) && hit.GameObject.Name == TrayAreaName)
            {
                v2 = screen;
                pressArmed = true;
            }
        }
        if (input.PointerReleasedThisFrame)
        {
            // Only a press that began on the tray can pick: a lift over the tray after a touch elsewhere is no tap.
            var armed = pressArmed;
            pressArmed = false;
            if (!armed || Vector2.Distance(screen, v2) > TapSlop) return;
            foreach (var h in Physics.RaycastAll(Engine, screen))
            {
                if (h.GameObject.Tag != PenTag) continue;
                onPress(h.GameObject);
                break;
            }
        }
    }

    public void onPress(GameObject button)
    {
        if (currentButton is not null)
        {
            if (currentButton == button) return;
            var old = currentButton;
            Engine.Tweens.Kill(old.Transform);
            Engine.Tweens.LocalMoveY(old.Transform, posY1, 0.2f);
            if (old.Name != "buttonColor")
            {
                if (Animator(old, "face") is { } face)
                {
                    face.Resume();
                    face.Play("pt" + Rand(1, 3), Rand(1, 24));
                }
                Animator(old, "mouse")?.Play("pt" + Rand(1, 3));
            }
            SetMark(old, false);
        }
        AudioManagerScript.getInstance().playPenSmile();

        if (button.Name == "buttonColor")
        {
            // Nothing listens for this pen's event, and its tap ends with it.
            Engine.Events.Broadcast("normalColor");
            return;
        }

        Engine.Events.Broadcast(Messages.Color, PenColor(button));
        Engine.Tweens.Kill(button.Transform);
        Engine.Tweens.LocalMoveY(button.Transform, posY2, 0.2f).SetEase(Ease.OutBack);
        currentButton = button;
        Picked(button);
        HandOn(button, restartWiggle: false);
        StarOn(button);
        if (touchTX is not null)
        {
            var fx = Instantiate(touchTX, button.Transform.Position + new Vector3(0f, 1f, 0f));
            fx.Transform.LocalEulerAngles = button.Transform.LocalEulerAngles;
            Destroy(fx, 1f);
        }
        panel_draw?.SendMessage("eraserAndnormalOFF");

        foreach (var pen in buttons)
        {
            if (pen == currentButton) continue;
            Lower(pen);
        }
    }

    /// <summary>Zoom-in done: the tray rises with the item's colours on its first crayons and one of them picked.</summary>
    public void onUp(List<Color> list)
    {
        Scroll?.SetValueWithoutEvent(0f);
        isLow = false;
        Engine.Tweens.Kill(Transform);
        Engine.Tweens.LocalMoveY(Transform, savePosY, 0.5f).SetEase(Ease.OutBack);

        // A palette larger than the tray shows the colours the crayons can carry and no more.
        var count = Math.Min(list.Count, buttons.Length);
        if (buttons.Length == 0) return;
        var n = PickVisible(list, count);

        if (currentButton is not null)
        {
            var old = currentButton;
            Engine.Tweens.Kill(old.Transform);
            Engine.Tweens.LocalMoveY(old.Transform, posY1, 0.01f);
            Animator(old, "mouse")?.Play("pt" + Rand(1, 3));
            Animator(old, "face")?.Play("pt" + Rand(1, 3), Rand(1, 24));
            SetMark(old, false);
            hand?.SetActive(false);
            star?.SetActive(false);
            currentButton = null;
            saveButton = null;
        }

        var picked = buttons[n - 1];
        currentButton = picked;
        saveButton = null;
        Engine.Tweens.Kill(picked.Transform);
        var pp = picked.Transform.LocalPosition;
        picked.Transform.LocalPosition = new Vector3(pp.X, posY2, -2f);
        Picked(picked);
        HandOn(picked, restartWiggle: true);
        StarOn(picked);

        for (var i = 0; i < buttons.Length; i++)
        {
            var pen = buttons[i];
            if (i < count)
            {
                isNormalColor[i] = true;
                pen.SetSpriteColor(list[i]);
                if (Part(pen, "mask") is { } mask) mask.SetSpriteColor(list[i]);
            }
            else isNormalColor[i] = false;
            if (pen != picked)
            {
                var p = pen.Transform.LocalPosition;
                pen.Transform.LocalPosition = new Vector3(p.X, posY1, -2f);
            }
        }
        Engine.Events.Broadcast(Messages.Color, PenColor(picked));
    }

    /// <summary>Zoom-out: new idle faces and the tray goes down; the picked crayon stays raised.</summary>
    public void onDown()
    {
        foreach (var pen in buttons) IdleFace(pen);
        isLow = true;
        Engine.Tweens.Kill(Transform);
        Engine.Tweens.LocalMoveY(Transform, savePosY - 2f, 0.5f);
    }

    public void onEraser(bool flag)
    {
        if (flag) Park(resumeFace: true, hideStar: false);
        else Unpark();
    }

    public void onNormal(bool flag)
    {
        if (flag)
        {
            Park(resumeFace: false, hideStar: true);
            foreach (var pen in buttons)
            {
                Engine.Tweens.Kill(pen.Transform);
                var i = Array.IndexOf(buttons, pen);
                if (i < isNormalColor.Length && isNormalColor[i])
                {
                    Engine.Tweens.LocalMoveY(pen.Transform, posY2, 0.2f);
                    Animator(pen, "face")?.Play("tj");
                    Animator(pen, "mouse")?.Play("tj");
                }
                else Engine.Tweens.LocalMoveY(pen.Transform, posY3, 0.2f);
            }
        }
        else
        {
            if (Unpark() && currentButton is not null) StarOn(currentButton);
            foreach (var pen in buttons)
                if (pen != currentButton) Lower(pen);
        }
    }

    /// <summary>Nothing in the game calls this: the strip slides back to its own height.</summary>
    public void UIAlignmentAfter()
    {
        if (Scroll?.Content is { } content) Engine.Tweens.LocalMoveY(content, 0f, 1f).SetEase(Ease.OutBack);
    }

    /// <summary>The brush colour a crayon carries: its own sprite colour.</summary>
    public static Color PenColor(GameObject pen) => pen.GetComponent<SpriteRenderer>()?.Color ?? Color.White;

    private void Park(bool resumeFace, bool hideStar)
    {
        if (currentButton is null) return;
        var pen = currentButton;
        Engine.Tweens.Kill(pen.Transform);
        Engine.Tweens.LocalMoveY(pen.Transform, posY1, 0.2f);
        if (Animator(pen, "face") is { } face)
        {
            if (resumeFace) face.Resume();
            face.Play("pt" + Rand(1, 3), Rand(1, 24));
        }
        Animator(pen, "mouse")?.Play("pt" + Rand(1, 3));
        SetMark(pen, false);
        hand?.SetActive(false);
        if (hideStar) star?.SetActive(false);
        saveButton = pen;
        currentButton = null;
    }

    private bool Unpark()
    {
        if (saveButton is null) return false;
        var pen = saveButton;
        currentButton = pen;
        saveButton = null;
        Engine.Tweens.Kill(pen.Transform);
        Engine.Tweens.LocalMoveY(pen.Transform, posY2, 0.2f).SetEase(Ease.OutBack);
        Picked(pen);
        hand?.SetActive(true);
        return true;
    }

    /// <summary>A crayon back down among the others, idling unless it idles already.</summary>
    private void Lower(GameObject pen)
    {
        Engine.Tweens.Kill(pen.Transform);
        Engine.Tweens.LocalMoveY(pen.Transform, posY1, 0.2f);
        var mouth = Animator(pen, "mouse");
        if (mouth is not null && mouth.CurrentClipName.StartsWith("pt", StringComparison.Ordinal)) return;
        mouth?.Play("pt" + Rand(1, 3));
        Animator(pen, "face")?.Play("pt" + Rand(1, 3), Rand(1, 11));
    }

    /// <summary>An idle face: mostly a still one, sometimes one that blinks and glances.</summary>
    private void IdleFace(GameObject pen)
    {
        if (Animator(pen, "face") is not { } face) return;
        var a = Rand(1, 11);
        var b = Rand(1, 3);
        if (a >= 5)
        {
            face.Play("pt" + b, Rand(1, 17));
            face.Pause();
            face.SetFrame(Rand(1, 11));
        }
        else
        {
            face.Resume();
            face.Play("pt" + b, Rand(1, 24));
        }
    }

    private void Picked(GameObject pen)
    {
        if (Animator(pen, "face") is { } face)
        {
            face.Resume();
            face.Play("xz");
        }
        Animator(pen, "mouse")?.Play("xz");
        SetMark(pen, true);
    }

    private void HandOn(GameObject pen, bool restartWiggle)
    {
        if (hand is null) return;
        hand.SetActive(true);
        if (restartWiggle) Engine.Tweens.Kill(hand.Transform);
        hand.Transform.SetParent(pen.Transform, worldPositionStays: false);
        hand.Transform.LocalPosition = new Vector3(0.161f, 0.02f, 0f);
        if (restartWiggle || !Engine.Tweens.IsTweening(hand.Transform))
        {
            if (restartWiggle) hand.Transform.LocalEulerAngles = new Vector3(0f, 0f, -5f);
            Engine.Tweens.LocalRotate(hand.Transform, new Vector3(0f, 0f, 5f), 1f, RotateMode.Shortest).SetLoops(-1, LoopType.Yoyo);
        }
    }

    private void StarOn(GameObject pen)
    {
        if (star is null) return;
        var face = Part(pen, "face")?.Transform ?? pen.Transform;
        star.Transform.SetParent(face, worldPositionStays: false);
        star.Transform.LocalPosition = Vector3.Zero;
        star.Transform.LocalScale = Vector3.One;
        star.SetActive(true);
    }

    private void SetMark(GameObject pen, bool picked)
    {
        if (Part(pen, "s")?.GetComponent<SpriteRenderer>() is { } s && Engine.Assets.GetSprite(picked ? "pen3_2" : "pen3_1") is { } sprite)
            s.Sprite = sprite;
    }

    private int Rand(int min, int max) => Engine.Random.RangeInclusive(min, max);

    /// <summary>
    /// The crayon (from 1) picked at zoom-in: one of the first <paramref name="count"/> colours at
    /// random, among those that show on the sheet, so the first strokes never seem to do nothing;
    /// any of them when none does.
    /// </summary>
    private int PickVisible(List<Color> list, int count)
    {
        var visible = new List<int>(count);
        for (var i = 0; i < count; i++)
            if (SheetColour.IsVisible(list[i])) visible.Add(i + 1);
        return visible.Count == 0 ? Rand(1, Math.Max(1, count)) : visible[Rand(0, visible.Count - 1)];
    }

    private static GameObject? Part(GameObject pen, string name) => pen.Transform.Find(name)?.GameObject;

    private static SpriteAnimator? Animator(GameObject pen, string part) => Part(pen, part)?.GetComponent<SpriteAnimator>();

    private static void SetRenderer(GameObject o, bool on)
    {
        if (o.GetComponent<Renderer>() is { } r) r.Enabled = on;
    }
}

internal static class AnimatorExtensions
{
    /// <summary>Plays a clip by name from a frame; the default clip when the name is empty.</summary>
    public static void PlayFromFrameOf(this SpriteAnimator animator, string clip, int frame)
    {
        if (string.IsNullOrEmpty(clip)) animator.PlayFromFrame(frame);
        else animator.Play(clip, frame);
    }
}

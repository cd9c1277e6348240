/*
 * Turns the pointer into painting, item drags, sticker drags and taps, frame by frame. A press
 * stores its position and picks a target: a movable item in canvas view, or a line, the background
 * or a sticker in item view. Later frames paint while isHand is set, and start dragging a chosen
 * target once the pointer leaves the press position. A release ends the gesture, and in canvas
 * view a press and release on one spot zooms into the item there.
 */
using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>The painting screen's touch handling, every frame: touch-down, touch-up, then the stroke or a drag.</summary>
public partial class PanelDraw
{
    protected override void Update()
    {
        // a screen that has asked for its own exit (the back key, earlier in this frame) starts nothing more
        if (isNormal || Engine.Scenes.PendingLoad is not null) return;
        var input = Input;
        var screen = new Vector3(input.PointerPosition, 0f);
        var world = PointerWorld(screen);

        // Press goes before release: when both fall in one frame, touchUp compares with this
        // press's inputMouse and still sees a tap.
        if (input.PointerPressedThisFrame) touchDown(screen, world);
        if (input.PointerReleasedThisFrame) touchUp(screen);

        if (isHand)
        {
            if (paintFrame(world.XY())) return;
        }
        else if (isScroll && currentItem is not null)
        {
            var d = (screen - mouseSave) / 100f;
            var p = currentItem.Position;
            currentItem.Position = new Vector3(p.X + d.X, p.Y + d.Y, p.Z);
            mouseSave = screen;
        }

        if (isMove && moveItem.IsAlive())
        {
            var item = moveItem!.Transform;
            var v = world - moveCha;
            v.Z = item.Position.Z;
            // moveWidth holds its lower limit first, moveHeight its upper: with (-3, 3) and (2,
            // -2), a target of (5, -4) is held at (3, -2).
            if (v.X <= moveWidth.X) v.X = moveWidth.X;
            else if (v.X >= moveWidth.Y) v.X = moveWidth.Y;
            if (v.Y <= moveHeight.Y) v.Y = moveHeight.Y;
            else if (v.Y >= moveHeight.X) v.Y = moveHeight.X;
            moveV3 = v;
            item.Position = v;
        }
        else if (moveItem.IsAlive() && screen != inputMouse)
        {
            isMove = true;
            // The first frame off the press position only stores the grab offset, so the item does
            // not jump to the finger: pointer x 5 and item x 4 give 1, and a later pointer at 5.5
            // puts the item at 4.5.
            moveCha = world - moveItem!.Transform.Position;
        }

        if (isMoveTinyItem && tinyItem.IsAlive())
        {
            var t = tinyItem!.Transform;
            var v = world - moveCha;
            t.Position = new Vector3(v.X, v.Y, t.Position.Z);
        }
        else if (!isMoveTinyItem && tinyItem.IsAlive() && screen != inputMouse)
        {
            startStickerDrag(world);
        }
    }

    private Vector3 PointerWorld(Vector3 screen)
    {
        var cam = Engine.MainCamera;
        return cam is null ? Vector3.Zero : cam.ScreenToWorldPoint(screen);
    }

    private void touchDown(Vector3 screen, Vector3 world)
    {
        moveItem = null;
        isMove = false;
        isMoveTinyItem = false;
        tinyItem = null;
        inputMouse = screen;
        mouseSave = screen;
        touchPoint = world.XY();

        var hasHit = Physics.Raycast(Engine, screen.XY(), out var hit);
        if (!isPaint)
        {
            // While isCanMove is off no item is picked for dragging, though a tap can still zoom
            // in.
            if (hasHit && hit.GameObject.Tag == "item" && isCanMove
                && hit.Transform.Parent?.GameObject.GetComponent<ItemMove>() is { } mover)
            {
                moveItem = mover.GameObject;
                moveWidth = mover.width;
                moveHeight = mover.height;
            }
            return;
        }
        if (isScale) return;
        // While the score stamp shows, the touch lock is on: a stroke now would change the item after
        // its score was shown, so nothing under the lock starts one.
        if (LockScreen.getInstance().isLocking()) return;

        var hitName = hasHit ? hit.GameObject.Name : null;
        var start = touchDownPaint(touchPoint, hitName);
        // The target is a sticker already placed or the sticker button, which startStickerDrag
        // swaps for a new sticker.
        if (start == StrokeStart.Sticker || (start == StrokeStart.Control && hitName == StickerName)) tinyItem = hit.GameObject;
        else if (start == StrokeStart.Control && hitName == StickerButtonName) tinyItem = hit.GameObject;
    }

    private void touchUp(Vector3 screen)
    {
        isMoveTinyItem = false;
        isMove = false;
        moveItem = null;
        if (isPaint)
        {
            touchUpPaint();
            isScroll = false;
            if (tinyItem.IsAlive())
            {
                var button = buttonDone?.Transform.Position.XY() ?? new Vector2(float.MaxValue);
                if (Vector2.Distance(tinyItem!.Transform.Position.XY(), button) <= StickerReturnDistance)
                {
                    // The sticker button itself, pressed but not dragged, also gets here; it is
                    // not in tinyList, so Remove returns false and it is not destroyed.
                    if (tinyList.Remove(tinyItem)) Destroy(tinyItem);
                }
                else Sound().playTiny();
            }
            tinyItem = null;
            return;
        }
        // Exact equality: a single pixel of movement makes this a drag, not a tap.
        if (screen == inputMouse)
        {
            if (Physics.Raycast(Engine, screen.XY(), out var hit) && hit.GameObject.Tag == "item")
            {
                touchStart = Vector2.Zero;
                moveToScale(hit.GameObject);
            }
        }
        else
        {
            touchStart = Vector2.Zero;
            isHand = false;
        }
    }

    private void startStickerDrag(Vector3 world)
    {
        isMoveTinyItem = true;
        var t = tinyItem!.Transform;
        moveCha = world - t.Position;
        moveV3 = t.Position;
        if (tinyItem.Name != StickerButtonName || tinyInstantiate is null) return;

        ZorixControl.Statistics("sticker", "drag");
        Sound().playButton(0f);
        // Read before the button gets its next random picture below, so the new sticker shows the
        // one that was dragged out.
        var sprite = buttonDone?.GetComponent<SpriteRenderer>()?.Sprite;
        var sticker = Instantiate(tinyInstantiate, Transform);
        sticker.Transform.Position = moveV3;
        sticker.Transform.LocalScale = Vector3.One;
        if (sticker.GetComponent<SpriteRenderer>() is { } sr && sprite is not null) sr.Sprite = sprite;
        tinyList.Add(sticker);
        tinyItem = sticker;
        SetSprite(buttonDone, RandomSticker());
    }
}

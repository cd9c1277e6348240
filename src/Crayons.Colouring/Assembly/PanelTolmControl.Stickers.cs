using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// Stickers, once every piece of the open item is placed: a press on the sticker button and the
/// smallest movement pull a sticker off under the finger; a tap without movement offers another
/// sticker. A sticker let go on the button (within 1 unit) is taken back.
/// </summary>
public partial class PanelTolmControl
{
    public List<GameObject> tinyList = new();

    /// <summary>The sticker just pulled off the button and still held.</summary>
    public GameObject? tinyItem;

    public bool isHoldTiny;

    /// <summary>The sticker button is pressed and the pointer has not moved yet.</summary>
    public bool isTouchDownTiny;

    public Vector3 touchTinySave;
    public Vector3 tinyTouchv3;

    public const int MaxTiny = 50;
    public const float StickerReach = 1f;
    public const float StickerDepth = -2f;

    private Action<TouchItem>? stickerDown, stickerUp;

    private Vector2 PointerScreen => Input.PointerPosition;

    private Vector3 PointerWorld(float z)
    {
        var w = Engine.MainCamera?.ScreenToWorldPoint(new Vector3(PointerScreen, 0f)) ?? Vector3.Zero;
        return new Vector3(w.X, w.Y, z);
    }

    public void onTouchDownTiny()
    {
        touchTinySave = new Vector3(PointerScreen, 0f);
        isTouchDownTiny = true;
    }

    public void onTouchClickTiny()
    {
        if (PointerScreen != new Vector2(touchTinySave.X, touchTinySave.Y)) return;
        Sound().playTiny();
        isTouchDownTiny = false;
        NewStickerOnButton();
    }

    private void UpdateStickers()
    {
        if (isTouchDownTiny && PointerScreen != new Vector2(touchTinySave.X, touchTinySave.Y))
        {
            isTouchDownTiny = false;
            PullSticker();
        }
        if (isHoldTiny && tinyItem.IsAlive())
        {
            tinyItem!.Transform.Position = PointerWorld(StickerDepth);
            if (Input.PointerReleasedThisFrame)
            {
                isHoldTiny = false;
                LetGo(tinyItem);
                tinyItem = null;
            }
        }
    }

    private void PullSticker()
    {
        if (tinyInstantiate is null) return;
        tinyTouchv3 = PointerWorld(StickerDepth);
        var sticker = Instantiate(tinyInstantiate, tinyTouchv3);
        tinyItem = sticker;
        if (SpriteOf(sticker) is { } sr && SpriteOf(buttonTiny)?.Sprite is { } picture) sr.Sprite = picture;
        if (sticker.GetComponent<TouchItem>() is { } ui)
        {
            stickerDown ??= u => onTouchDownTinyMove(u.GameObject);
            stickerUp ??= u => onTouchUpTinyMove(u.GameObject);
            ui.Down += stickerDown;
            ui.Release += stickerUp;
        }
        sticker.Transform.LocalScale = Vector3.One;
        tinyList.Add(sticker);
        NewStickerOnButton();
        isHoldTiny = true;
    }

    public void onTouchDownTinyMove(GameObject sticker) => sticker.GetComponent<DragItem>()?.Press();

    public void onTouchUpTinyMove(GameObject sticker)
    {
        sticker.GetComponent<DragItem>()?.Release();
        tinyItem = null;
        isHoldTiny = false;
        LetGo(sticker);
    }

    /// <summary>A sticker let go: taken back on the button, else it stays with its squeak.</summary>
    private void LetGo(GameObject sticker)
    {
        if (buttonTiny is not null && Distance2D(sticker, buttonTiny) <= StickerReach)
        {
            tinyList.Remove(sticker);
            Unhook(sticker);
            Destroy(sticker);
            return;
        }
        Sound().playTiny();
    }

    private void NewStickerOnButton()
    {
        if (SpriteOf(buttonTiny) is { } sr) sr.SpriteName = "tiny" + Engine.Random.RangeInclusive(1, MaxTiny);
    }

    private void Unhook(GameObject sticker)
    {
        if (sticker.GetComponent<TouchItem>() is not { } ui) return;
        ui.Down -= stickerDown;
        ui.Release -= stickerUp;
    }

    /// <summary>The zoom-out takes every sticker away.</summary>
    private void ClearStickers()
    {
        foreach (var sticker in tinyList)
        {
            if (!sticker.IsAlive()) continue;
            Unhook(sticker);
            Destroy(sticker);
        }
        tinyList.Clear();
        tinyItem = null;
        isHoldTiny = false;
        isTouchDownTiny = false;
    }
}

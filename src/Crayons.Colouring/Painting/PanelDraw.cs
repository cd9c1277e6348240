using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// The painting screen. Split by concern: this file holds the stroke state, the brush steps are in
/// PanelDraw.Brush.cs, touch-down/stroke frame/touch-up in PanelDraw.Stroke.cs, the zooms in
/// PanelDraw.Zoom.cs and the saved line images in PanelDraw.Save.cs.
/// </summary>
public partial class PanelDraw : Component
{
    // ---- stroke ----

    /// <summary>A stroke is under way.</summary>
    public bool isHand;

    /// <summary>Index in <see cref="itemDataList"/> of the stroke's line; -1 for the background layer.</summary>
    public int currentCheckIndex = -1;

    /// <summary>The stroke's sub-region: the region-map pixel where it started.</summary>
    public Color32 currentCheckColor;

    /// <summary>The pointer in world space.</summary>
    public Vector2 touchPoint;

    /// <summary>The previous stroke point in texture pixels; (0, 0) means there is none yet.</summary>
    public Vector2 touchStart;

    public Vector2 touchEnd;

    /// <summary>How far the zoomed item stands from its zoomed rest position, taken at touch-down.</summary>
    public Vector2 v2CurrentItemPosMove;

    /// <summary>The crayon's colour, set by every "color" event.</summary>
    public Color currentColor = Color.White;

    public bool isEraser;

    /// <summary>The lines of the zoomed item, in line order.</summary>
    public List<ItemData> itemDataList = new();

    /// <summary>A brush step changed a line pixel of the zoomed item since zoom-in, painting or erasing.</summary>
    public bool isHaveColor;

    /// <summary>The item score, 60 to 100.</summary>
    public int currentPoint = 60;

    // ---- background layer ----

    /// <summary>The paintable background layer, 1152 x 768 pixels, with a box collider on in item view.</summary>
    public GameObject? bgPaint;

    public Texture2D? bgT2d;

    /// <summary>The background's pixels as they were when the screen started: eraser target and zoom-out restore.</summary>
    public Color32[] pixelsBG = [];

    public Vector2 bgP3;

    /// <summary>The background layer's size in pixels: the 1152 x 768 design screen.</summary>
    public const int BgWidth = 1152, BgHeight = 768;

    /// <summary>Hit names of the item view's own controls: a touch on one of them starts no stroke.</summary>
    public static readonly string[] ControlNames = ["back", "buttonNormalAll", "panel_downPen", "buttonDone", "tiny(Clone)", "buttonEraser"];

    /// <summary>Name of a sticker copy.</summary>
    public const string StickerName = "tiny(Clone)";

    /// <summary>Listener of the broadcast event "color".</summary>
    public void onChangeColor(Color color) => currentColor = color;
}

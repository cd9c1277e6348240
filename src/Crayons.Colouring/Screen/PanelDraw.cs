using System.Numerics;
using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// The painting screen. This file holds its state; the rest is split by concern, one file each:
/// PanelDraw.Start.cs (start, layout, the messages it answers), PanelDraw.Touch.cs (every frame's
/// touch: down, up, stroke or drag), PanelDraw.Stroke.cs (a stroke in item view: touch-down on a
/// line, each frame, touch-up), PanelDraw.Brush.cs (one brush step on a line or the sheet),
/// PanelDraw.Zoom.cs (zoom-in, the back action in item view, zoom-out), PanelDraw.Save.cs (saved
/// line images), PanelDraw.Tools.cs (eraser, reference colouring, sticker button),
/// PanelDraw.Leave.cs (leaving the screen, the video offer) and PanelDraw.Services.cs (sound).
/// </summary>
/// <remarks>
/// Which flags hold in which mode:
/// <code>
/// mode            isScale  isPaint  isHand           isEraser, isNormal
/// canvas view     false    false    false            false
/// zooming in      true     false    false            false
/// item view       false    true     while a stroke   as the child set them
/// zooming out     true     true     false            false
/// </code>
/// In normal mode (<see cref="isNormal"/>) the screen ignores touches. <see cref="isCanMove"/> holds
/// once the canvas is complete: in canvas view its items may be dragged.
/// </remarks>
public partial class PanelDraw : Component
{
    public const string HomeScene = "home";

    /// <summary>The 1152 x 768 design screen in pixels; the sheet's own picture is larger, to cover wide windows.</summary>
    public const int BgWidth = 1152, BgHeight = 768;

    /// <summary>Hit names of the item view's own controls: a touch on one of them starts no stroke.</summary>
    public static readonly string[] ControlNames = ["back", "buttonNormalAll", "panel_downPen", "buttonDone", "tiny(Clone)", "buttonEraser"];

    /// <summary>Name of a sticker copy.</summary>
    public const string StickerName = "tiny(Clone)";

    public const string StickerButtonName = "buttonDone";

    /// <summary>A sticker dropped this close to the sticker button goes back into it.</summary>
    public const float StickerReturnDistance = 0.5f;

    public const string NormalOffSprite = "ck_button_di2", NormalOnSprite = "ck_button_di3";

    public const float ZoomTime = 1f;
    private const float ButtonTime = 0.5f;
    private const float WiggleTime = 0.7f;

    // ---- set in the scene ----

    /// <summary>The canvas background; the canvas root's child "bg" when the scene sets none.</summary>
    public GameObject? bg;

    public GameObject? buttonMenu2, buttonBack, buttonNormalAll, buttonNormal, buttonEraser, buttonDone, buttonMore;

    /// <summary>The pen tray.</summary>
    public GameObject? panel_down;

    /// <summary>The paintable background layer (the sheet), 1152 x 768 pixels, with a box collider on in item view.</summary>
    public GameObject? bgPaint;

    /// <summary>Optional zoom factor per item (index k - 1); 0 or a missing entry means it is computed.</summary>
    public float[] itemScale = [];

    /// <summary>The score stamp, copied at the back action of an item view with paint.</summary>
    public ITemplate? scoreInstantiate;

    /// <summary>A short effect where a coloured item lands back.</summary>
    public ITemplate? colorInstantiate;

    /// <summary>Sticker template; its copies are named "tiny(Clone)".</summary>
    public ITemplate? tinyInstantiate;

    /// <summary>The video pop-up.</summary>
    public ITemplate? panelVideoInstantiate;

    /// <summary>Number of sticker pictures "tiny1".."tiny50".</summary>
    public int maxTinyNum = 50;

    // ---- the canvas ----

    /// <summary>The canvas root, which gets "pauseAll", "haveColor" and "noHaveColor".</summary>
    public GameObject? panel_action;

    /// <summary>Items carrying <see cref="ItemMove"/> may be dragged: the canvas is complete.</summary>
    public bool isCanMove;

    /// <summary>The automatic video offer has run on this visit.</summary>
    public bool isAutoShowVideo;

    /// <summary>Local positions of the back button and the normal-mode button when the screen started.</summary>
    public Vector3 buttonLeft, buttonLeft2;

    // ---- zoom ----

    /// <summary>A zoom tween runs.</summary>
    public bool isScale;

    /// <summary>Item view: from the end of zoom-in to the end of zoom-out.</summary>
    public bool isPaint;

    /// <summary>Normal mode: the reference colouring shows instead of the paint.</summary>
    public bool isNormal;

    /// <summary>The zoomed item.</summary>
    public Transform? currentItem;

    public Vector3 currentItemPos, currentItemRotation;

    /// <summary>k of the zoomed item "item"+k.</summary>
    public int currentItemNum;

    /// <summary>Sorting layer of each line's own renderer before zoom-in, in line order.</summary>
    public List<string> sortingLayerNameList = new();

    /// <summary>The lines of the zoomed item visited at zoom-in, in line order: the zoom-out restores these.</summary>
    private readonly List<Transform> zoomedLines = new();

    // ---- stroke ----

    /// <summary>A stroke is under way.</summary>
    public bool isHand;

    public bool isEraser;

    /// <summary>The crayon's colour, set by every "color" event.</summary>
    public Color currentColor = Color.White;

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

    /// <summary>The lines of the zoomed item, in line order.</summary>
    public List<ItemData> itemDataList = new();

    /// <summary>Each line's pixel origin marker "p3" (null for a line without one), in the order of <see cref="itemDataList"/>.</summary>
    private readonly List<Transform?> lineOrigins = new();

    /// <summary>Indices into <see cref="itemDataList"/> in the order a touch-down tries them: the line drawn on top first.</summary>
    private readonly List<int> strokeOrder = new();

    /// <summary>A brush step changed a line pixel of the zoomed item since zoom-in, painting or erasing.</summary>
    public bool isHaveColor;

    /// <summary>The item score, 60 to 100.</summary>
    public int currentPoint = 60;

    // ---- background layer ----

    public Texture2D? bgT2d;

    /// <summary>
    /// The background's pixels as they were when the screen started, the eraser's target: copied at the
    /// first stroke on it of an item view, let go at the zoom-out (which puts the layer back). Empty till then.
    /// </summary>
    public Color32[] pixelsBG = [];

    public Vector2 bgP3;

    /// <summary>World point to texel of the background layer, renewed at every touch-down.</summary>
    private Matrix3x2 bgToTexel = Matrix3x2.Identity;

    // ---- drags: stickers, and the items of a complete canvas ----

    /// <summary>Stickers placed in this item view.</summary>
    public List<GameObject> tinyList = new();

    /// <summary>The sticker, or the sticker button, under the finger since touch-down.</summary>
    public GameObject? tinyItem;

    public bool isMoveTinyItem;

    /// <summary>The movable item under the finger since touch-down.</summary>
    public GameObject? moveItem;

    public bool isMove;

    /// <summary>Grab offset: pointer (world) minus the dragged object's position, taken when a drag starts.</summary>
    public Vector3 moveCha;

    public Vector3 moveV3;

    /// <summary>The dragged item's bounds, copied from its <see cref="ItemMove"/>.</summary>
    public Vector2 moveWidth, moveHeight;

    /// <summary>Pointer in screen pixels at touch-down.</summary>
    public Vector3 inputMouse;

    /// <summary>Pointer in screen pixels of the previous frame, for the item scroll.</summary>
    public Vector3 mouseSave;

    /// <summary>Drags the zoomed item with the finger while set; nothing in the game sets it.</summary>
    public bool isScroll;

    /// <summary>Listener of the broadcast event "color".</summary>
    public void onChangeColor(Color color) => currentColor = color;
}

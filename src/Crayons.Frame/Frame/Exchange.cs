namespace Crayons.Frame;

/// <summary>Build variant, copied once at boot from the boot script.</summary>
public enum VERSION { V550_ORIGIN = 0, V550_AD = 1, V560 = 2 }

/// <summary>Clone variant, copied once at boot from the boot script.</summary>
public enum CLONE { ORIGIN = 0, QV1 = 1, QV2 = 2, QV3 = 3, QV4 = 4 }

/// <summary>State shared by every screen across scene loads. Nothing of it is saved.</summary>
public static class Exchange
{
    public static string CanvasName = "";
    public static string CanvasName2 = "";
    public static string CanvasDone = "";
    public static string MapName = "";
    public static int maxCanvasMap;
    public static string nextItemNum = "";
    public static float selectMapContentX;
    public static float selectMapContentX2;
    public static int bgSound;
    public static int effectSound;
    public static VERSION Version;
    public static CLONE clone;
    public static string all2ToB = "";

    static Exchange() => Reset();

    /// <summary>Back to the defaults of a fresh run (tests start every run from here).</summary>
    public static void Reset()
    {
        CanvasName = "Canvas0";
        CanvasName2 = "Canvas0";
        CanvasDone = "Canvas0";
        MapName = "map1";
        maxCanvasMap = 10;
        nextItemNum = "";
        selectMapContentX = -50000f;
        selectMapContentX2 = -50000f;
        bgSound = 1;
        effectSound = 1;
        Version = VERSION.V550_ORIGIN;
        clone = CLONE.ORIGIN;
        all2ToB = "crayons8";
    }
}

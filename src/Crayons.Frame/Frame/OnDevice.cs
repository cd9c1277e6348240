using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>Whether the game runs inside the host phone application (Android or iPhone).</summary>
internal static class OnDevice
{
    public static bool Is(Engine engine) => engine.Device.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>The screen turns only on Android; iPhone keeps its orientation.</summary>
    public static bool IsAndroid(Engine engine) => engine.Device.Platform == RuntimePlatform.Android;
}

/*
 * Sets up the scene that the toolkit tests share and turns world positions into pointer input. Its
 * camera shows 100 pixels to a unit at the default size, and objects are placed in world
 * coordinates. Disposing of the scene disposes of the host, and the engine with it.
 */
using System.Numerics;

namespace Crayons.Platform.Tests.Toolkit;

/// <summary>A headless host with a camera at z −10 showing 7.2 units of height.</summary>
internal sealed class ToolkitScene : IDisposable
{
    public ToolkitScene(int width = 1280, int height = 720, float orthoSize = 3.6f)
    {
        Host = new HeadlessHost(width, height);
        var cam = Engine.CreateObject("camera").AddComponent<Camera>();
        cam.OrthographicSize = orthoSize;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cam;
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Camera Camera { get; }

    public GameObject Box(string name, Vector3 position, Vector2 size, Transform? parent = null)
    {
        var o = Engine.CreateObject(name, parent);
        // Set after parenting and in world space, so the parent's own position does not shift the
        // box.
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        // With no thickness, the box is hit exactly at its object's z.
        c.Size = new Vector3(size, 0f);
        return o;
    }

    public T Item<T>(string name, Vector3 position, Vector2 size, Transform? parent = null) where T : TouchItem, new() =>
        Box(name, position, size, parent).AddComponent<T>();

    /// <summary>
    /// The camera is orthographic and looks along z, so the point also fits objects at other
    /// depths.
    /// </summary>
    public Vector2 Screen(float x, float y) => Host.ScreenOf(new Vector3(x, y, 0f));

    public void Tap(float worldX, float worldY)
    {
        var p = Screen(worldX, worldY);
        Host.Tap(p.X, p.Y);
    }

    public void Dispose() => Host.Dispose();
}

using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>
/// An assembly screen object with a canvas root carrying one ambient script and items "item"+k
/// beside it, on the fixed clock; objects the script names are made by the caller.
/// </summary>
public sealed class AmbientStage : IDisposable
{
    public AmbientStage(CanvasAmbient script, int items, int width = 1280, int height = 720, Action<AmbientStage>? setUp = null)
    {
        Exchange.Reset();
        Host = new HeadlessHost(width, height);
        Screen = Engine.CreateObject("PanelTolm");
        Root = Engine.CreateObject("CanvasActions", Screen.Transform);
        Items = Enumerable.Range(1, items).Select(k =>
        {
            var o = Engine.CreateObject("item" + k, Screen.Transform);
            o.Transform.LocalPosition = new Vector3(k, k * 0.5f, 0f);
            return o;
        }).ToArray();
        Root.AddComponent(script);
        Script = script;
        Script.itemGO = Items;
        setUp?.Invoke(this);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public GameObject Screen { get; }
    public GameObject Root { get; }
    public GameObject[] Items { get; }
    public CanvasAmbient Script { get; }

    public GameObject Make(string name, Vector3 at, Transform? parent = null)
    {
        var o = Engine.CreateObject(name, parent ?? Screen.Transform);
        o.Transform.LocalPosition = at;
        return o;
    }

    public void Send(string message) => Root.SendMessage(message);

    /// <summary>The duration the script drew for the first tween on the object.</summary>
    public float DurationOf(GameObject o) => Engine.Tweens.TweensOf(o).First().Duration;

    public void Dispose() => Host.Dispose();
}

/// <summary>Vectors equal within a distance.</summary>
internal sealed class Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}

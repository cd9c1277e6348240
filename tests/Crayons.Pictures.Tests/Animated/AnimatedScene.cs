using System.Numerics;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Pictures.Tests;

/// <summary>
/// One of the game's animated canvas scenes opened headless on the fixed clock, on the Android
/// gate so the reports reach a recording host, with some items already coloured (a saved line
/// image each) when it opens.
/// </summary>
public sealed class AnimatedScene : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "crayons-animated-" + Guid.NewGuid().ToString("N")[..10]);

    public AnimatedScene(int canvas, int[]? coloured = null, int width = 1152, int height = 768)
    {
        Canvas = canvas;
        if (coloured is { Length: > 0 })
        {
            // The saved images must have the size of their lines' textures: learn it from a first opening.
            using (var probe = GameScenes.Open(canvas, _data, width, height))
            {
                var c = GameScenes.Controller(probe, canvas);
                foreach (var k in coloured)
                {
                    var tex = c.itemGO![k - 1].Transform.Find("line1/draw")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Texture;
                    var path = LineImagesPath(k);
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    var red = Enumerable.Repeat(new Color32(220, 60, 50, 255), tex.Width * tex.Height).ToArray();
                    File.WriteAllBytes(path, Png.Encode(new Texture2D(tex.Width, tex.Height, red)));
                }
            }
        }
        World = GameScenes.Open(canvas, _data, width, height, RuntimePlatform.Android);
        Controller = GameScenes.Controller(World, canvas);
        Screen = Controller.Transform.Parent!.GameObject;
    }

    public int Canvas { get; }
    public TestWorld World { get; }
    public HeadlessHost Host => World.Host;
    public Engine Engine => World.Engine;
    public CanvasController Controller { get; }
    public GameObject Screen { get; }

    /// <summary>What the game sent the phone host, as "method(args)".</summary>
    public List<string> Sent => World.Fake.Sent().ToList();

    public GameObject Action(int i) => Controller.action![i];
    public GameObject Ultra(int i) => Controller.ultra![i];
    public GameObject Item(int k) => Controller.itemGO![k - 1];

    public void Send(string message, string? arg = null)
    {
        if (arg is null) Controller.SendMessage(message);
        else Controller.SendMessage(message, arg);
    }

    /// <summary>Colours every item that is not yet coloured, as the zoom-outs would.</summary>
    public void ColourAll()
    {
        for (var k = 1; k <= Controller.itemGO!.Length; k++) Send("haveColor", "item" + k);
    }

    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>The one tween on the object (running or paused).</summary>
    public Tween TweenOn(GameObject o) => Engine.Tweens.TweensOf(o).Single();

    public bool Moving(GameObject o) => Engine.Tweens.TweensOf(o).Any(t => !t.IsPaused);

    private string LineImagesPath(int item) => Crayons.Colouring.LineImages.ImagePath(_data, "Canvas" + Canvas, "item" + item, 1);

    public static void Near(float expected, float actual, float within = 0.02f) =>
        Assert.True(MathF.Abs(expected - actual) <= within, $"expected {expected}, got {actual}");

    /// <summary>Angles compared the short way round.</summary>
    public static void NearAngle(float expected, float actual, float within = 0.05f) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= within, $"expected angle {expected}, got {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float within = 0.002f) =>
        Assert.True(Vector3.Distance(expected, actual) <= within, $"expected {expected}, got {actual}");

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }
}

/*
 * Builds the whole scene in one call to Build: a camera, then a panel, a row of discs, a title and
 * a button, each an engine object with components added. After that only the button's Pressed
 * handler acts, and it changes the hue of the button's own disc.
 */
using System.Numerics;
using Crayons.Platform;

namespace Crayons.App;

/// <summary>
/// A small scene that shows the window works: a panel, crayon-coloured blobs (one of them
/// hue-shifted a step each tap), a title in Chinese, and a button that counts taps.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Build(Engine engine)
    {
        var cam = engine.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 3.6f;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.BackgroundColor = new Color(0.87f, 0.94f, 0.98f);

        var panel = engine.CreateObject("panel").AddComponent<SpriteRenderer>();
        panel.Sprite = Shapes.RoundedPanel("panel", new Color32(255, 250, 235), new Color32(59, 42, 32), 96, 24, 8);
        panel.Sliced = true;
        panel.Dimensions = new Vector2(1000f, 520f);
        panel.SortingLayerName = "Background";

        Color32[] palette = [new(135, 206, 235), new(124, 200, 110), new(255, 214, 80), new(250, 128, 114), new(255, 165, 79), new(190, 160, 220)];
        // Six discs 1.5 apart run from x = -3.75 to 3.75, centred on 0. Another colour in the
        // palette adds a disc on the right, so the start must move by -0.75 to keep the row
        // centred.
        for (var i = 0; i < palette.Length; i++)
        {
            var blob = engine.CreateObject("blob" + (i + 1)).AddComponent<SpriteRenderer>();
            blob.Sprite = Shapes.Circle("blob" + (i + 1), palette[i], new Color32(59, 42, 32), 120, 7);
            blob.Transform.Position = new Vector3(-3.75f + i * 1.5f, -0.4f, 0f);
        }

        var title = engine.CreateObject("title").AddComponent<TextMesh>();
        // The colour in the tag is 250, 128, 114, the same as the fourth disc.
        title.Text = "益智<color=#FA8072>小游戏</color>";
        title.FontSize = 72f;
        title.Color = new Color(0.23f, 0.16f, 0.13f);
        title.Transform.Position = new Vector3(0f, 1.6f, 0f);

        var button = engine.CreateObject("button");
        button.Transform.Position = new Vector3(0f, -2f, -1f);
        var look = button.AddComponent<SpriteRenderer>();
        look.Sprite = Shapes.Circle("button", new Color32(124, 200, 110), new Color32(59, 42, 32), 100, 7);
        look.Material.SetFloat(Material.Hue, 0f);
        button.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0f);
        var b = button.AddComponent<Button>();
        // Captured by the handler, so the count lasts between taps and starts at 0 with each
        // Build.
        var steps = 0;
        // Raised before use: the first tap sets 60, the second 120. The value is not wrapped here,
        // so the seventh sets 420.
        b.Pressed += _ => look.Material.SetFloat(Material.Hue, ++steps * 60f);
    }
}

using Crayons.App;
using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Window.Tests;

/// <summary>The game as the executable starts it: the boot scene, then the menu.</summary>
public class BootWindowTests
{
    private static Color32 Blend(Color under, Color over) => new(
        Color32.ToByte(under.r + (over.r - under.r) * over.a),
        Color32.ToByte(under.g + (over.g - under.g) * over.a),
        Color32.ToByte(under.b + (over.b - under.b) * over.a));

    [SkippableTheory]
    [InlineData("-1")]
    [InlineData("0")]
    public void The_game_boots_into_the_menu_three_tenths_of_a_second_after_start(string eyeMode)
    {
        using var w = new Window(1152, 768);
        w.Engine.Prefs.SetString("eye_mode", eyeMode);
        var setup = new GameSetup();
        // as the executable starts: the files are checked while the boot scene shows
        setup.Prepare().InstallCheckingBehind(w.Engine);
        Assert.Equal("boot", setup.FirstScene);
        w.Engine.Scenes.LoadNow(setup.FirstScene);

        Pixels shot = w.Capture();
        while (w.Engine.Time.Time < 0.28f) shot = w.Capture();
        Assert.Equal("boot", w.Engine.Scenes.ActiveSceneName);
        while (w.Engine.Time.Time < 0.34f) shot = w.Capture();
        Assert.Equal("menu", w.Engine.Scenes.ActiveSceneName);
        shot = w.Capture();

        // the menu's meadow fills the lower-left corner, under the tint when there is one
        Color grass = new Color32(0x8f, 0xd6, 0x94, 0xff);
        var expected = eyeMode == "-1" ? Blend(grass, Color.Clear) : Blend(grass, LockScreen.TintOf(0));
        Assert.True(Pixels.Near(expected, shot.At(5, 5), 3), $"corner {shot.At(5, 5)}, expected {expected}");
    }
}

using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>The components of the menu screens and pop-ups that scene and template files may name.</summary>
public static class ScreensComponents
{
    public static void Register(ComponentRegistry r)
    {
        r.Register<PressLook>();
        r.Register<PanelExit>();
        r.Register<PanelLoading>();
        r.Register<PanelVideo>();
        r.Register<PanelWxGames>();
        r.Register<PanelParent>();
        r.Register<PanelMenu>();
        r.Register<PanelHome>();
        r.Register<PanelPush>();
        r.Register<PanelPush2>();
        r.Register<PanelMenuPush>();
        r.Register<PanelXZ>();
        r.Register<PanelWX>();
    }
}

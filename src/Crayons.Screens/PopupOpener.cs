using Crayons.Frame;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// How every screen opens a pop-up: the banner goes, no rest reminder comes over the pop-up, the
/// facade is told one is up, then the template is copied. What the pop-up's answer does is each
/// screen's own (it sets the switches back as its screen needs).
/// </summary>
public static class PopupOpener
{
    public static GameObject Open(Component opener, ITemplate template)
    {
        var ads = ADControl.getInstance();
        ads.hideBanner(true);
        ads.IsCanShowRest = false;
        ads.IsShow = true;
        return opener.Instantiate(template);
    }
}

using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>The bridge receiver: the persistent component the host calls back by name.</summary>
public partial class ADControlInterface : Component
{
    /// <summary>Seconds between two full-video ticks.</summary>
    public const float FullVideoTickSeconds = 10f;

    private bool _fullVideoTicking;

    /// <summary>Starts the full-video tick: first 10 s from now, then every 10 s, for the rest of the run.</summary>
    public void startFullVideoAD()
    {
        if (_fullVideoTicking) return;
        _fullVideoTicking = true;
        StartCoroutine(FullVideoTicks());
    }

    private System.Collections.IEnumerator FullVideoTicks()
    {
        while (true)
        {
            yield return new WaitForSeconds(FullVideoTickSeconds);
            RepeatFullVideo();
        }
    }

    /// <summary>One tick: counts the time and shows a full video when it is due, allowed and ready.</summary>
    public void RepeatFullVideo()
    {
        var ad = ADControl.getInstance();
        if (!ad.IsShowFullVideo || ad.RepeatFullVideoCountMax <= 0) return;
        // saturate: a run of many years must not wrap the count back below the interval
        if (ad.RepeatFullVideoCount <= int.MaxValue - 10) ad.RepeatFullVideoCount += 10;
        if (!ad.IsCanShowFullVideo) return;
        if (ad.RepeatFullVideoCount >= ad.RepeatFullVideoCountMax && AndroidControl.IsFullVideoReady())
        {
            ad.RepeatFullVideoCount = 0;
            AndroidControl.ShowFullVideo();
        }
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes, as lower-case hexadecimal.</summary>
    public static string GetMD5HashFromString(string str)
    {
        try
        {
#pragma warning disable CA5351 // a short name for a text, not a protection
            return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(str)));
#pragma warning restore CA5351
        }
        catch (Exception ex)
        {
            throw new InvalidOperationException("GetMD5HashFromFile() fail,error:" + ex.Message, ex);
        }
    }
}

using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>The sound components that scene files may name.</summary>
public static class AudioComponents
{
    public static void Register(ComponentRegistry r)
    {
        ArgumentNullException.ThrowIfNull(r);
        r.Register<ItselfAudio>();
    }
}

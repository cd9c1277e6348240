using Crayons.Platform;

namespace Crayons.Frame;

/// <summary>Keeps its object alive for the whole run, from the boot scene on.</summary>
public sealed class PreLoad : Component
{
    protected override void Start() => Engine.DontDestroyOnLoad(GameObject);
}

/// <summary>Keeps its object alive for the whole run, from the boot scene on.</summary>
public sealed class Itself : Component
{
    protected override void Start() => Engine.DontDestroyOnLoad(GameObject);
}

/// <summary>Keeps the eye-care tint's object alive for the whole run.</summary>
public sealed class ItselfMask : Component
{
    protected override void Start() => Engine.DontDestroyOnLoad(GameObject);
}

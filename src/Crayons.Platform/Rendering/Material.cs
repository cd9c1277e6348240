namespace Crayons.Platform;

/// <summary>
/// A renderer's own material: a shader name and named float parameters. The hue-shift shader
/// reads "_Hue" (degrees, wrapping), "_Saturation" and "_Value" (offsets added in HSV space);
/// 0 everywhere is neutral. Every change bumps <see cref="Version"/> so drawing can cache.
/// </summary>
public sealed class Material
{
    public const string HueShiftShader = "HueShift";
    public const string Hue = "_Hue";
    public const string Saturation = "_Saturation";
    public const string Value = "_Value";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string shader = HueShiftShader) { Shader = shader; }

    public string Shader { get; }
    public int Version { get; private set; }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void SetFloat(string name, float value)
    {
        if (_floats.TryGetValue(name, out var old) && old.Equals(value)) return;
        _floats[name] = value;
        Version++;
    }

    /// <summary>True when the hue-shift parameters leave the colours as they are.</summary>
    public bool IsNeutral => Shader != HueShiftShader || HueShift.IsNeutral(GetFloat(Hue), GetFloat(Saturation), GetFloat(Value));
}

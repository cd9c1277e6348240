using Crayons.Platform;

namespace Crayons.Colouring;

/// <summary>
/// The hue of one sprite of the assembly screen (a piece, a slot or a child of either), set on
/// its renderer's own material. A hue step adds 60 degrees and never wraps: the number kept is
/// the number stored, so seven steps keep 420. The eye hint may show a hidden slot for a while;
/// <see cref="isActiveFlag"/> remembers that it was hidden.
/// </summary>
public class HEV : Component
{
    /// <summary>The hue last given to the sprite; 0 until set.</summary>
    public float step;

    /// <summary>The object was hidden and shows only because the eye hint is on.</summary>
    public bool isActiveFlag;

    public const float HueStep = 60f;

    /// <summary>One hue step.</summary>
    public void onStep()
    {
        step += HueStep;
        SetMaterial(Material.Hue, step);
    }

    public void change(float h)
    {
        step = h;
        SetMaterial(Material.Hue, h);
    }

    /// <summary>Hue, saturation and value at once; <see cref="step"/> stays.</summary>
    public void change(float h, float e, float v)
    {
        SetMaterial(Material.Hue, h);
        SetMaterial(Material.Saturation, e);
        SetMaterial(Material.Value, v);
    }

    /// <summary>The sprite's own colours again; <see cref="step"/> stays.</summary>
    public void normal() => change(0f, 0f, 0f);

    public float getHue() => step;

    public void SetActive(bool b)
    {
        GameObject.SetActive(b);
        isActiveFlag = false;
    }

    /// <summary>Eye hint on: a hidden object shows and is marked.</summary>
    public void onSaveActivity()
    {
        if (GameObject.ActiveSelf) return;
        isActiveFlag = true;
        GameObject.SetActive(true);
    }

    /// <summary>Eye hint off: a marked object hides again.</summary>
    public void onGetActivity()
    {
        if (!isActiveFlag) return;
        isActiveFlag = false;
        GameObject.SetActive(false);
    }

    // read the renderer at every call: the sprite may have been changed or replaced meanwhile
    protected void SetMaterial(string name, float value)
    {
        if (GetComponent<Renderer>() is { } r) r.Material.SetFloat(name, value);
    }
}

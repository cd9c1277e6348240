using System.Numerics;
using Crayons.Platform;

namespace Crayons.Screens;

/// <summary>
/// Shows a button as pressed: while a finger holds its touch item the object shrinks a little,
/// and it comes back when the finger lifts, so a child sees the tap land.
/// </summary>
public sealed class PressLook : Component
{
    public float PressedScale { get; set; } = 0.9f;

    private TouchItem? _item;
    private Vector3 _rest;
    private bool _down;

    protected override void Start() => _item = GetComponent<TouchItem>();

    protected override void LateUpdate()
    {
        var down = _item.IsAlive() && _item!.IsPressed;
        if (down == _down) return;
        _down = down;
        if (down)
        {
            _rest = Transform.LocalScale;
            Transform.LocalScale = new Vector3(_rest.X * PressedScale, _rest.Y * PressedScale, _rest.Z);
        }
        else Transform.LocalScale = _rest;
    }

    protected override void OnDisable()
    {
        if (!_down) return;
        _down = false;
        Transform.LocalScale = _rest;
    }
}

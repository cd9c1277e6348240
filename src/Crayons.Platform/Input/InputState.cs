using System.Numerics;

namespace Crayons.Platform;

public enum Key { None, Escape, A, Space, Enter, Left, Right, Up, Down, F1, F2, F12 }

public enum InputEventKind { PointerDown, PointerMove, PointerUp, KeyDown }

public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = Key.None);

/// <summary>
/// The child's finger (mouse, touchpad or touch screen) and the keys, as the game sees them in a
/// frame. The host queues events as they arrive; each frame takes them in order but shows at most
/// one press and one release of the pointer, so a press and a release that arrive together still
/// make a tap: the press in one frame, the release in the next. Positions are screen pixels
/// counted from the lower-left corner.
/// </summary>
public sealed class InputState
{
    private readonly Queue<InputEvent> _queue = new();
    private readonly HashSet<Key> _keysDown = new();

    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    public void Enqueue(InputEvent e) => _queue.Enqueue(e);
    public void PointerDown(Vector2 screen) => _queue.Enqueue(new InputEvent(InputEventKind.PointerDown, screen));
    public void PointerMove(Vector2 screen) => _queue.Enqueue(new InputEvent(InputEventKind.PointerMove, screen));
    public void PointerUp(Vector2 screen) => _queue.Enqueue(new InputEvent(InputEventKind.PointerUp, screen));
    public void KeyDown(Key key) => _queue.Enqueue(new InputEvent(InputEventKind.KeyDown, default, key));

    public int PendingEvents => _queue.Count;

    internal void BeginFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        _keysDown.Clear();
        var transitioned = false;
        while (_queue.Count > 0)
        {
            var e = _queue.Peek();
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    if (PointerHeld) { _queue.Dequeue(); PointerPosition = e.Position; continue; }
                    if (transitioned) return;
                    _queue.Dequeue();
                    PointerPosition = e.Position;
                    PointerHeld = true;
                    PointerPressedThisFrame = true;
                    transitioned = true;
                    break;
                case InputEventKind.PointerUp:
                    if (!PointerHeld) { _queue.Dequeue(); continue; }
                    if (transitioned) return;
                    _queue.Dequeue();
                    PointerPosition = e.Position;
                    PointerHeld = false;
                    PointerReleasedThisFrame = true;
                    transitioned = true;
                    break;
                case InputEventKind.PointerMove:
                    // moves after this frame's press or release wait, so the tap lands where it was made
                    if (transitioned) return;
                    _queue.Dequeue();
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.KeyDown:
                    _queue.Dequeue();
                    _keysDown.Add(e.Key);
                    break;
            }
        }
    }
}

using System.Numerics;

namespace TileCascade.Engine;

/// <summary>
/// The input of the current frame. A host (the window, a script player, a test) writes the raw state
/// with the Set… methods before a frame; at the frame's input phase the scene latches it, so that
/// "pressed this frame" and "released this frame" hold for exactly one frame.
/// </summary>
/// <remarks>Screen positions are in pixels with the origin at the window's top-left corner, y down.</remarks>
public sealed class Input
{
    const int ButtonCount = 3;

    readonly bool[] rawButtons = new bool[ButtonCount];
    readonly bool[] held = new bool[ButtonCount];
    readonly bool[] wasHeld = new bool[ButtonCount];
    readonly HashSet<Key> rawKeysPressed = [];
    readonly HashSet<Key> keysPressed = [];
    readonly HashSet<Key> rawKeysHeld = [];
    readonly HashSet<Key> keysHeld = [];
    readonly List<Touch> rawTouches = [];
    readonly List<Touch> touches = [];
    Vector2 rawMouse;

    public Vector2 MousePosition { get; private set; }

    public int TouchCount => touches.Count;

    public Touch GetTouch(int index) => touches[index];

    /// <summary>Held this frame (0 left, 1 right, 2 middle).</summary>
    public bool GetMouseButton(int button) => held[button];

    public bool GetMouseButtonDown(int button) => held[button] && !wasHeld[button];

    public bool GetMouseButtonUp(int button) => !held[button] && wasHeld[button];

    public bool GetKeyDown(Key key) => keysPressed.Contains(key);

    public bool GetKey(Key key) => keysHeld.Contains(key);

    /// <summary>
    /// Whether a script plays the input (set by <see cref="Scripting.ScriptPlayer"/> while it plays):
    /// whatever would wait for a person's press waits for the script's, as it did for the person the
    /// script was recorded from.
    /// </summary>
    public bool Scripted { get; set; }

    // ---- written by the host ----

    public void SetMousePosition(Vector2 position) => rawMouse = position;

    public void SetMouseButton(int button, bool down) => rawButtons[button] = down;

    /// <summary>Reports a key pressed since the last frame; it reads as pressed for the next frame only.</summary>
    public void PressKey(Key key) => rawKeysPressed.Add(key);

    public void SetKeyHeld(Key key, bool down)
    {
        if (down)
            rawKeysHeld.Add(key);
        else
            rawKeysHeld.Remove(key);
    }

    /// <summary>Replaces the touches of the next frame; the desktop reports none (the mouse is the finger).</summary>
    public void SetTouches(IEnumerable<Touch> current)
    {
        rawTouches.Clear();
        rawTouches.AddRange(current);
    }

    internal void Latch()
    {
        MousePosition = rawMouse;
        for (int i = 0; i < ButtonCount; i++)
        {
            wasHeld[i] = held[i];
            held[i] = rawButtons[i];
        }
        keysPressed.Clear();
        foreach (Key k in rawKeysPressed)
            keysPressed.Add(k);
        rawKeysPressed.Clear();
        keysHeld.Clear();
        foreach (Key k in rawKeysHeld)
            keysHeld.Add(k);
        touches.Clear();
        touches.AddRange(rawTouches);
        // A touch that began or ended is reported once; afterwards it is stationary or gone.
        for (int i = rawTouches.Count - 1; i >= 0; i--)
        {
            Touch t = rawTouches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                rawTouches.RemoveAt(i);
            else if (t.Phase is TouchPhase.Began or TouchPhase.Moved)
                rawTouches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>The keys the game and its tools read.</summary>
public enum Key
{
    None,
    Space,
    Escape,
    Enter,
    Tab,
    Backspace,
    Left,
    Right,
    Up,
    Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

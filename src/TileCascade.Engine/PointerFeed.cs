using System.Numerics;

namespace TileCascade.Engine;

/// <summary>
/// A real mouse as the game's ticks get it. A frame that holds several ticks spreads the
/// pointer's way between them, so that a slow frame's stroke keeps a sample a tick; a press lands
/// where it was made; a press seen in a frame that ran no tick, or released before the next tick,
/// still reaches the next tick.
/// </summary>
public sealed class PointerFeed(int buttons)
{
    // The mouse as read this frame and as the last tick had it.
    Vector2 mouse, mouseAtLastTick;
    readonly bool[] buttonsDown = new bool[buttons];
    readonly bool[] pressedSinceTick = new bool[buttons];
    bool pressedThisFrame;

    /// <summary>The mouse as a frame reads it: where it is, and for each button whether it is down and whether it went down since the last frame.</summary>
    public void Read(Vector2 position, ReadOnlySpan<bool> down, ReadOnlySpan<bool> pressed)
    {
        mouse = position;
        pressedThisFrame = false;
        for (int i = 0; i < buttonsDown.Length; i++)
        {
            buttonsDown[i] = down[i];
            if (pressed[i])
            {
                pressedSinceTick[i] = true;
                pressedThisFrame = true;
            }
        }
    }

    /// <summary>Writes tick <paramref name="tick"/> of <paramref name="ticks"/> this frame's pointer into <paramref name="input"/>.</summary>
    public void Write(Input input, int tick, int ticks)
    {
        input.SetMousePosition(pressedThisFrame ? mouse : Vector2.Lerp(mouseAtLastTick, mouse, (tick + 1f) / ticks));
        for (int i = 0; i < buttonsDown.Length; i++)
        {
            input.SetMouseButton(i, buttonsDown[i] || pressedSinceTick[i]);
            pressedSinceTick[i] = false;
        }
        if (tick == ticks - 1)
            mouseAtLastTick = mouse;
    }

    /// <summary>
    /// A tick the player's hand does not reach (a script or the autoplayer has the pointer): the pointer
    /// they get back starts where the mouse is, with no press left over.
    /// </summary>
    public void Idle()
    {
        mouseAtLastTick = mouse;
        Array.Clear(pressedSinceTick);
    }
}

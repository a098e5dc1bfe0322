namespace TileCascade.Engine;

/// <summary>
/// Turns the host's frames, of whatever length, into ticks of one fixed length: a slow frame runs
/// several ticks, a fast one may run none. A tick is one <see cref="Scene.Step"/>, so everything the
/// game does per frame (stroke samples, timers, routines, the autoplayer's decisions) happens the same
/// number of times, in the same order, at 20 or at 144 frames a second; only the drawing follows
/// the host's frames.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Real seconds in one tick.</summary>
    public const float TICK = 1f / 60f;

    /// <summary>
    /// The most real time one frame may catch up. A longer frame (a stall: a debugger break, the window
    /// dragged, a slow disk) is cut to this, so the game pauses for the rest instead of racing
    /// through dozens of ticks unseen. Cutting time changes nothing a run decides, only when it is seen.
    /// </summary>
    public const float MAX_FRAME = 0.25f;

    // Ticks are whole; a frame's remainder waits here for the next one. Kept in ticks rather than
    // seconds so that a frame of exactly one tick (the 60 fps case) never rounds to none.
    double owed;

    /// <summary>The ticks a frame of <paramref name="realDelta"/> seconds holds, counting what earlier frames left over.</summary>
    public int Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta <= 0)
            return 0;
        owed += Math.Min(realDelta, MAX_FRAME) / (double)TICK;
        // A frame a hair shorter than its ticks (1/30 s read as 0.0333333) still runs them.
        int ticks = (int)Math.Floor(owed + 1e-6);
        owed = Math.Max(0, owed - ticks);
        return ticks;
    }
}

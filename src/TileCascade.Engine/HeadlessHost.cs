namespace TileCascade.Engine;

/// <summary>
/// Runs frames with no window on a virtual clock: every frame lasts exactly the same time, however
/// fast the machine gets through it. The desktop's headless mode and the tests share it.
/// </summary>
public static class HeadlessHost
{
    public const float DELTA = 1f / 60f;

    /// <summary>Calls <paramref name="frame"/> with the frame's length until <paramref name="frames"/> have run (null: no limit) or <paramref name="stop"/> is cancelled.</summary>
    /// <returns>How many frames ran.</returns>
    public static int Run(Action<float> frame, int? frames, float delta = DELTA, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frames < 1)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "At least one frame, or null for no limit.");
        int count = 0;
        while (count != frames && !stop.IsCancellationRequested)
        {
            frame(delta);
            count++;
        }
        return count;
    }
}

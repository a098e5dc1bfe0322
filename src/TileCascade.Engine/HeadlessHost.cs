namespace TileCascade.Engine;

/// <summary>
/// Runs frames with no window on a virtual clock: every frame lasts the same time, however fast the
/// machine gets through it. The desktop's headless mode, the tools and the tests share it.
/// </summary>
public static class HeadlessHost
{
    public const int FPS = 60;

    /// <summary>The length of an injected stall: a frame as long as a hiccup on a slow machine.</summary>
    public const float STALL = 0.5f;

    /// <summary>Calls <paramref name="frame"/> with each frame's length until <paramref name="frames"/> have run (null: no limit) or <paramref name="stop"/> is cancelled.</summary>
    /// <returns>How many frames ran.</returns>
    public static int Run(Action<float> frame, int? frames, VirtualFrames clock = default, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frames < 1)
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "At least one frame, or null for no limit.");
        int count = 0;
        while (count != frames && !stop.IsCancellationRequested)
            frame(clock.Length(++count));
        return count;
    }
}

/// <summary>
/// The frames a headless run pretends to get: <see cref="Fps"/> a second (0, the default, is
/// <see cref="HeadlessHost.FPS"/>), and when <see cref="StallEvery"/> is above 0, every that many
/// frames one long stall instead.
/// </summary>
public readonly record struct VirtualFrames(int Fps, int StallEvery = 0)
{
    public const int MAX_FPS = 1000;

    /// <summary>The length in seconds of frame <paramref name="frame"/>, counted from 1.</summary>
    public float Length(int frame) =>
        StallEvery > 0 && frame % StallEvery == 0 ? HeadlessHost.STALL : 1f / (Fps > 0 ? Math.Min(Fps, MAX_FPS) : HeadlessHost.FPS);
}

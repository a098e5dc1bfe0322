using System.Diagnostics;
using System.Globalization;
using TileCascade.Engine;

namespace TileCascade.Desktop;

/// <summary>
/// Times the window's frames for <c>--bench frame</c>: the whole frame, the drawing in it (from the
/// first draw call to the end of the buffer swap, where a software renderer does most of its work)
/// and the rest, which is the game's own logic and input.
/// </summary>
public sealed class FrameMeter(int warmUp = 0)
{
    readonly List<double> frames = [];
    readonly List<double> draws = [];
    readonly List<double> logic = [];
    readonly List<double> calls = [];
    readonly List<double> triangles = [];
    long frameStart;
    long drawStart;
    double drawMs;
    int frameCalls;
    long frameTriangles;

    int seen;

    /// <summary>The game's seconds in one timed frame, whole ticks.</summary>
    public float Step { get; init; } = FrameClock.TICK;

    /// <summary>Checked after each frame: the host stops when it holds.</summary>
    public Func<bool>? StopWhen { get; set; }

    /// <summary>Called by the host after each timed frame, with the frame's number from 1; what it draws is not timed here.</summary>
    public Action<int>? AfterFrame { get; set; }

    public bool Done => StopWhen?.Invoke() == true;

    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        drawMs = 0;
        frameCalls = 0;
        frameTriangles = 0;
    }

    public void BeginDraw() => drawStart = Stopwatch.GetTimestamp();

    /// <summary>Ends the drawing, which made <paramref name="drawCalls"/> draw calls of <paramref name="drawTriangles"/> triangles.</summary>
    public void EndDraw(int drawCalls, long drawTriangles)
    {
        drawMs += Stopwatch.GetElapsedTime(drawStart).TotalMilliseconds;
        frameCalls += drawCalls;
        frameTriangles += drawTriangles;
    }

    public void EndFrame()
    {
        double total = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        if (++seen <= warmUp)
            return;
        frames.Add(total);
        draws.Add(drawMs);
        logic.Add(total - drawMs);
        calls.Add(frameCalls);
        triangles.Add(frameTriangles);
    }

    public double FrameMedian => Percentile(frames, 0.5);

    /// <summary>One line of figures; <paramref name="label"/> (such as "chain=1000 ") goes first.</summary>
    public string Report(string label = "") => string.Create(CultureInfo.InvariantCulture,
        $"{label}frames={frames.Count} frame_ms_median={Percentile(frames, 0.5):0.00} frame_ms_p99={Percentile(frames, 0.99):0.00} draw_ms_median={Percentile(draws, 0.5):0.00} logic_ms_median={Percentile(logic, 0.5):0.00} draw_calls_median={Percentile(calls, 0.5):0} triangles_median={Percentile(triangles, 0.5):0}");

    /// <summary>The nearest-rank percentile; 0 for no values.</summary>
    public static double Percentile(IReadOnlyList<double> values, double fraction)
    {
        if (values.Count == 0)
            return 0;
        double[] sorted = [.. values];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}

using System.Globalization;
using TileCascade.Engine;
using TileCascade.Progress;
using TileCascade.Tools.Benches;

namespace TileCascade.Desktop;

/// <summary>
/// <c>--bench frame</c>: the window's frames timed, unthrottled and with a fixed step so that
/// every run plays the same frames. First the autoplayer plays the first levels from a fresh
/// profile; then a chain of a thousand dominoes topples on the sandbox's ground, followed by the
/// camera. The first frames (uploads, compiling shaders) are left out of the figures. Between the
/// levels' frames a bare raylib scene is timed in the same window, and the levels' median frame is
/// printed as a multiple of its one, a figure that holds on a machine whose load swings.
/// </summary>
public static class FrameBench
{
    const int LEVELS = 3;
    const int CHAIN = 1000;
    const int WARM_UP = 30;
    const int BARE_FRAMES = 600;
    // A bare frame follows every this many of the levels' frames (about 2200 of them).
    const int BARE_EVERY = 3;
    // The game plays three ticks a drawn frame, a machine drawing 20 frames a second (one the game
    // must play well on): the same ticks as at 60, in a third of the frames, so that the bench is
    // over in a minute or two, and each frame still draws all there is to draw.
    const float STEP = 3 * FrameClock.TICK;
    const int MAX_FRAMES = 20 * 150;
    // The chain's case ends this many frames (two seconds) after no more dominoes have fallen.
    const int SETTLED_FRAMES = 40;

    public static int Run(TextWriter output)
    {
        string dir = Directory.CreateTempSubdirectory("tile-cascade-").FullName;
        try
        {
            int status = Levels(Path.Combine(dir, "levels"), output);
            return status != 0 ? status : Chain(Path.Combine(dir, "chain"), output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The levels, with a frame of the bare scene after every few of the game's (and the rest of its
    /// frames after them), so that both are timed through the same swings of the machine's load.
    /// </summary>
    static int Levels(string dir, TextWriter output)
    {
        var meter = new FrameMeter(WARM_UP) { Step = STEP };
        var bareMeter = new FrameMeter(WARM_UP);
        int status, level = 0, bareFrames = 0;
        using (GameApp app = GameApp.Start(new GameOptions(dir)))
        {
            using DesktopWindow window = DesktopWindow.Open() ?? throw new InvalidOperationException("no window could be opened");
            using var bare = new BareScene();
            var host = new WindowHost(app, window, new HostOptions { Autoplay = true, Frames = MAX_FRAMES }, CancellationToken.None, meter);
            meter.AfterFrame = frame =>
            {
                if (frame % BARE_EVERY == 0 && bareFrames < WARM_UP + BARE_FRAMES)
                {
                    bare.Frame(bareMeter);
                    bareFrames++;
                }
            };
            meter.StopWhen = () => (level = SaveManager.Instance.Level) >= LEVELS;
            status = host.Run();
            for (; bareFrames < WARM_UP + BARE_FRAMES; bareFrames++)
                bare.Frame(bareMeter);
        }
        output.WriteLine(bareMeter.Report($"bare={BareScene.BOXES} "));
        output.WriteLine(meter.Report($"levels={level} "));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels_per_bare={meter.FrameMedian / bareMeter.FrameMedian:0.00}"));
        output.Flush();
        return status;
    }

    static int Chain(string dir, TextWriter output)
    {
        var meter = new FrameMeter(WARM_UP) { Step = STEP };
        int status, fallen = 0, last = 0, still = 0;
        using (GameApp app = GameApp.Start(new GameOptions(dir, Sandbox: true)))
        {
            Rng.Reseed(CHAIN);
            List<SceneObject> dominoes = ChainBenchmark.Stage(app, "s-curve", CHAIN);
            using DesktopWindow window = DesktopWindow.Open() ?? throw new InvalidOperationException("no window could be opened");
            var host = new WindowHost(app, window, new HostOptions { Frames = MAX_FRAMES }, CancellationToken.None, meter);
            meter.StopWhen = () =>
            {
                fallen = ChainBenchmark.Fallen(dominoes, out _);
                still = fallen > last ? 0 : still + 1;
                last = fallen;
                return still >= SETTLED_FRAMES;
            };
            status = host.Run();
        }
        output.WriteLine(meter.Report($"chain={CHAIN} fallen={fallen} "));
        return status;
    }
}

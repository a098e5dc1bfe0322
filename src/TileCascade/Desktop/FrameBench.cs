using TileCascade.Engine;

namespace TileCascade.Desktop;

/// <summary>
/// <c>--bench frame</c>: the window's frames timed, unthrottled and with a fixed 1/60 s step so
/// that every run plays the same frames. First the autoplayer plays the first levels from a fresh
/// profile; then a chain of a thousand dominoes topples on the sandbox's ground, followed by the
/// camera. The first frames (uploads, compiling shaders) are left out of the figures.
/// </summary>
public static class FrameBench
{
    const int LEVELS = 3;
    const int CHAIN = 1000;
    const int WARM_UP = 30;
    const int MAX_FRAMES = 60 * 150;
    // The chain's case ends this many frames after no more dominoes have fallen.
    const int SETTLED_FRAMES = 120;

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

    static int Levels(string dir, TextWriter output)
    {
        var meter = new FrameMeter(WARM_UP);
        int status, level = 0;
        using (GameApp app = GameApp.Start(new GameOptions(dir)))
        {
            using DesktopWindow window = DesktopWindow.Open() ?? throw new InvalidOperationException("no window could be opened");
            var host = new WindowHost(app, window, new HostOptions { Autoplay = true, Frames = MAX_FRAMES }, CancellationToken.None, meter);
            meter.StopWhen = () => (level = SaveManager.Instance.Level) >= LEVELS;
            status = host.Run();
        }
        output.WriteLine(meter.Report($"levels={level} "));
        output.Flush();
        return status;
    }

    static int Chain(string dir, TextWriter output)
    {
        var meter = new FrameMeter(WARM_UP);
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

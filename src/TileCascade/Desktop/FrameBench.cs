namespace TileCascade.Desktop;

/// <summary>
/// <c>--bench frame</c>: the autoplayer plays the first levels in the real window from a fresh
/// profile, unthrottled and with a fixed 1/60 s step so that every run plays the same frames, and
/// the frames are timed. The first frames (uploads, compiling shaders) are left out of the figures.
/// </summary>
public static class FrameBench
{
    const int LEVELS = 3;
    const int WARM_UP = 30;
    const int MAX_FRAMES = 60 * 150;

    public static int Run(TextWriter output)
    {
        string dir = Directory.CreateTempSubdirectory("tile-cascade-").FullName;
        try
        {
            var meter = new FrameMeter(WARM_UP);
            int status, level = 0;
            using (GameApp app = GameApp.Start(new GameOptions(dir)))
            {
                var host = new WindowHost(app, new HostOptions { Autoplay = true, Frames = MAX_FRAMES }, CancellationToken.None, meter);
                meter.StopWhen = () => (level = SaveManager.Instance.Level) >= LEVELS;
                status = host.Run();
            }
            output.WriteLine(meter.Report($"levels={level} "));
            return status;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

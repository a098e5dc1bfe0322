using System.Diagnostics;
using System.Globalization;

namespace TileCascade.Desktop;

/// <summary>
/// <c>--bench startup</c>: launches the game several times from a fresh data directory and times,
/// from the launch, its first headless frame (the menu taking input) and, where there is a screen,
/// its first window frame; it prints the medians and where the time of the median headless launch
/// went, as the launched game reports it.
/// </summary>
public static class StartupBench
{
    /// <summary>Set for a launched game: it then prints its phases and the line the bench waits for.</summary>
    public const string PROBE = "TILE_CASCADE_STARTUP_PROBE";
    const string READY = "startup_ready";
    const int LAUNCHES = 5;

    static long mainEntered;
    static long built;

    public static bool Probing => Environment.GetEnvironmentVariable(PROBE) == "1";

    /// <summary>Marks the program's entry, after the runtime has started.</summary>
    public static void Entered() => mainEntered = Stopwatch.GetTimestamp();

    /// <summary>Marks the game built: content loaded, the scene made, the profile read.</summary>
    public static void Built() => built = Stopwatch.GetTimestamp();

    /// <summary>Called after the first frame: prints the phases, from the process's start, and the ready line.</summary>
    public static void FirstFrame()
    {
        if (!Probing)
            return;
        long now = Stopwatch.GetTimestamp();
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        double Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
        double runtime = sinceStart - Ms(mainEntered, now);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{READY} runtime_ms={runtime:0} build_ms={Ms(mainEntered, built):0} first_step_ms={Ms(built, now):0}"));
        Console.Out.Flush();
    }

    public static int Run(TextWriter output)
    {
        var headless = new List<(double Ms, string Phases)>();
        var window = new List<double>();
        bool screen = Display.Problem() == null;
        for (int i = 0; i < LAUNCHES; i++)
        {
            headless.Add(Launch("--headless", "--frames", "1"));
            if (screen)
                window.Add(Launch("--frames", "1").Ms);
        }
        headless.Sort((a, b) => a.Ms.CompareTo(b.Ms));
        (double median, string phases) = headless[headless.Count / 2];
        string first = screen ? FrameMeter.Percentile(window, 0.5).ToString("0", CultureInfo.InvariantCulture) : "none (no screen)";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launches={LAUNCHES} startup_ms={median:0} first_frame_ms={first} {phases}"));
        return 0;
    }

    /// <summary>Starts the game with <paramref name="args"/> in a fresh data directory and times it to its ready line.</summary>
    static (double Ms, string Phases) Launch(params string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("tile-cascade-").FullName;
        try
        {
            ProcessStartInfo start = GameProcess.StartInfo([.. args, "--data-dir", dir]);
            start.Environment[PROBE] = "1";
            long t0 = Stopwatch.GetTimestamp();
            using Process process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            string phases = "";
            double ms = double.NaN;
            while (process.StandardOutput.ReadLine() is string line)
            {
                if (line.StartsWith(READY, StringComparison.Ordinal))
                {
                    ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    phases = line[READY.Length..].Trim();
                }
            }
            process.WaitForExit();
            if (double.IsNaN(ms))
                throw new InvalidOperationException($"the launched game (exit status {process.ExitCode}) never reported its first frame");
            return (ms, phases);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

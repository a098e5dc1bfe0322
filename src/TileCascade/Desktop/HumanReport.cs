using System.Diagnostics;
using System.Globalization;
using TileCascade.Engine;

using TileCascade.Tools.Checks;

namespace TileCascade.Desktop;

/// <summary>
/// <c>--verify-levels --human</c>: the level report played by a person. A range of levels is spread
/// over processes, one level each and <c>--jobs</c> at once: each plays its level's
/// trials (<c>--verify-levels L..L --human</c>) and prints its line, which is read back, and the
/// lines are printed in level order, then the summary. One level alone plays here.
/// </summary>
public static class HumanReport
{
    public static int Run(LevelRange range, HostOptions options, TextWriter output, int jobs)
    {
        int trials = options.Trials ?? LevelCheck.DEFAULT_TRIALS;
        if (range.From == range.To)
            return LevelCheck.VerifyLevelsAsHuman(range.From, range.To, trials, output, options.Clock);

        int count = range.To - range.From + 1;
        using var cores = new SemaphoreSlim(Math.Min(jobs, count));
        Task<LevelCheck.HumanTally>[] levels = new Task<LevelCheck.HumanTally>[count];
        for (int i = 0; i < count; i++)
        {
            int level = range.From + i;
            levels[i] = Task.Run(async () =>
            {
                await cores.WaitAsync().ConfigureAwait(false);
                try
                {
                    return await PlayElsewhere(level, trials, options).ConfigureAwait(false);
                }
                finally
                {
                    cores.Release();
                }
            });
        }
        var tallies = new List<LevelCheck.HumanTally>();
        try
        {
            foreach (Task<LevelCheck.HumanTally> level in levels)
            {
                LevelCheck.HumanTally tally = level.GetAwaiter().GetResult();
                output.WriteLine(tally);
                output.Flush();
                tallies.Add(tally);
            }
        }
        catch (LevelFailedException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Task.WaitAll(levels.Select(t => t.ContinueWith(_ => { }, TaskScheduler.Default)));
            return 1;
        }
        return LevelCheck.SummariseHuman(tallies, output);
    }

    /// <summary>Plays a level's trials in a process of its own and reads its line back; what it says on standard error passes through.</summary>
    static async Task<LevelCheck.HumanTally> PlayElsewhere(int level, int trials, HostOptions options)
    {
        var args = new List<string> { "--verify-levels", $"{level}..{level}", "--human", "--trials", Text(trials) };
        if (options.Fps is int fps)
            args.AddRange(["--fps", Text(fps)]);
        if (options.StallEvery > 0)
            args.AddRange(["--stall-every", Text(options.StallEvery)]);
        using Process process = Process.Start(GameProcess.StartInfo(args))!;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                Console.Error.WriteLine(e.Data);
        };
        process.BeginErrorReadLine();
        LevelCheck.HumanTally? tally = null;
        while (await process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is string line)
            tally ??= LevelCheck.HumanTally.Parse(line);
        await process.WaitForExitAsync().ConfigureAwait(false);
        return tally is { } t && t.Level == level
            ? t
            : throw new LevelFailedException($"level {level}: the game that played it ended with status {process.ExitCode} and no line for it");
    }

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    sealed class LevelFailedException(string message) : Exception(message);
}

using System.Globalization;
using System.Text;
using TileCascade.Autoplay;
using TileCascade.Flow;

namespace TileCascade.Tools.Checks;

public static partial class LevelCheck
{
    /// <summary>The first levels, which a newcomer plays first: levels 0 to this less one.</summary>
    public const int FIRST_LEVELS = 5;

    /// <summary>The share of a person's trials each of the first levels should win.</summary>
    public const double FIRST_LEVELS_GOAL = 0.8;

    /// <summary>The share of a person's trials every level should win.</summary>
    public const double EVERY_LEVEL_GOAL = 0.5;

    public const int DEFAULT_TRIALS = 20;

    /// <summary>The most trials a level takes: a trial's seed holds its number in its last three digits.</summary>
    public const int MAX_TRIALS = 1000;

    /// <summary>The seed of a trial, of the game's randomness and of the person alike: its digits read 1, the level, the trial.</summary>
    public static int TrialSeed(int level, int trial) => 1_000_000 + 1000 * level + trial;

    /// <summary>Plays level <paramref name="level"/> as a person seeded with <paramref name="seed"/>, from a fresh profile.</summary>
    public static Outcome PlayAsHuman(int level, int seed, VirtualFrames frames = default) => Play(level, seed, null, frames, out _, new Human(seed));

    /// <summary>Plays <paramref name="trials"/> trials of level <paramref name="level"/> as a person, each its own game.</summary>
    public static HumanTally PlayTrials(int level, int trials, VirtualFrames frames = default)
    {
        int won = 0, pattern = 0;
        var losses = LossKinds.ToDictionary(k => k, _ => 0);
        var lostSeeds = new List<int>();
        for (int trial = 0; trial < trials; trial++)
        {
            int seed = TrialSeed(level, trial);
            Outcome outcome = Play(level, seed, null, frames, out pattern, new Human(seed));
            if (outcome.Won)
            {
                won++;
                continue;
            }
            losses[LossKind(outcome)]++;
            lostSeeds.Add(seed);
        }
        return new HumanTally(level, pattern, won, trials, losses, lostSeeds);
    }

    /// <summary>
    /// Plays each level from <paramref name="from"/> to <paramref name="to"/> in this process as a
    /// person, <paramref name="trials"/> times each, one line a level, then the summary; 1 when a
    /// level falls short of its goal.
    /// </summary>
    public static int VerifyLevelsAsHuman(int from, int to, int trials, TextWriter output, VirtualFrames frames = default)
    {
        var tallies = new List<HumanTally>();
        for (int level = from; level <= to; level++)
        {
            HumanTally tally = PlayTrials(level, trials, frames);
            output.WriteLine(tally);
            output.Flush();
            tallies.Add(tally);
        }
        return SummariseHuman(tallies, output);
    }

    /// <summary>
    /// The trials won over all the levels, the first levels under <see cref="FIRST_LEVELS_GOAL"/>,
    /// every level under <see cref="EVERY_LEVEL_GOAL"/> and the losses by kind; 1 when any level
    /// falls short.
    /// </summary>
    public static int SummariseHuman(IReadOnlyList<HumanTally> tallies, TextWriter output)
    {
        int won = tallies.Sum(t => t.Won), trials = tallies.Sum(t => t.Trials);
        string range = tallies.Count == 0 ? "none" : $"{tallies.Min(t => t.Level)}..{tallies.Max(t => t.Level)}";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{won} of {trials} trials won ({Percent(won, trials)}) over levels {range}"));
        List<HumanTally> firstShort = tallies.Where(t => t.Level < FIRST_LEVELS && t.Share < FIRST_LEVELS_GOAL).ToList();
        List<HumanTally> anyShort = tallies.Where(t => t.Share < EVERY_LEVEL_GOAL).ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"under {FIRST_LEVELS_GOAL * 100:0} % of levels 0-{FIRST_LEVELS - 1}: {Levels(firstShort)}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"under {EVERY_LEVEL_GOAL * 100:0} %: {Levels(anyShort)}"));
        output.WriteLine($"lost: {string.Join(' ', LossKinds.Select(k => $"{k}={tallies.Sum(t => t.Losses.GetValueOrDefault(k))}"))}");
        output.Flush();
        return firstShort.Count == 0 && anyShort.Count == 0 ? 0 : 1;
    }

    static string Levels(List<HumanTally> tallies) =>
        tallies.Count == 0 ? "none" : string.Join(", ", tallies.Select(t => $"{t.Level} ({Percent(t.Won, t.Trials)})"));

    static string Percent(int part, int whole) => whole == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * part / whole:0} %");

    /// <summary>The kinds of a loss, as the report names them: each cause the lost screen gives, then a run out of time.</summary>
    public static readonly IReadOnlyList<string> LossKinds = [.. Enum.GetValues<LossCause.Cause>().Select(c => SnakeCase(c.ToString())), "timeout"];

    static string LossKind(Outcome outcome) => outcome.Cause is LossCause.Cause cause ? SnakeCase(cause.ToString()) : outcome.Result;

    static string SnakeCase(string name)
    {
        var text = new StringBuilder();
        foreach (char c in name)
        {
            if (char.IsUpper(c) && text.Length > 0)
                text.Append('_');
            text.Append(char.ToLowerInvariant(c));
        }
        return text.ToString();
    }

    /// <summary>
    /// One level's trials as a person: how many were won, the losses by kind, and the seeds of the
    /// lost trials (each replays with <c>--autoplay --human SEED</c>). Its line is what the report
    /// prints, and what it reads back from a level played in another process.
    /// </summary>
    public sealed record HumanTally(int Level, int Pattern, int Won, int Trials, IReadOnlyDictionary<string, int> Losses, IReadOnlyList<int> LostSeeds)
    {
        public double Share => Trials == 0 ? 0 : (double)Won / Trials;

        public override string ToString()
        {
            var line = new StringBuilder($"level={Level} pattern={Pattern} human_won={Won}/{Trials}");
            foreach (string kind in LossKinds)
                line.Append(' ').Append(kind).Append('=').Append(Losses.GetValueOrDefault(kind));
            if (LostSeeds.Count > 0)
                line.Append(" lost_seeds=").Append(string.Join(',', LostSeeds));
            return line.ToString();
        }

        /// <summary>The tally a line of <see cref="ToString"/> gives; null for any other line.</summary>
        public static HumanTally? Parse(string line)
        {
            var fields = new Dictionary<string, string>();
            foreach (string word in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = word.IndexOf('=');
                if (eq <= 0)
                    return null;
                fields[word[..eq]] = word[(eq + 1)..];
            }
            if (!fields.TryGetValue("level", out string? level) || !fields.TryGetValue("pattern", out string? pattern) || !fields.TryGetValue("human_won", out string? share)
                || share.Split('/') is not [string won, string trials])
                return null;
            try
            {
                var losses = new Dictionary<string, int>();
                foreach (string kind in LossKinds)
                    losses[kind] = fields.TryGetValue(kind, out string? n) ? Number(n) : 0;
                List<int> seeds = fields.TryGetValue("lost_seeds", out string? list) ? [.. list.Split(',').Select(Number)] : [];
                return new HumanTally(Number(level), Number(pattern), Number(won), Number(trials), losses, seeds);
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                return null;
            }
        }

        static int Number(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);
    }
}

using TileCascade.Editor;
using TileCascade.Engine.Content;
using TileCascade.Flow;

namespace TileCascade.Tools.Checks;

/// <summary>
/// Proves a tile winnable before it is saved: the autoplayer plays it alone, through the player's
/// own input, at the frame rates of a slow laptop, a loaded machine, the game's own and a fast
/// screen; the tile is proved when every rate won and it breaks none of the tiles' rules.
/// </summary>
public static class TileProof
{
    public static readonly int[] Rates = [20, 30, 60, 144];

    /// <summary>The exit status of a file that does not load (2 is the command line's own mistakes).</summary>
    public const int NOT_LOADED = 3;

    /// <summary>How the tile played at one rate.</summary>
    public sealed record Rate(int Fps, LevelCheck.Outcome Outcome)
    {
        /// <summary>Why a lost run stopped, in the lost screen's words; empty for a win.</summary>
        public string Reason => Outcome.Won ? ""
            : Outcome.Cause is LossCause.Cause cause ? LossCause.Line(cause)
            : Outcome.Result == "timeout" ? $"The run went on past {LevelCheck.TIME_LIMIT:0} s." : "";

        public override string ToString() => Outcome.Won ? $"fps={Fps} {Outcome}" : $"fps={Fps} {Outcome} reason=\"{Reason}\"";
    }

    /// <summary>How a tile played at every rate, and the rules it breaks; it is proved when there are none and every rate won.</summary>
    public sealed record Proof(IReadOnlyList<Rate> Rates, IReadOnlyList<TileRules.Mark> Marks)
    {
        public bool Proved => Marks.Count == 0 && Rates.All(r => r.Outcome.Won);
    }

    /// <summary>Plays the tile at every rate, handing each to <paramref name="each"/> as it ends (the rules it breaks with the first).</summary>
    /// <exception cref="ContentException">The file does not load, or breaks a rule a start checks; nothing was played.</exception>
    public static Proof Prove(string path, Action<Rate, IReadOnlyList<TileRules.Mark>>? each = null)
    {
        var rates = new List<Rate>();
        List<TileRules.Mark> marks = [];
        foreach (int fps in Rates)
        {
            var rate = new Rate(fps, LevelCheck.PlayTileFile(path, new VirtualFrames(fps), out marks));
            rates.Add(rate);
            each?.Invoke(rate, rates.Count == 1 ? marks : []);
        }
        return new Proof(rates, marks);
    }

    /// <summary>
    /// --prove-tile: a line for each rule the tile breaks, "tile=… rule="…"", then one a rate,
    /// "tile=… fps=20 result=won …"; 0 when it is proved, 1 when not, <see cref="NOT_LOADED"/> with the
    /// loader's message when the file does not load.
    /// </summary>
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        try
        {
            Proof proof = Prove(path, (rate, marks) =>
            {
                foreach (TileRules.Mark mark in marks)
                    output.WriteLine($"tile={path} rule=\"{mark.Text}\"");
                output.WriteLine($"tile={path} {rate}");
                output.Flush();
            });
            return proof.Proved ? 0 : 1;
        }
        catch (ContentException e)
        {
            error.WriteLine(e.Message);
            return NOT_LOADED;
        }
    }
}

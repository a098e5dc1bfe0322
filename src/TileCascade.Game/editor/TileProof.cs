using TileCascade.Engine.Content;

namespace TileCascade;

/// <summary>
/// Proves a tile winnable before it is saved: the autoplayer plays it alone, through the player's
/// own input, at the frame rates of a slow laptop, a loaded machine, the game's own and a fast
/// screen; the tile is proved when every rate won.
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

    /// <summary>Plays the tile at every rate, handing each to <paramref name="each"/> as it ends.</summary>
    /// <exception cref="ContentException">The file does not load, or breaks a rule a start checks; nothing was played.</exception>
    public static IReadOnlyList<Rate> Prove(string path, Action<Rate>? each = null)
    {
        var rates = new List<Rate>();
        foreach (int fps in Rates)
        {
            var rate = new Rate(fps, LevelCheck.PlayTileFile(path, new VirtualFrames(fps)));
            rates.Add(rate);
            each?.Invoke(rate);
        }
        return rates;
    }

    /// <summary>
    /// --prove-tile: one line a rate, "tile=… fps=20 result=won …"; 0 when every rate won, 1 when
    /// one did not, <see cref="NOT_LOADED"/> with the loader's message when the file does not load.
    /// </summary>
    public static int Run(string path, TextWriter output, TextWriter error)
    {
        try
        {
            bool won = true;
            Prove(path, rate =>
            {
                output.WriteLine($"tile={path} {rate}");
                output.Flush();
                won &= rate.Outcome.Won;
            });
            return won ? 0 : 1;
        }
        catch (ContentException e)
        {
            error.WriteLine(e.Message);
            return NOT_LOADED;
        }
    }
}

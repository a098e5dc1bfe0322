/*
 * Runs LossCause.Of over a table of stopped chains, each given as an on-track flag, the front's z
 * and the start pads. Leaving the track decides the cause first; otherwise an undrawn pad close to
 * the front means NoBridge, and anything else NotReached.
 */
namespace TileCascade.Tests.Game;

public class LossCauseTests
{
    /// <summary>
    /// A pad counts from 0.5 before it (19.5 against 20) to 0.6 past it (20.6), but not from 10
    /// before or 25 past. Pad order must not matter.
    /// </summary>
    public static TheoryData<string, bool, float, (float, bool)[], LossCause.Cause> Cases => new()
    {
        // on the track, front z, start pads (z, bridge drawn), cause
        { "off the track, though an undrawn pad is right there", false, 19.5f, [(20f, false)], LossCause.Cause.FellOff },
        { "stopped short of the first pad, nothing drawn", true, 19.5f, [(20f, false), (50f, false)], LossCause.Cause.NoBridge },
        { "the last domino fell onto the undrawn pad", true, 20.6f, [(20f, false)], LossCause.Cause.NoBridge },
        { "pads listed out of order", true, 49.5f, [(80f, false), (50f, false), (20f, true)], LossCause.Cause.NoBridge },
        { "the pad it stopped at is drawn from", true, 19.5f, [(20f, true), (50f, false)], LossCause.Cause.NotReached },
        { "stopped on a bridge short of its end: the next gap was never reached", true, 26f, [(20f, true), (50f, false)], LossCause.Cause.NotReached },
        { "stopped well before any pad", true, 10f, [(20f, false)], LossCause.Cause.NotReached },
        { "an undrawn pad long passed", true, 45f, [(20f, false), (50f, true)], LossCause.Cause.NotReached },
        { "a level without pads", true, 10f, [], LossCause.Cause.NotReached },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLostScreenTellsWhyTheChainStopped(string why, bool onTrack, float z, (float, bool)[] pads, LossCause.Cause expected)
    {
        // Passing the description as the message names the failing row.
        Assert.True(expected == LossCause.Of(onTrack, z, pads), why);
    }
}

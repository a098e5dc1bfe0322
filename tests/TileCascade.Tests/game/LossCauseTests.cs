using TileCascade.Chain;
using TileCascade.Flow;
using TileCascade.Presentation;
using TileCascade.Progress;
using static TileCascade.Flow.LossCause;

namespace TileCascade.Tests.Flow;

public class LossCauseTests
{
    static Gap Undrawn(float z) => new(z);

    static Gap Drawn(float z, int taken, int count = 20, bool late = false) => new(z, (taken, count, late));

    public static TheoryData<string, bool, float, Gap[], Cause> Cases => new()
    {
        // on the track, front z, start pads, cause
        { "off the track, though an undrawn pad is right there", false, 19.5f, [Undrawn(20)], Cause.FellOff },
        { "stopped short of the first pad, nothing drawn", true, 19.5f, [Undrawn(20), Undrawn(50)], Cause.NoBridge },
        { "the last domino fell onto the undrawn pad", true, 20.6f, [Undrawn(20)], Cause.NoBridge },
        { "pads listed out of order", true, 49.5f, [Undrawn(80), Undrawn(50), Drawn(20, 20)], Cause.NoBridge },
        { "drawn once the chain was on the pad: nothing taken", true, 19.8f, [Drawn(20, 0, late: true), Undrawn(50)], Cause.TooLate },
        { "drawn late: the falling domino jostled the first two", true, 20.3f, [Drawn(20, 2, late: true)], Cause.TooLate },
        { "drawn in time, yet the chain never took it", true, 19.5f, [Drawn(20, 0)], Cause.BridgeStart },
        { "drawn in time, stopped on the run across the start pad", true, 19.5f, [Drawn(20, 3)], Cause.BridgeStart },
        { "drawn in time, stopped partway", true, 19.5f, [Drawn(20, 8)], Cause.BridgeMiddle },
        { "drawn late, but the chain got going and stopped partway", true, 19.5f, [Drawn(20, 8, late: true)], Cause.BridgeMiddle },
        { "took the whole bridge, the end pad's chain stayed standing", true, 19.5f, [Drawn(20, 20), Undrawn(50)], Cause.BridgeEnd },
        { "of two pads in reach, the nearer one", true, 0.3f, [Drawn(-1.25f, 6, count: 6), Undrawn(1.25f)], Cause.NoBridge },
        { "stopped well before any pad", true, 10f, [Undrawn(20)], Cause.NotReached },
        { "an undrawn pad long passed", true, 45f, [Undrawn(20), Drawn(50, 20)], Cause.NotReached },
        { "a level without pads", true, 10f, [], Cause.NotReached },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLostScreenTellsWhyTheChainStopped(string why, bool onTrack, float z, Gap[] gaps, Cause expected)
    {
        Assert.True(expected == Of(onTrack, z, gaps), why);
    }
}

/// <summary>The first level lost through the real input path, its lost screen read as the player sees it.</summary>
public class LossCauseScreenTests
{
    /// <summary>
    /// The wall's bridge, round its left end, drawn <paramref name="wait"/> seconds after PLAY, or not at all; <paramref name="breakIt"/>,
    /// once its dominoes all stand, takes some away where the chain is to stop.
    /// </summary>
    static (string Title, string Cause) Lose(string? wait, Action<TouchController.Bridge>? breakIt = null)
    {
        // A profile past its first runs: the chain does not slow down for the first bridge.
        var seed = ProfileSeed.Parse("{\"NeedsSlowdown\": false}");
        using var f = new GameFixture(prepare: d => seed.SeedNew(Path.Combine(d, TileCascade.Engine.Storage.DataDirectory.SETTINGS_FILE)));
        // OK on the welcome, then PLAY.
        string script = "wait 40\nclick 270 578\nwait 10\nclick 270 877\n" + (wait == null ? "" : $"""
            wait {wait}
            down world 0 0 20.25
            move world 0 0 21.5 0.15s
            move world -1.5 0 22.8 0.2s
            move world -3 0 24.2 0.2s
            move world -3 0 26.8 0.2s
            move world -1.8 0 28.1 0.2s
            move world 0 0 28.8 0.2s
            move world 0 0 29.75 0.15s
            up
            """);
        var player = new TileCascade.Engine.Scripting.ScriptPlayer(TileCascade.Engine.Scripting.InputScript.Parse(script));
        // Of the lines the title may say, only the one a plain loss must not.
        f.Find("Canvas/Lost/Panel/Title").GetComponent<Replics>()!.replics = ["So close!"];
        TouchController touch = f.Find("Drawing").GetComponent<TouchController>()!;
        int lost = 0;
        f.Game.onGameLost.Add(() => lost++);
        for (int i = 0; i < 60 * 30 && lost == 0; i++)
        {
            player.BeforeFrame(f.Scene);
            f.Step();
            if (breakIt != null && touch.Bridges.Count == 1 && touch.Bridges[0].Dominoes[^1] != null)
            {
                breakIt(touch.Bridges[0]);
                breakIt = null;
            }
        }
        Assert.Equal(1, lost);
        return (f.Find("Canvas/Lost/Panel/Title").GetComponent<Label>()!.Text, f.Find("Canvas/Lost/Panel/Cause").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void ABridgeFinishedAsTheChainReachesThePadCameTooLate()
    {
        (string title, string cause) = Lose("6s");
        Assert.Equal(LossCause.Line(LossCause.Cause.TooLate), cause);
        Assert.Equal("So close!", title);
    }

    public static TheoryData<string, Action<TouchController.Bridge>, LossCause.Cause> Breaks => new()
    {
        // One gone, the one before would still reach the next.
        { "three dominoes gone from the middle of the bridge", bridge =>
            {
                for (int i = 0; i < 3; i++)
                    bridge.Dominoes[bridge.Dominoes.Count / 2 + i]!.SetActive(false);
            }, LossCause.Cause.BridgeMiddle },
        // One gone, the bridge's last domino, just short of the pad's centre, would still reach the second.
        { "the end pad's first two dominoes gone", bridge =>
            {
                foreach (SceneObject d in Pools.instance!.pools[(int)Pools.PoolType.DominoTemplate]
                    .Where(d => d.ActiveSelf && d.Position.Z > bridge.EndPad.Position.Z).OrderBy(d => d.Position.Z).Take(2).ToList())
                    d.SetActive(false);
            }, LossCause.Cause.BridgeEnd },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ABridgeDrawnInTimeThatTheChainDidNotTakeSaysWhereItStopped(string how, Action<TouchController.Bridge> breakIt, LossCause.Cause expected)
    {
        (_, string cause) = Lose("1s", breakIt);
        Assert.True(LossCause.Line(expected) == cause, $"{how}: {cause}");
    }

    [Fact]
    public void ARunWithNoBridgeDrawnIsNotToldItCameClose()
    {
        (string title, string cause) = Lose(null);
        Assert.Equal(LossCause.Line(LossCause.Cause.NoBridge), cause);
        Assert.Equal(LossCause.PLAIN_TITLE, title);
    }
}

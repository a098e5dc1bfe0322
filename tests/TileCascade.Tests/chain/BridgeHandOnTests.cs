using TileCascade.Chain;
using TileCascade.Engine.Scripting;
using TileCascade.Flow;
using TileCascade.Levels;

namespace TileCascade.Tests.Chain;

/// <summary>
/// Levels played through the real input path with some of their strokes drawn another way: a level is
/// won only if every bridge hands the chain on.
/// </summary>
public class BridgeHandOnTests
{
    const string WallTail = "move world -1.8 0 28.1 0.2s\nmove world 0 0 28.8 0.2s\nmove world 0 0 29.75 0.15s\n";
    const string PitTail = "move world 1.5 0 87.5 0.2s\nmove world 0 0 88.7 0.2s\nmove world 0 0 89.75 0.15s\n";

    /// <summary>The pads the two strokes end on.</summary>
    const float WALL_PAD_Z = 29.75f, PIT_PAD_Z = 89.75f;

    /// <summary>The first level's first bridge (round the wall's left end) reaches its end pad from the left and its third (round the pit's right rim) from the right.</summary>
    public static TheoryData<string, string, float, string, float> Entries => new()
    {
        // Each stroke's last moves, after the wall's stroke has passed the wall's left end at (-3, 26.8)
        // and the pit's has left its right rim at (2.75, 86.4); then the angle from the pad's forward
        // (+z) at which it reaches the pad, positive heading right.
        { "straight in", "move world -1.7 0 28.15 0.15s\nmove world -0.8 0 28.15 0.15s\nmove world -0.8 0 29 0.15s\n", 0,
            "move world 0.8 0 88 0.2s\nmove world 0.8 0 89 0.15s\n", 0 },
        { "at 30°", "move world -1.05 0 28 0.2s\nmove world -0.45 0 28.9 0.15s\n", 29,
            "move world 1.1 0 87.8 0.2s\nmove world 0.6 0 88.9 0.15s\n", -29 },
        { "at 60°", "move world -1.9 0 28.3 0.2s\nmove world -0.9 0 29.3 0.15s\n", 61,
            "move world 1.9 0 88.3 0.2s\nmove world 0.9 0 89.3 0.15s\n", -64 },
        { "from the side", "move world -2.6 0 28.9 0.3s\nmove world -0.9 0 29.75 0.2s\n", 90,
            "move world 2.6 0 89.15 0.3s\nmove world 0.9 0 89.75 0.2s\n", -91 },
        // The pit's stroke as the script draws it, cutting the corner into the pad.
        { "a new player's side entry", "move world -1.7 0 29.45 0.2s\nmove world -0.85 0 29.84 0.2s\n", 83, PitTail, -67 },
        { "round the pad and in from beyond it", "move world -2.2 0 31.6 0.3s\nmove world 0 0 31.8 0.2s\nmove world 0 0 30.6 0.2s\n", 180,
            "move world 2.2 0 91.6 0.3s\nmove world 0 0 91.8 0.2s\nmove world 0 0 90.6 0.2s\n", -176 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void ABridgeReachingTheEndPadAtAnyAngleHandsTheChainOn(string how, string wallTail, float wallAngle, string pitTail, float pitAngle)
    {
        (bool won, Dictionary<float, float> entries) = Play(FirstLevel((WallTail, wallTail), (PitTail, pitTail)));
        // Both strokes were taken, and the rows say how they really went, the camera moving under the finger as it drew.
        Assert.True(entries.ContainsKey(WALL_PAD_Z) && entries.ContainsKey(PIT_PAD_Z), $"{how}: a stroke was refused");
        AssertEntered(wallAngle, entries[WALL_PAD_Z], $"{how}, the wall's stroke");
        AssertEntered(pitAngle, entries[PIT_PAD_Z], $"{how}, the pit's stroke");
        // The script draws each bridge once: a stroke refused, or a bridge that did not hand on, loses the level.
        Assert.True(won, how);
    }

    /// <summary>
    /// The island's bridge crosses the drop on a narrow span to the right and turns off its far end into
    /// the end pad's side: where the stroke comes near the pad is where the finger came, not a corner
    /// its simplification left back on the span, from which the way into the pad would cross the drop;
    /// and the sharp turn into the pad's run does not swing the long stretch along the span out over
    /// its side, where the finger never went. No bridge of the first level runs on a span this narrow, so the island is played alone, after a
    /// pre-interactive, where the first level has its wall.
    /// </summary>
    [Theory]
    [InlineData("move world 2.2 0 27.2 0.3s\nmove world 2.5 0 28.6 0.2s\nmove world 0.9 0 29.6 0.2s\n", -79)]
    [InlineData("move world 2.2 0 27 0.3s\nmove world 1.9 0 29.4 0.2s\nmove world 0.9 0 29.8 0.2s\n", -92)]
    public void AStrokeTurningOffTheSpanIntoThePadsSideHandsTheChainOn(string tail, float angle)
    {
        string script = $"""
            wait 40
            click 270 578
            wait 10
            click 270 877
            wait 1s
            down world 0 0 20.25
            move world 1.2 0 21.5 0.2s
            move world 2.2 0 23.2 0.2s
            {tail}wait 5
            up
            wait 20s
            """;
        (bool won, Dictionary<float, float> entries) = Play(script, tile: "Island");
        Assert.True(entries.Count == 1, "the stroke was refused");
        AssertEntered(angle, entries.Values.Single(), "the island's stroke");
        Assert.True(won, "the chain did not cross the island");
    }

    /// <summary>
    /// The two short gaps' second bridge drawn with a hand that strayed to one side over its three and a
    /// half units: a bend to and fro too sharp for the dominoes to strike one another, which stopped the
    /// chain partway. It is laid straighter, and the chain runs over it.
    /// </summary>
    [Theory]
    [InlineData("to the left", "move world -0.64 0 28 0.1s\n")]
    [InlineData("to the right", "move world 0.55 0 27.9 0.1s\nmove world 0.5 0 28.2 0.05s\n")]
    public void AStrokeStrayingOverAShortGapHandsTheChainOn(string how, string stray)
    {
        string script = $"""
            wait 40
            click 270 578
            wait 10
            click 270 877
            wait 1s
            down world 0 0 20.25
            move world 0 0 23.25 0.25s
            wait 5
            up
            wait 0.3s
            down world 0 0 26.25
            move world 0 0 27.3 0.1s
            {stray}move world 0 0 29.75 0.15s
            wait 5
            up
            wait 20s
            """;
        (bool won, Dictionary<float, float> entries) = Play(script, tile: "TwoBridges");
        Assert.True(entries.Count == 2, $"a stray {how}: a stroke was refused");
        Assert.True(won, $"a stray {how}: the chain stopped");
    }

    /// <summary>The first level's script with some of its strokes replaced.</summary>
    static string FirstLevel(params (string Old, string New)[] replacements)
    {
        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scripts", "first-level.txt"));
        foreach ((string old, string replacement) in replacements)
        {
            Assert.Contains(old, script);
            script = script.Replace(old, replacement);
        }
        return script;
    }

    /// <summary>The heading a stroke reached its pad at is the row's, within 5°, either way round the back.</summary>
    static void AssertEntered(float expected, float entered, string what)
    {
        float off = MathF.IEEERemainder(entered - expected, 360);
        Assert.True(MathF.Abs(off) <= 5, $"{what} entered at {entered:0}°, not {expected}°");
    }

    /// <summary>
    /// Plays <paramref name="script"/> on a new player's first level, or on <paramref name="tile"/> alone
    /// after a pre-interactive; whether it was won, and each taken stroke's heading as it reached its end
    /// pad, by the pad's z.
    /// </summary>
    static (bool Won, Dictionary<float, float> Entries) Play(string script, string? tile = null)
    {
        using var f = new GameFixture();
        if (tile != null)
        {
            LevelSpawner spawner = LevelSpawner.instance!;
            int t = Array.FindIndex(spawner.interactives, o => o.Name == tile);
            Assert.True(t >= 0, $"no interactive tile {tile}");
            spawner.tilesOverride = [(LevelSpawner.Type.Pre, 0), (LevelSpawner.Type.Interactive, t)];
        }
        var player = new ScriptPlayer(InputScript.Parse(script));
        TouchController touch = f.Find("Drawing").GetComponent<TouchController>()!;
        var finger = new List<Vector3>();
        var entries = new Dictionary<float, float>();
        int won = 0;
        f.Game.onGameWin.Add(() => won++);
        for (int i = 0; i < 60 * 120 && !player.Finished; i++)
        {
            player.BeforeFrame(f.Scene);
            bool drawing = touch.state == TouchController.TouchState.Dragging;
            f.Step();
            if (drawing && touch.worldPoint is Vector3 p)
                finger.Add(p);
            if (drawing && touch.state != TouchController.TouchState.Dragging)
            {
                if (touch.Bridges.Count > entries.Count)
                    entries[touch.Bridges[^1].EndPad.Position.Z] = Heading(finger);
                finger.Clear();
            }
        }
        return (won == 1, entries);
    }

    /// <summary>The finger's heading over its last half unit, in degrees from +z, positive towards +x.</summary>
    static float Heading(List<Vector3> finger)
    {
        Vector3 last = finger[^1], back = finger[0];
        for (int k = finger.Count - 1; k >= 0; k--)
        {
            if (Vector3.Distance(finger[k], last) >= 0.5f)
            {
                back = finger[k];
                break;
            }
        }
        return MathF.Atan2(last.X - back.X, last.Z - back.Z) * 180 / MathF.PI;
    }
}

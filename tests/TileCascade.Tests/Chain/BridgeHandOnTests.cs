using TileCascade.Engine.Scripting;
using TileCascade.Tests.Game;

namespace TileCascade.Tests.Chain;

/// <summary>
/// The first level played through the real input path with some of its strokes drawn another way: the
/// level is won only if every bridge hands the chain on.
/// </summary>
public class BridgeHandOnTests
{
    const string SlalomTail = "move world -1.5 0 28.5 0.2s\nmove world 0 0 29.75 0.2s\n";
    const string GateTail = "move world 0.8 0 58.2 0.2s\nmove world 0 0 59.75 0.2s\n";
    const string IslandTail = "move world 2.2 0 86.8 0.3s\nmove world 1.2 0 88.5 0.2s\nmove world 0 0 89.75 0.2s\n";

    /// <summary>The pads the two strokes end on.</summary>
    const float SLALOM_PAD_Z = 29.75f, GATE_PAD_Z = 59.75f;

    /// <summary>The first bridge (round the slalom's walls) reaches its end pad from the left and the second (through the gate on the right) from the right.</summary>
    public static TheoryData<string, string, float, string, float> Entries => new()
    {
        // Each stroke's last moves, after the slalom's stroke has passed the second wall at (-2, 27.1) and
        // the gate's has passed the gate at (1.65, 56.6); then the angle from the pad's forward (+z) at
        // which it reaches the pad, positive heading right.
        { "straight in", "move world -1.7 0 28.15 0.15s\nmove world -0.8 0 28.15 0.15s\nmove world -0.8 0 29 0.15s\n", 0,
            "move world 0.8 0 58 0.2s\nmove world 0.8 0 59 0.15s\n", 0 },
        { "at 30°", "move world -1.05 0 28 0.2s\nmove world -0.6 0 28.9 0.15s\n", 28,
            "move world 1.1 0 57.8 0.2s\nmove world 0.6 0 58.9 0.15s\n", -28 },
        { "at 60°", "move world -1.9 0 28.3 0.2s\nmove world -0.9 0 29.3 0.15s\n", 62,
            "move world 1.9 0 58.3 0.2s\nmove world 0.9 0 59.3 0.15s\n", -62 },
        { "from the side", "move world -2.6 0 29.13 0.3s\nmove world -0.9 0 29.75 0.2s\n", 89,
            "move world 2.6 0 59.3 0.3s\nmove world 0.9 0 59.75 0.2s\n", -90 },
        { "a new player's side entry", "move world -1.7 0 29.45 0.2s\nmove world -0.85 0 29.84 0.2s\n", 80, GateTail, -16 },
        { "round the pad and in from beyond it", "move world -2.2 0 31.6 0.3s\nmove world 0 0 31.8 0.2s\nmove world 0 0 30.6 0.2s\n", 180,
            "move world 2.2 0 61.6 0.3s\nmove world 0 0 61.8 0.2s\nmove world 0 0 60.6 0.2s\n", -174 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void ABridgeReachingTheEndPadAtAnyAngleHandsTheChainOn(string how, string slalomTail, float slalomAngle, string gateTail, float gateAngle)
    {
        (bool won, Dictionary<float, float> entries) = Play((SlalomTail, slalomTail), (GateTail, gateTail));
        // Both strokes were taken, and the rows say how they really went, the camera moving under the finger as it drew.
        Assert.True(entries.ContainsKey(SLALOM_PAD_Z) && entries.ContainsKey(GATE_PAD_Z), $"{how}: a stroke was refused");
        Assert.InRange(entries[SLALOM_PAD_Z], slalomAngle - 5, slalomAngle + 5);
        Assert.InRange(entries[GATE_PAD_Z], gateAngle - 5, gateAngle + 5);
        // The script draws each bridge once: a stroke refused, or a bridge that did not hand on, loses the level.
        Assert.True(won, how);
    }

    /// <summary>
    /// The third bridge crosses the drop on a narrow span to the right and turns off its far end into
    /// the end pad's side: where the stroke comes near the pad is where the finger came, not a corner
    /// its simplification left back on the span, from which the way into the pad would cross the drop.
    /// </summary>
    [Theory]
    [InlineData("move world 2.2 0 87.2 0.3s\nmove world 2.5 0 88.6 0.2s\nmove world 0.9 0 89.6 0.2s\n")]
    [InlineData("move world 2.2 0 87 0.3s\nmove world 1.9 0 89.7 0.2s\nmove world 0.9 0 89.7 0.2s\n")]
    public void AStrokeTurningOffTheSpanIntoThePadsSideHandsTheChainOn(string islandTail)
    {
        (bool won, Dictionary<float, float> entries) = Play((IslandTail, islandTail));
        Assert.Equal(3, entries.Count);
        Assert.True(won);
    }

    /// <summary>The first level's script with some of its strokes replaced; whether it was won, and each taken stroke's heading as it reached its end pad, by the pad's z.</summary>
    static (bool Won, Dictionary<float, float> Entries) Play(params (string Old, string New)[] replacements)
    {
        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scripts", "first-level.txt"));
        foreach ((string old, string replacement) in replacements)
        {
            Assert.Contains(old, script);
            script = script.Replace(old, replacement);
        }

        using var f = new GameFixture();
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

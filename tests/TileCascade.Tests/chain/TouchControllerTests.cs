using TileCascade.Chain;
using TileCascade.Engine.Scripting;
using TileCascade.Flow;

namespace TileCascade.Tests.Chain;

/// <summary>Strokes drawn in the sandbox through the real input path: start pad at (0, 0, 2), end pad at (2.5, 0, 15), a wall across between them.</summary>
public class TouchControllerTests
{
    /// <summary>The sandbox after the welcome and the start, the camera settled in its play pose.</summary>
    internal static GameFixture Ready(int? seed = null)
    {
        var f = new GameFixture(sandbox: true, seed: seed);
        f.AcceptWelcome();
        f.StepSeconds(1.5f); // the menu pose has settled
        f.Game.OnStart();
        f.StepSeconds(1);
        return f;
    }

    static void Play(GameFixture f, string script)
    {
        var player = new ScriptPlayer(InputScript.Parse(script));
        for (int i = 0; i < 600 && !player.Finished; i++)
        {
            player.BeforeFrame(f.Scene);
            f.Step();
        }
    }

    static TouchController Touch(GameFixture f) => f.Find("Drawing").GetComponent<TouchController>()!;

    static int Drawn() => Pools.instance!.pools[(int)Pools.PoolType.DominoAnimatedTemplate].Count(d => d.ActiveSelf);

    internal const string AroundTheWall = """
        down world 0 0 2
        move world -1.9 0 5.5 12
        move world -2.0 0 10.5 15
        move world 0.5 0 13.2 12
        move world 2.5 0 15 8
        wait 3
        up
        """;

    [Fact]
    public void AStrokeFromPadToPadRoundTheWallStandsDominoesFromTheStartPad()
    {
        using GameFixture f = Ready();
        Play(f, AroundTheWall);
        f.StepSeconds(3);
        int placed = Drawn();
        Assert.InRange(placed, 29, 36); // about 16 units of stroke at 0.5
        SceneObject first = Pools.instance!.pools[(int)Pools.PoolType.DominoAnimatedTemplate].Where(d => d.ActiveSelf).MinBy(d => d.Position.Z)!;
        Assert.Equal(new Vector3(0, 0, 2), first.Position);
        Assert.Equal(0, f.Find("Drawing").GetComponent<LineRenderer>()!.PositionCount);
        Assert.Equal(TouchController.TouchState.None, Touch(f).state);
        Assert.Equal(placed, f.Profile.goalSpawn.current);
    }

    [Fact]
    public void ANearlyStraightStrokeRunsStraightAcrossEachPad()
    {
        using GameFixture f = Ready();
        f.Find("Sandbox/Wall").SetActive(false);
        Play(f, "down world 0.1 0 2.2\nmove world 1.35 0 8.6 20\nmove world 2.4 0 14.8 20\nwait 3\nup");
        List<Vector3> anchors = [.. Touch(f).StrokeAnchors.Select(a => a with { Y = 0 })];
        // Out of the start pad's centre along +z and into the end pad's centre along +z, a unit each ...
        Assert.Equal([new(0, 0, 2), new(0, 0, 2.5f), new(0, 0, 3)], anchors[..3]);
        Assert.Equal([new(2.5f, 0, 14), new(2.5f, 0, 14.5f), new(2.5f, 0, 15)], anchors[^3..]);
        // ... and between them the stroke, from half a unit past the one run to half a unit short of the other.
        List<Vector3> between = anchors[3..^3];
        Assert.NotEmpty(between);
        Vector3 a = new(0.1f, 0, 2.2f), b = new(2.4f, 0, 14.8f);
        foreach (Vector3 p in between)
        {
            Assert.InRange(p.Z, 3.5f, 13.5f);
            float off = Vector3.Cross(Vector3.Normalize(b - a), p - a).Length();
            Assert.True(off < 0.3f, $"{p} lies {off} off the stroke");
        }
        f.StepSeconds(2);
        Assert.InRange(Drawn(), 26, 29); // about 13.6 units at 0.5
    }

    [Theory]
    [InlineData("down world -1.5 0 2\nmove world -1.2 0 6 15\nmove world 2.5 0 15 20\nup", true, "a press half a unit beside the start pad")]
    [InlineData("down world -2.2 0 2\nmove world -1.2 0 6 15\nmove world 2.5 0 15 20\nup", false, "a press more than the reach beside it")]
    [InlineData("down world 0 0 2\nmove world -1.2 0 6 15\nmove world 2.5 0 13.5 20\nup", true, "lifted half a unit short of the end pad")]
    [InlineData("down world 0 0 2\nmove world -1.2 0 6 15\nmove world 2.5 0 12.8 20\nup", false, "lifted more than the reach short of it")]
    public void AStrokeMayBeginJustBesideTheStartPadAndEndJustShortOfTheEndPad(string script, bool accepted, string why)
    {
        using GameFixture f = Ready();
        f.Find("Sandbox/Wall").SetActive(false);
        ParticleSystem burst = f.Find("WrongStroke").GetComponent<ParticleSystem>()!;
        Play(f, script);
        // Lifted too far short of the end pad a stroke shows the burst; one too far beside the start pad never began, and shows nothing.
        Assert.True(burst.ParticleCount == (accepted || script.StartsWith("down world -2.2", StringComparison.Ordinal) ? 0 : 1), why);
        f.StepSeconds(2);
        Assert.True(accepted == Drawn() > 0, why);
        if (accepted)
        {
            IReadOnlyList<Vector3> anchors = Touch(f).StrokeAnchors;
            Assert.Equal(new Vector3(0, 0, 2), anchors[0] with { Y = 0 });
            Assert.Equal(new Vector3(2.5f, 0, 15), anchors[^1] with { Y = 0 });
        }
    }

    [Fact]
    public void AStrokeWhoseRunIntoThePadWouldMeetAWallIsRefused()
    {
        using GameFixture f = Ready();
        // The wall moved to lie just before the end pad, across the way into it along +z, and made low
        // enough that the camera sees the pad over it: the stroke itself never touches it.
        SceneObject wall = f.Find("Sandbox/Wall");
        wall.Position = new Vector3(2.5f, 0.15f, 13.6f);
        wall.LocalScale = new Vector3(4, 0.3f, 0.6f);
        ParticleSystem burst = f.Find("WrongStroke").GetComponent<ParticleSystem>()!;
        // Round the wall's end and into the pad's side.
        Play(f, "down world 0 0 2\nmove world 5 0 8 20\nmove world 5 0 15 20\nmove world 3 0 15 10\nwait 2\nup");
        Assert.Equal(1, burst.ParticleCount);
        f.StepSeconds(2);
        Assert.Equal(0, Drawn());
    }

    [Theory]
    [InlineData("down world 0 0 2\nmove world 1.5 0 9 20\nmove world 2.5 0 15 20\nup", "across the wall")]
    [InlineData("down world 0 0 2\nmove world 9 0 6 30\nup", "off the ground")]
    [InlineData("down world 0 0 2\nmove world 0 0 6 20\nup", "lifted early")]
    public void AWrongStrokeShowsTheBurstAndPlacesNothing(string script, string why)
    {
        using GameFixture f = Ready();
        ParticleSystem burst = f.Find("WrongStroke").GetComponent<ParticleSystem>()!;
        Play(f, script);
        Assert.True(burst.ParticleCount == 1, why);
        // The burst faces the camera; no part of it may lie inside the wall.
        SceneObject wall = f.Find("Sandbox/Wall");
        Vector3 half = wall.GetComponent<TileCascade.Engine.Physics.BoxCollider>()!.Size * wall.LossyScale / 2;
        SceneObject cam = f.Scene.MainCamera!.Object;
        float r = burst.StartSize / 2;
        for (int i = 0; i <= 8; i++)
        {
            float a = i * MathF.PI / 4;
            Vector3 point = burst.Object.Position + (i == 8 ? Vector3.Zero : (cam.Right * MathF.Cos(a) + cam.Up * MathF.Sin(a)) * r);
            Vector3 off = point - wall.Position;
            Assert.False(MathF.Abs(off.X) < half.X && MathF.Abs(off.Y) < half.Y && MathF.Abs(off.Z) < half.Z, $"{why}: the burst at {burst.Object.Position} reaches into the wall at {point}");
        }
        f.StepSeconds(1);
        // The mark switches itself off once it has shown.
        Assert.False(burst.Object.ActiveSelf, why);
        Assert.Equal(0, Drawn());
        Assert.Equal(0, f.Find("Drawing").GetComponent<LineRenderer>()!.PositionCount);
    }

    [Fact]
    public void ASecondStrokeOverADrawnGapIsRefusedWithTheBurst()
    {
        using GameFixture f = Ready();
        ParticleSystem burst = f.Find("WrongStroke").GetComponent<ParticleSystem>()!;
        Play(f, AroundTheWall);
        f.StepSeconds(3);
        int placed = Drawn();

        Play(f, "down world 0 0 2\nwait 1");
        Assert.Equal(1, burst.ParticleCount);
        Play(f, AroundTheWall[AroundTheWall.IndexOf("move", StringComparison.Ordinal)..]);
        Assert.Equal(TouchController.TouchState.None, Touch(f).state); // the held finger was ignored to the end
        f.StepSeconds(3);
        Assert.Equal(placed, Drawn());
        Assert.Equal(placed, f.Profile.goalSpawn.current);
    }

    [Fact]
    public void AFlickOverTheWallMeetsItBetweenTwoSamples()
    {
        using GameFixture f = Ready();
        ParticleSystem burst = f.Find("WrongStroke").GetComponent<ParticleSystem>()!;
        // No sample lands on the wall (z 8.5): from z 5 the finger is on the end pad the next moment.
        Play(f, "down world 0 0 2\nmove world 0.5 0 5\nmove world 2.5 0 15\nup");
        Assert.Equal(1, burst.ParticleCount);
        f.StepSeconds(1);
        Assert.Equal(0, Drawn());
    }

    [Fact]
    public void APressOnAControlOrBehindADialogDrawsNothing()
    {
        using GameFixture f = Ready();
        // The lost screen is up: the stroke round the wall is the dialog's press, not a bridge.
        SceneObject lost = f.Find("Canvas/Lost");
        lost.SetActive(true);
        Play(f, AroundTheWall);
        f.StepSeconds(2);
        Assert.Equal(0, Drawn());
        Assert.Equal(TouchController.TouchState.None, Touch(f).state);

        // Gone again, the same stroke draws.
        lost.SetActive(false);
        Play(f, AroundTheWall);
        f.StepSeconds(2);
        Assert.True(Drawn() > 0);
    }

    [Fact]
    public void AStrokeBegunOnTheGroundStartsWhenItReachesTheStartPad()
    {
        using GameFixture f = Ready();
        Play(f, "down world -3 0 1\nmove world 0 0 2 10\nwait 2");
        Assert.Equal(TouchController.TouchState.Dragging, Touch(f).state);
        Vector3 firstPoint = f.Find("Drawing").GetComponent<LineRenderer>()!.GetPosition(0);
        Assert.InRange(firstPoint.X, -1.1f, 1.1f); // on the pad, not where the press began
    }
}

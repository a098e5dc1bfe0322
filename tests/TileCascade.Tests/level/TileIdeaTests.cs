using TileCascade.Chain;
using TileCascade.Engine.Paths;
using TileCascade.Flow;
using TileCascade.Levels;

namespace TileCascade.Tests.Levels;

/// <summary>Each tile's idea is what the player meets: the way its note asks for is needed, and where it offers a choice every choice wins.</summary>
public class TileIdeaTests
{
    /// <summary>How one drawn bridge went.</summary>
    /// <param name="Drawn">The stroke was taken as a bridge.</param>
    /// <param name="Pickups">Coins and keys the chain picked up (one spot of the level may hold the key).</param>
    sealed record Outcome(bool Drawn, bool Won, int Pickups);

    static int IndexOf(LevelSpawner.Type kind, string name)
    {
        int index = Array.FindIndex(LevelSpawner.instance!.TemplatesOf(kind), t => t.Name == name);
        Assert.True(index >= 0, $"no {kind} tile {name}");
        return index;
    }

    /// <summary>
    /// A new player's run of two plain fillers, the interactive tile <paramref name="tile"/> and the
    /// finish; once both pads are on the screen, <paramref name="way"/> (in the start pad's space, as
    /// a bridge hint's) is drawn through the pointer at a finger's pace, and the run is watched to its end.
    /// </summary>
    static Outcome Play(string tile, Vector3[] way)
    {
        using var f = new GameFixture();
        f.AcceptWelcome();
        f.Step(90);
        int plain = IndexOf(LevelSpawner.Type.Filler, "Plain");
        LevelSpawner.instance!.tilesOverride = [(LevelSpawner.Type.Filler, plain), (LevelSpawner.Type.Filler, plain), (LevelSpawner.Type.Interactive, IndexOf(LevelSpawner.Type.Interactive, tile))];
        f.Game.SpawnLevel(0, useCheckpoint: false);
        f.Step(30);
        f.Game.OnStart();
        int won = 0, lost = 0;
        f.Game.onGameWin.Add(() => won++);
        f.Game.onGameLost.Add(() => lost++);

        SceneObject start = f.Scene.FindComponents<BridgeHint>().Single().Object;
        var path = new BezierPath([.. way.Select(start.TransformPoint)], start.Position.Y);
        Camera camera = f.Scene.MainCamera!;
        bool OnScreen(Vector3 p)
        {
            Vector3 s = camera.WorldToScreenPoint(p);
            return s.Z > 0 && s.X > 0 && s.Y > 0 && s.X < f.Scene.ScreenSize.X && s.Y < f.Scene.ScreenSize.Y;
        }
        f.StepUntil(() => OnScreen(path.GetPointAtDistance(0)) && OnScreen(path.GetPointAtDistance(path.Length)), 30);

        Input input = f.Scene.Input;
        for (float s = 0; ; s = MathF.Min(s + 6f * GameFixture.FRAME, path.Length))
        {
            Vector3 p = camera.WorldToScreenPoint(path.GetPointAtDistance(s));
            input.SetMousePosition(new Vector2(p.X, p.Y));
            input.SetMouseButton(0, true);
            f.Step();
            if (s >= path.Length)
                break;
        }
        input.SetMouseButton(0, false);
        f.Step(2);
        bool drawn = f.Find("Drawing").GetComponent<TouchController>()!.HasDrawnFrom(start);
        // Counted as picked up: a win rounds the run's coins up to five.
        int pickups = 0;
        while (won + lost == 0 && f.Scene.Time.GameTime < 90)
        {
            f.Step();
            if (won == 0)
                pickups = f.Profile.RunCoins + f.Profile.RunKeys;
        }
        return new Outcome(drawn, won > 0, pickups);
    }

    /// <summary>Ways in the start pad's space (the end pad's centre is at z 9.5); each leaves and enters its pads straight.</summary>
    static Vector3[] Way(params (float X, float Z)[] middle) =>
        [new(0, 0, 0), new(0, 0, 0.6f), new(0, 0, 1.2f), .. middle.Select(p => new Vector3(p.X, 0, p.Z)), new(0, 0, 8.3f), new(0, 0, 8.9f), new(0, 0, 9.5f)];

    public static TheoryData<string, string, bool, bool, int> Ways => new()
    {
        // Weave tiles: the straight stroke is refused; a weave wins.
        { "Grove", "straight", false, false, 0 },
        { "Grove", "left of the first post, over its coin", true, true, 1 },
        { "Grove", "right of the first post", true, true, 0 },
        // Two routes, one with coins: both are drawn and win, and the coins are had on the long one.
        { "Lanes", "straight", false, false, 0 },
        { "Lanes", "the short lane", true, true, 0 },
        { "Lanes", "the long lane", true, true, 3 },
        // A dead end: the yard leads nowhere, but its coin is had by looping in and out again.
        { "DeadEnd", "straight", false, false, 0 },
        { "DeadEnd", "into the yard", false, false, 0 },
        { "DeadEnd", "through the right gap", true, true, 0 },
        { "DeadEnd", "round the yard and out to the right gap", true, true, 1 },
    };

    static readonly Dictionary<string, Vector3[]> Named = new()
    {
        ["straight"] = [new(0, 0, 0), new(0, 0, 9.5f)],
        ["left of the first post, over its coin"] = Way((-0.6f, 2.05f), (-1.25f, 2.95f), (-1.1f, 3.75f), (-0.4f, 5.05f), (0, 5.95f), (0, 7.2f)),
        ["right of the first post"] = Way((0.6f, 2.05f), (1.25f, 2.95f), (1.1f, 3.75f), (0.4f, 5.05f), (0, 5.95f), (0, 7.2f)),
        ["the short lane"] = Way((0.6f, 2.2f), (1f, 3.2f), (1f, 6.3f), (0.6f, 7.3f)),
        ["the long lane"] = Way((-1.2f, 2.35f), (-2f, 3.35f), (-2f, 5.55f), (-1.2f, 6.75f)),
        ["into the yard"] = [new(0, 0, 0), new(0, 0, 0.6f), new(0, 0, 1.2f), new(-1.2f, 0, 2.2f), new(-2.2f, 0, 4f), new(-2.2f, 0, 7f), new(-0.5f, 0, 9.3f), new(0, 0, 9.5f)],
        ["through the right gap"] = Way((1.2f, 2.35f), (2.8f, 3.45f), (2.9f, 5.05f), (2.2f, 6.55f), (0.9f, 7.55f)),
        ["round the yard and out to the right gap"] = Way((-1f, 1.85f), (-2.4f, 2.55f), (-3.1f, 3.55f), (-3.2f, 4.75f), (-3f, 5.95f), (-2.2f, 6.65f),
            (-1.4f, 5.95f), (-1.2f, 4.75f), (-1.2f, 3.95f), (-0.6f, 3.25f), (0.6f, 3.05f), (1.8f, 3.25f), (2.6f, 3.95f), (2.8f, 5.05f), (2.2f, 6.55f), (0.9f, 7.55f)),
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void AWayIsTakenAndWinsAsTheTileMeans(string tile, string way, bool drawn, bool wins, int pickups)
    {
        Outcome outcome = Play(tile, Named[way]);
        Assert.True(outcome == new Outcome(drawn, wins, pickups), $"{tile}, {way}: {outcome}");
    }
}

/*
 * Checks how levels are dealt from a seeded shuffle, how their tiles, finish and floor are laid
 * out, and how keys and checkpoint retries behave. Each test starts a GameFixture, then calls the
 * spawner or the game directly and inspects the result under levelHolder or in the spawner's
 * fields. The dealing tests read the table of template numbers; the others spawn real levels from
 * it.
 */
using TileCascade.Engine.Physics;
using TileCascade.Tests.Game;

namespace TileCascade.Tests.Level;

public class LevelSpawnerTests
{
    /// <summary>
    /// Looked up at each use, so a GameFixture has to be running first.
    /// </summary>
    static LevelSpawner Spawner => LevelSpawner.instance!;

    [Fact]
    public void TheTableHas124LevelsInFivePatternsAndIsTheSameInEveryProcess()
    {
        using var f = new GameFixture();
        int[][] levels = Spawner.levels;
        Assert.Equal(124, levels.Length);
        int[] slots = [6, 6, 6, 7, 7];
        // The slot count follows the level number modulo 5: level 123 has pattern 3 and so 7
        // tiles.
        Assert.Equal(Enumerable.Range(0, 124).Select(i => slots[i % 5]), levels.Select(l => l.Length));
        Assert.Equal(-847056331, StringHash.Fnv1a("tallowfen")); // the seed of every shuffle: a change re-deals every level
        string first = Spawner.GetLevelListAsText();
        // Dealing again in the same game must give the same text, so no state may carry over from
        // the first deal.
        Spawner.GenerateLevels(124);
        Assert.Equal(first, Spawner.GetLevelListAsText());
        Assert.StartsWith("0 pattern=0 P:", first);
        Assert.Contains("\n123 pattern=3 ", first);
    }

    [Fact]
    public void AKindWithThreeTemplatesDealsPositionsTwoOneZeroFromEachShuffle()
    {
        using var f = new GameFixture();
        SceneObject[] three = [.. Enumerable.Range(0, 3).Select(i => new SceneObject("T" + i))];
        Spawner.curves = three;
        Spawner.GenerateLevels(35); // patterns 1 and 4 each hold one curve: 14 curve slots
        int[] dealt = [.. Enumerable.Range(0, 35).Where(i => i % 5 is 1 or 4).Select(i => Spawner.levels[i][0])];
        int[] order = [0, 1, 2];
        Helper.Shuffle(order, StringHash.Fnv1a("tallowfen"));
        // Each shuffle is dealt from its end: an order of 1, 2, 0 would give 0, 2, 1.
        Assert.Equal([order[2], order[1], order[0]], dealt[..3]);
        // Shuffles the already shuffled order again with the same seed, not a fresh 0, 1, 2;
        // resetting the array here would expect the wrong second round.
        Helper.Shuffle(order, StringHash.Fnv1a("tallowfen"));
        Assert.Equal([order[2], order[1], order[0]], dealt[3..6]);
    }

    [Fact]
    public void PatternZeroLaysItsTilesEndToEndWithTheFinishAtAHundredAndFourFloorStrips()
    {
        using var f = new GameFixture();
        Spawner.SpawnLevel(0);
        f.Step();
        SceneObject holder = Spawner.levelHolder!;
        // Only tiles carry a kind tag, which keeps the finish, floor and other children out. They
        // stand 15 apart, so the finish at 100 follows the last one at 85.
        float[] tiles = [.. holder.Children.Where(c => c.GetComponent<TileCascade.Engine.Content.TemplateInfo>() is { } info && info.Tags.ContainsKey("kind")).Select(c => c.Position.Z)];
        Assert.Equal([10f, 25, 40, 55, 70, 85], tiles);
        Assert.Single(holder.Children, c => c.Name == "Finish" && c.Position.Z == 100);
        Assert.Equal(4, Spawner.floors.Length);
        // The strips add up to 160, which is 50 past the End at 110: three full ones and a
        // remainder of 10.
        Assert.Equal([50f, 50, 50, 10], Spawner.floors.Select(r => r!.Object.LocalScale.Y));
        Assert.Single(holder.Children, c => c.Name == "End" && c.Position.Z == 110);
    }

    [Fact]
    public void ALevel150LongEndsWithAFloorStripOfNoLength()
    {
        using var f = new GameFixture();
        Spawner.offset = new Vector3(0, 0, 10); // a 140-long pattern then ends at 150
        Spawner.SpawnLevel(2);
        f.Step();
        // With the same 50 past the end, 150 gives 200, or four full strips and a remainder of 0,
        // which still gets its strip as the fifth.
        Assert.Equal(0, Spawner.floors[^1]!.Object.LocalScale.Y);
        Assert.Equal(5, Spawner.floors.Length);
    }

    [Fact]
    public void Level124IsLevel0AgainAndASecondSpawnLeavesOnlyItsOwnTiles()
    {
        using var f = new GameFixture();
        Spawner.SpawnLevel(0);
        f.Step();
        string[] zero = [.. Spawner.levelHolder!.Children.Select(c => c.Name)];
        Spawner.SpawnLevel(124);
        f.Step();
        Assert.Equal(zero, Spawner.levelHolder!.Children.Select(c => c.Name));
    }

    [Fact]
    public void AboutNineLevelsInTenGetOneKey()
    {
        using var f = new GameFixture();
        // A fixed seed makes the count the same on each run; the range below allows for a
        // different sequence, around an expected 180 of 200.
        Rng.Reseed(7);
        int withKey = 0;
        const int trials = 200;
        var spawners = new List<PickableSpawner>();
        for (int i = 0; i < trials; i++)
        {
            // Goes through the five patterns in turn, 40 levels each.
            Spawner.SpawnLevel(i % 5);
            spawners.Clear();
            Spawner.levelHolder!.GetComponentsInChildren(spawners, includeInactive: true);
            // Counted before the next frame, when spawners already destroyed can still be found
            // among the children, so they are filtered out.
            int keys = spawners.Count(s => !s.Object.IsDestroyed && s.type == Pickable.PickableType.Key);
            Assert.InRange(keys, 0, 1);
            withKey += keys;
            f.Step();
        }
        Assert.InRange(withKey, 165, 195);
    }

    [Fact]
    public void ARetryFromACheckpointPutsTheRestartHammerThereAtRest()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        f.Game.checkpoint = 42;
        Rigidbody hammer = f.Game.starterHammerRigidbody!;
        f.Game.SpawnLevel(true);
        Assert.True(f.Game.starter!.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 42), f.Game.starter.Position);
        Assert.Equal(Vector3.Zero, hammer.Velocity);
        Assert.Equal(42, f.Game.followCamera.target.Z);
        Assert.Equal(f.Game.followCamera.offset.Z + 42, f.Game.followCamera.Object.Position.Z, 3);

        // The checkpoint is not reset by the test, yet a start without the retry flag must put the
        // camera target back at 0.
        f.Game.SpawnLevel(false);
        Assert.False(f.Game.starter.ActiveSelf);
        Assert.Equal(0, f.Game.followCamera.target.Z);
    }
}

using System.Reflection;
using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Presentation;
using TileCascade.Progress;

namespace TileCascade.Tests.Levels;

[LongRunning]
public class LevelSpawnerTests
{
    static LevelSpawner Spawner => LevelSpawner.instance!;

    [Fact]
    public void TheTableHas124LevelsInFivePatternsAndIsTheSameInEveryProcess()
    {
        using var f = new GameFixture();
        int[][] levels = Spawner.levels;
        Assert.Equal(124, levels.Length);
        int[] slots = [6, 6, 6, 7, 7];
        Assert.Equal(Enumerable.Range(0, 124).Select(i => slots[i % 5]), levels.Select(l => l.Length));
        Assert.Equal(-847056331, StringHash.Fnv1a("tallowfen")); // the seed of every shuffle: a change re-deals every level
        string first = Spawner.GetLevelListAsText();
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
        Assert.Equal([order[2], order[1], order[0]], dealt[..3]);
        Helper.Shuffle(order, StringHash.Fnv1a("tallowfen"));
        Assert.Equal([order[2], order[1], order[0]], dealt[3..6]);
    }

    /// <summary>The shipped tiles' table: every level its own, no tile twice in one level, every tile of a kind once a round, and pre → interactive pairs nearly as varied as the counts allow.</summary>
    [Fact]
    public void EveryLevelIsItsOwnAndEveryRoundOfAKindUsesEachTileOnce()
    {
        using var f = new GameFixture();
        LevelSpawner s = Spawner;
        var levels = new HashSet<string>();
        var kindDeals = new Dictionary<LevelSpawner.Type, List<int>>();
        var pairs = new HashSet<(int, int)>();
        int pairSlots = 0;
        for (int i = 0; i < s.levels.Length; i++)
        {
            LevelSpawner.Type[] pattern = s.levelPatterns[i % 5];
            (LevelSpawner.Type, int)[] tiles = [.. pattern.Zip(s.levels[i])];
            Assert.True(tiles.Distinct().Count() == tiles.Length, $"level {i} holds a tile twice: {string.Join(" ", tiles)}");
            Assert.True(levels.Add(string.Join(" ", tiles)), $"level {i} repeats an earlier level");
            foreach ((LevelSpawner.Type kind, int v) in tiles)
            {
                if (!kindDeals.TryGetValue(kind, out List<int>? dealt))
                    kindDeals[kind] = dealt = [];
                dealt.Add(v);
            }
            for (int j = 0; j + 1 < pattern.Length; j++)
                if (pattern[j] == LevelSpawner.Type.Pre && pattern[j + 1] == LevelSpawner.Type.Interactive)
                {
                    pairs.Add((s.levels[i][j], s.levels[i][j + 1]));
                    pairSlots++;
                }
        }
        foreach ((LevelSpawner.Type kind, List<int> dealt) in kindDeals)
        {
            int n = s.TemplatesOf(kind).Length;
            for (int round = 0; (round + 1) * n <= dealt.Count; round++)
                Assert.Equal(Enumerable.Range(0, n), dealt.GetRange(round * n, n).Order());
        }
        // Equal counts deal the same few pairs over and over (11 of 121 with eleven of each); 248
        // pairs dealt at random would come to about 118 of 143 with thirteen and eleven.
        int possible = Math.Min(pairSlots, s.preInteractives.Length * s.interactives.Length);
        Assert.True(pairs.Count >= 0.85 * possible, $"only {pairs.Count} different pre → interactive pairs of {possible} possible");
    }

    /// <summary>Levels 0, 1 and 5 worked out from the rules: each kind deals from the end of its shuffled order; the next round shuffles that order again.</summary>
    [Fact]
    public void TheFirstLevelsDealFromTheEndOfEachKindsShuffle()
    {
        using var f = new GameFixture();
        LevelSpawner s = Spawner;
        s.curves = Templates(6);
        s.uniques = Templates(14);
        s.epics = Templates(6);
        s.preInteractives = Templates(10);
        s.interactives = Templates(11);
        s.GenerateLevels(124);
        int seed = StringHash.Fnv1a("tallowfen");
        int[] Shuffled(int n, int times)
        {
            int[] order = [.. Enumerable.Range(0, n)];
            for (int t = 0; t < times; t++)
                Helper.Shuffle(order, seed);
            return order;
        }
        int[] c = Shuffled(6, 1), u = Shuffled(14, 1), p = Shuffled(10, 1), p2 = Shuffled(10, 2), i1 = Shuffled(11, 1), i2 = Shuffled(11, 2);

        // Level 0 (P I P I P I) and level 1 (C U P I U U) take the first round's last positions in turn.
        Assert.Equal([p[9], i1[10], p[8], i1[9], p[7], i1[8]], s.levels[0]);
        Assert.Equal([c[5], u[13], p[6], i1[7], u[12], u[11]], s.levels[1]);
        // Levels 0 to 4 use ten pre and ten interactive slots: level 5 opens the second pre round,
        // and its first interactive is the last of the first round before that round begins too.
        Assert.Equal([p2[9], i1[0], p2[8], i2[10], p2[7], i2[9]], s.levels[5]);
    }

    /// <summary>The tiles' order tags decide the first levels: each kind's first round deals its tiles lowest order first, whatever the kind's count.</summary>
    [Fact]
    public void EachKindsFirstRoundDealsItsTilesInTheOrderTheyAreGiven()
    {
        using var f = new GameFixture();
        LevelSpawner s = Spawner;
        var kinds = new[] { LevelSpawner.Type.Curve, LevelSpawner.Type.Unique, LevelSpawner.Type.Epic, LevelSpawner.Type.Pre, LevelSpawner.Type.Interactive };
        foreach (LevelSpawner.Type kind in kinds)
        {
            SceneObject[] templates = s.TemplatesOf(kind);
            int[] orders = [.. FirstRound(s, kind).Select(v => int.Parse(templates[v].GetComponent<TileCascade.Engine.Content.TemplateInfo>()!.Tags["order"]))];
            Assert.Equal(templates.Length, orders.Distinct().Count());
            Assert.True(orders.SequenceEqual(orders.Order()), $"{kind}: {string.Join(" ", orders)}");
        }

        // The same for counts the shipped tiles do not have.
        foreach (int n in (int[])[1, 2, 3, 7, 12, 15])
        {
            SceneObject[] given = Templates(n);
            s.interactives = s.InDealOrder(given);
            s.GenerateLevels(124);
            Assert.Equal(given, FirstRound(s, LevelSpawner.Type.Interactive).Select(v => s.interactives[v]));
        }
    }

    /// <summary>The template indices a kind's first round deals, in the order of the levels and their slots.</summary>
    static IEnumerable<int> FirstRound(LevelSpawner s, LevelSpawner.Type kind) =>
        Enumerable.Range(0, s.levels.Length)
            .SelectMany(i => s.levelPatterns[i % 5].Zip(s.levels[i]))
            .Where(slot => slot.First == kind)
            .Select(slot => slot.Second)
            .Take(s.TemplatesOf(kind).Length);

    static SceneObject[] Templates(int n) => [.. Enumerable.Range(0, n).Select(i => new SceneObject("T" + i))];

    [Fact]
    public void TheFloorStripsShareOneMaterialButTheLastAndAllTakeTheSchemesFloorColour()
    {
        using var f = new GameFixture();
        f.Step(); // the launch builds the profile's level on its first frame
        Spawner.SpawnLevel(0);
        Spawner.SpawnLevel(1); // a second level must not register the colour handler again
        f.Step();
        MeshRenderer[] strips = [.. Spawner.floors.Select(r => r!)];
        Assert.Equal(4, strips.Length); // pattern 1 ends at 130: three full strips from -50, then one of 30
        Material shared = strips[0].Material!;
        Assert.All(strips[..^1], r => Assert.Same(shared, r.Material));
        Assert.NotSame(shared, strips[^1].Material);
        float width = strips[0].Object.LocalScale.X;
        Assert.Equal(new Vector2(width * 0.53125f, 25), shared.MainTextureScale);
        Assert.Equal(new Vector2(width * 0.53125f, strips[^1].Object.LocalScale.Y * 0.5f), strips[^1].Material!.MainTextureScale);

        var handlers = (Delegate?)typeof(SkinManager).GetField("changed", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(SkinManager.instance);
        Assert.Single(handlers!.GetInvocationList(), d => d.Target == Spawner);

        f.Profile.SkinSelected = 1;
        Color floor = SkinManager.instance!.skins[1].Floor;
        Assert.NotEqual(SkinManager.instance.skins[0].Floor, floor);
        Assert.All(strips, r => Assert.Equal(floor, r.Material!.Color));
    }

    [Fact]
    public void PatternZeroLaysItsTilesEndToEndWithTheFinishAtAHundredAndFourFloorStrips()
    {
        using var f = new GameFixture();
        f.Step(); // the launch builds the profile's level on its first frame
        Spawner.SpawnLevel(0);
        f.Step();
        SceneObject holder = Spawner.levelHolder!;
        float[] tiles = [.. holder.Children.Where(c => c.GetComponent<TileCascade.Engine.Content.TemplateInfo>() is { } info && info.Tags.ContainsKey("kind")).Select(c => c.Position.Z)];
        Assert.Equal([10f, 25, 40, 55, 70, 85], tiles);
        Assert.Single(holder.Children, c => c.Name == "Finish" && c.Position.Z == 100);
        Assert.Equal(4, Spawner.floors.Length);
        Assert.Equal([50f, 50, 50, 10], Spawner.floors.Select(r => r!.Object.LocalScale.Y));
        Assert.Single(holder.Children, c => c.Name == "End" && c.Position.Z == 110);
    }

    [Fact]
    public void ALevel150LongEndsWithAFloorStripOfNoLength()
    {
        using var f = new GameFixture();
        f.Step(); // the launch builds the profile's level on its first frame
        Spawner.offset = new Vector3(0, 0, 10); // a 140-long pattern then ends at 150
        Spawner.SpawnLevel(2);
        f.Step();
        Assert.Equal(0, Spawner.floors[^1]!.Object.LocalScale.Y);
        Assert.Equal(5, Spawner.floors.Length);
    }

    [Fact]
    public void Level124IsLevel0AgainAndASecondSpawnLeavesOnlyItsOwnTiles()
    {
        using var f = new GameFixture();
        f.Step(); // the launch builds the profile's level on its first frame
        Spawner.SpawnLevel(0);
        f.Step();
        string[] zero = [.. Spawner.levelHolder!.Children.Select(c => c.Name)];
        Spawner.SpawnLevel(124);
        f.Step();
        Assert.Equal(zero, Spawner.levelHolder!.Children.Select(c => c.Name));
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

        f.Game.SpawnLevel(false);
        Assert.False(f.Game.starter.ActiveSelf);
        Assert.Equal(0, f.Game.followCamera.target.Z);
    }

    /// <summary>
    /// The first level's hill still stands while the next level is built in its place (it goes at the
    /// frame's end): the lakeside's dominoes that stand where the hill's slopes were are laid on the
    /// lakeside's own flat ground, not on the slopes in the air.
    /// </summary>
    [Fact]
    public void ALevelBuiltInPlaceOfAnotherStandsOnItsOwnGround()
    {
        using var f = new GameFixture();
        Spawner.SpawnLevel(0);
        f.StepSeconds(1);
        Spawner.SpawnLevel(1);
        f.StepSeconds(3);
        Domino[] laid = [.. f.Scene.FindComponents<Domino>().Where(d => d.Object.Position.Z is > 0 and < 20)];
        Assert.True(laid.Length > 30);
        Assert.All(laid, d => Assert.True(MathF.Abs(d.Object.Position.Y - 0.5f) < 0.01f && d.Object.Up.Y > 0.99f, $"{d.Object.Position} up {d.Object.Up.Y:0.00}"));
    }

    /// <summary>The dead end's yard coin is keyless: the key goes to the coins on the way (the filler's), never into the yard.</summary>
    [Fact]
    public void AKeylessSpotNeverHoldsTheKeyAndTheOthersStillDo()
    {
        using var f = new GameFixture();
        Rng.Reseed(7);
        int Index(SceneObject[] templates, string name) => Array.FindIndex(templates, t => t.Name == name);
        Spawner.tilesOverride = [(LevelSpawner.Type.Filler, Index(Spawner.fillers, "CoinLine")), (LevelSpawner.Type.Interactive, Index(Spawner.interactives, "DeadEnd"))];
        int keys = 0;
        const int trials = 40;
        var spawners = new List<PickableSpawner>();
        for (int i = 0; i < trials; i++)
        {
            Spawner.SpawnLevel(0);
            spawners.Clear();
            Spawner.levelHolder!.GetComponentsInChildren(spawners, includeInactive: true);
            spawners.RemoveAll(s => s.Object.IsDestroyed);
            PickableSpawner yard = Assert.Single(spawners, s => s.keyless);
            Assert.Equal(Pickable.PickableType.Coins, yard.type);
            keys += spawners.Count(s => s.type == Pickable.PickableType.Key);
            f.Step();
        }
        Assert.InRange(keys, 30, trials);
    }
}

/// <summary>The key draw's odds over many levels: a class of its own, which takes seconds, so that it starts with the first tests.</summary>
[LongRunning]
public class KeyDrawTests
{
    static LevelSpawner Spawner => LevelSpawner.instance!;

    [Fact]
    public void AboutNineLevelsInTenGetOneKey()
    {
        using var f = new GameFixture();
        Rng.Reseed(7);
        int withKey = 0;
        const int trials = 200;
        var spawners = new List<PickableSpawner>();
        for (int i = 0; i < trials; i++)
        {
            Spawner.SpawnLevel(i % 5);
            spawners.Clear();
            Spawner.levelHolder!.GetComponentsInChildren(spawners, includeInactive: true);
            int keys = spawners.Count(s => !s.Object.IsDestroyed && s.type == Pickable.PickableType.Key);
            Assert.InRange(keys, 0, 1);
            withKey += keys;
            f.Step();
        }
        Assert.InRange(withKey, 165, 195);
    }
}

/*
 * Runs the game in a GameFixture and checks what pickups, tapped contraptions and cannons do to
 * the profile, the pools and the recorded sounds. Tests that collect something lay a floor and a
 * pickup at z 300, away from the level's own, and let dominoes fall on it through
 * DropStruckDomino. Each test makes its fixture and steps it before reading shared state such as
 * Pools.instance. Where coins are counted, RunCoins is zeroed after that first second, so only the
 * test's own events show.
 */
using TileCascade.Chain;
using TileCascade.Engine.Audio;
using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Levels;
using TileCascade.Services;

namespace TileCascade.Tests.Chain;

public class PickupAndTapTests
{
    /// <summary>Struck dominoes dropped together through a spot in the air, so that they pass through whatever is there.</summary>
    static void DropStruckDomino(GameFixture f, params Vector3[] at)
    {
        // Collecting into an array spawns all the dominoes at once, before the step; a lazy query
        // would spawn again each time it was enumerated.
        SceneObject[] dropped = [.. at.Select(p => Pools.instance!.Spawn(Pools.PoolType.DominoTemplate, p, Quaternion.Identity, null)!)];
        f.Step();
        // The hit layer goes on the first child, not on the spawned root, and only after the
        // copies have been through one step.
        foreach (SceneObject d in dropped)
            d.Children[0].Layer = Domino.HIT_LAYER;
    }

    [Fact]
    public void ACoinSpotShowsItsCoinInViewWhichCountsOnceHoweverManyPassThrough()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        f.Profile.RunCoins = 0;
        // The spot is copied out of the first ordinary tile the level spawner holds, so the test
        // runs on the game's own part.
        SceneObject spot = f.Scene.Instantiate(f.Scene.FindComponent<LevelSpawner>()!.preInteractives[0].Find("CoinSpot")!, new Vector3(0, 0.6f, 300), Quaternion.Identity);
        f.Scene.CreateObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        // Roots[^1] is the floor just created, so this must directly follow its creation. One unit
        // thick and centred at y -0.5, the floor has its top at y 0 and covers z 295 to 305.
        f.Scene.Roots[^1].Position = new Vector3(0, -0.5f, 300);
        // The level's own coins lie far behind.
        Predicate<SceneObject> here = c => c.ActiveSelf && c.Position.Z > 290;
        f.Step(2);
        // The camera is still near the start, so the spot at z 300 has put nothing out yet.
        Assert.DoesNotContain(Pools.instance!.pools[(int)Pools.PoolType.PickableCoin], here);

        // In the camera's view the coin lies there before anything reaches it, not yet collectable.
        f.Game.followCamera.Reset(290);
        f.Step(2);
        SceneObject coin = Pools.instance.pools[(int)Pools.PoolType.PickableCoin].First(c => here(c));
        Assert.Equal(spot.Position, coin.Position);
        Assert.False(coin.GetComponent<BoxCollider>()!.Enabled);

        DropStruckDomino(f, new Vector3(0, 2, 300));
        f.StepSeconds(1);
        // A second domino, a second later and 0.2 to the side, goes through the same spot and must
        // not raise the count.
        DropStruckDomino(f, new Vector3(0.2f, 2, 300));
        f.StepSeconds(1);
        Assert.Equal(1, f.Profile.RunCoins);
        // The coin stays active after it is collected, so this fails if a second one was placed
        // and also if the first was put away.
        Assert.Single(Pools.instance!.pools[(int)Pools.PoolType.PickableCoin], here);
        Assert.False(spot.GetComponent<BoxCollider>()!.Enabled);
    }

    /// <summary>Two dominoes falling side by side enter the spot, and then its coin, in the same physics step.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ACoinSpotEnteredBeforeItWasSeenPlacesItsCoinThenAndThere(int together)
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        f.Profile.RunCoins = 0;
        // The camera is left where it is in this test, so the dominoes reach the spot before it
        // has shown its coin.
        f.Scene.Instantiate(f.Scene.FindComponent<LevelSpawner>()!.preInteractives[0].Find("CoinSpot")!, new Vector3(0, 0.6f, 300), Quaternion.Identity);
        f.Scene.CreateObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        f.Scene.Roots[^1].Position = new Vector3(0, -0.5f, 300);
        f.Step();
        // Centres the row on x 0 with 0.3 between neighbours: one domino falls at x 0, two fall at
        // -0.15 and 0.15.
        DropStruckDomino(f, [.. Enumerable.Range(0, together).Select(i => new Vector3(0.3f * i - 0.15f * (together - 1), 2, 300))]);
        f.StepSeconds(1);
        Assert.Equal(1, f.Profile.RunCoins);
        Assert.Single(Pools.instance!.pools[(int)Pools.PoolType.PickableCoin], c => c.ActiveSelf && c.Position.Z > 290);
    }

    [Fact]
    public void ALevelShowsEachCoinAndItsKeyAsTheCameraComesToThem()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        var spots = new List<PickableSpawner>();
        // Inactive objects are included, so that spots switched off at this moment still count
        // towards the totals below.
        f.Find("Level Holder").GetComponentsInChildren(spots, includeInactive: true);
        Assert.NotEmpty(spots);
        int Shown(Pools.PoolType pool) => Pools.instance!.pools[(int)pool].Count(c => c.ActiveSelf);
        // At the menu only the spots in the picture have their pickups out.
        Assert.True(Shown(Pools.PoolType.PickableCoin) + Shown(Pools.PoolType.PickableKey) < spots.Count);

        float far = spots.Max(s => s.Object.Position.Z);
        // Steps of 4 leave the camera's last stop less than 4 short of the farthest spot: with far
        // at 10 it stops at 0, 4 and 8. A step follows each move so that the spots can react to
        // it.
        for (float z = 0; z < far; z += 4)
        {
            f.Game.followCamera.Reset(z);
            f.Step();
        }
        int keys = spots.Count(s => s.type == Pickable.PickableType.Key);
        // Every spot that is not a key is taken to be a coin, and a spot that put out two pickups
        // would break the count.
        Assert.Equal(spots.Count - keys, Shown(Pools.PoolType.PickableCoin));
        Assert.Equal(keys, Shown(Pools.PoolType.PickableKey));
        // Showing the coins must not collect them.
        Assert.Equal(0, f.Profile.RunCoins);
    }

    [Fact]
    public void AKeySpotAddsToTheRunKeysOnlyButRingsLikeACoin()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        AudioSystem audio = f.Scene.GetSystem<AudioSystem>()!;
        // Recording is switched on before the drop, since the check below looks for the key's
        // sound in Started.
        audio.Recording = true;
        // The key comes straight from its pool, without a spot, and the reference is kept to
        // recognise this very copy later.
        SceneObject key = Pools.instance!.Spawn(Pools.PoolType.PickableKey, new Vector3(0, 0.6f, 300), Quaternion.Identity, null)!;
        f.Scene.CreateObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        f.Scene.Roots[^1].Position = new Vector3(0, -0.5f, 300);
        f.Profile.RunCoins = 0;
        DropStruckDomino(f, new Vector3(0, 2, 300));
        f.StepSeconds(1);
        // RunKeys is not reset here, so the 1 also relies on the run having begun with no keys.
        Assert.Equal((1, 0), (f.Profile.RunKeys, f.Profile.RunCoins));
        Assert.Contains(audio.Started, v => v.Source == AudioManager.instance!.coinsAudioSource);

        Assert.False(key.GetComponent<BoxCollider>()!.Enabled);
        Pools.instance.DeactivateAll();
        // Copies are handed out in queue order: take them until the collected one comes round again.
        while (Pools.instance.Spawn(Pools.PoolType.PickableKey, new Vector3(0, 0.6f, 300), Quaternion.Identity, null) != key)
        {
        }
        // Collecting switched the collider off; a reused copy must have it on again, or it could
        // not be collected a second time.
        Assert.True(key.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void AContraptionTappedTwicePaysItsCoinsAndGoalStepOnceButRunsItsMotorAgain()
    {
        using var f = new GameFixture(sandbox: true);
        f.StepSeconds(1);
        Activatable tap = f.Find("Sandbox/HammerTap").GetComponent<Activatable>()!;
        tap.coinReward = true;
        f.Profile.RunCoins = 0;
        tap.Activate();
        // The motor is switched off by hand, so that only the second activation can be what turns
        // it on again.
        tap.hingeJoint!.UseMotor = false;
        tap.Activate();
        // One payment is 10 coins; paying on both taps would give 20.
        Assert.Equal(10, f.Profile.RunCoins);
        Assert.Equal(1, f.Profile.goalActivate.current);
        Assert.True(tap.hingeJoint.UseMotor);
    }

    [Fact]
    public void ATapReachesOnlyATappableObjectThatCanBeActivated()
    {
        using var f = new GameFixture(sandbox: true);
        f.AcceptWelcome();
        f.StepSeconds(1);
        ClickController taps = f.Find("Taps").GetComponent<ClickController>()!;
        Camera cam = f.Scene.MainCamera!;
        Activatable tap = f.Find("Sandbox/HammerTap").GetComponent<Activatable>()!;
        // The tap is aimed by projecting the object's position through the main camera, so it
        // lands on the object wherever the camera stands.
        Vector3 at = cam.WorldToScreenPoint(tap.Object.Position);

        // The refused tap comes first, while activatedOnce is still false. The same point is then
        // tapped with only the layer changed, so the layer alone decides.
        tap.Object.Layer = GameScene.LEVEL_LAYER;
        taps.ProcessInput(new Vector2(at.X, at.Y));
        Assert.False(tap.activatedOnce);

        tap.Object.Layer = GameScene.TAPPABLE_LAYER;
        taps.ProcessInput(new Vector2(at.X, at.Y));
        Assert.True(tap.activatedOnce);
    }

    [Fact]
    public void EveryTapOnACannonFiresABallWithItsBang()
    {
        using var f = new GameFixture();
        f.StepSeconds(1);
        AudioSystem audio = f.Scene.GetSystem<AudioSystem>()!;
        audio.Recording = true;
        SceneObject cannonTile = f.Scene.Instantiate(f.Scene.FindComponent<LevelSpawner>()!.uniques.First(u => u.Name == "CannonGap"), new Vector3(0, 0, 300), Quaternion.Identity);
        f.Step();
        Cannon cannon = cannonTile.Find("Cannon")!.GetComponent<Cannon>()!;
        // No step runs between the three activations, so each must take its own ball from the pool
        // and start its own sound.
        for (int i = 0; i < 3; i++)
            cannon.Activate();
        Assert.Equal(3, Pools.instance!.pools[(int)Pools.PoolType.CannonBall].Count(b => b.ActiveSelf));
        AudioClip bang = AudioManager.instance!.clips[(int)AudioManager.AudioClips.Cannon].clip!;
        Assert.Equal(3, audio.Started.Count(v => v.Clip == bang));
        f.StepSeconds(0.2f);
        // After 0.2 seconds no ball may have gone more than 3 units behind the tile's origin at z
        // 300.
        Assert.All(Pools.instance.pools[(int)Pools.PoolType.CannonBall].Where(b => b.ActiveSelf), b => Assert.True(b.Position.Z > 297));
    }
}

/*
 * Covers the zones that react to dominoes: the hit zone that restarts the game's timeWithoutHits,
 * the finish that wins the game, and the event relay. The hit zone is called directly, while the
 * other two are entered by a real domino through the physics. Such a domino needs one frame after
 * spawning before its layer is set to the hit layer, because that first frame would undo it.
 */
using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Flow;

namespace TileCascade.Tests.Chain;

public class HitAndFinishTests
{
    [Fact]
    public void AHitZoneIsSilentForItsGraceThenReportsOnceAndSwitchesOff()
    {
        using var f = new GameFixture(sandbox: true);
        SceneObject zone = f.Scene.CreateObject("Zone");
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        HitTrigger hit = zone.AddComponent<HitTrigger>();
        // Two seconds fall within the grace and the 1.5 added later end beyond it, so the grace
        // runs out somewhere between 2 and 3.5 seconds.
        f.StepSeconds(2);
        f.Game.timeWithoutHits = 1;
        hit.Hit(true);
        Assert.Equal(1, f.Game.timeWithoutHits);
        Assert.True(box.Enabled);
        f.StepSeconds(1.5f);
        hit.Hit(true);
        Assert.Equal(0, f.Game.timeWithoutHits);
        // With its collider off, the zone cannot report the same domino again.
        Assert.False(box.Enabled);

        f.Game.timeWithoutHits = 1;
        hit.Hit(false); // a solid part reports every contact and stays on
        Assert.Equal(0, f.Game.timeWithoutHits);
        // The call before had switched the box off, so finding it on shows that Hit(false) enables
        // it.
        Assert.True(box.Enabled);
    }

    [Fact]
    public void TheFinishWinsOnceWhenAFallingDominoEntersIt()
    {
        using var f = new GameFixture(sandbox: true);
        f.StepSeconds(2);
        int wins = 0;
        f.Game.onGameWin.Add(() => wins++);
        SceneObject finish = f.Find("Sandbox/Finish");
        SceneObject domino = Pools.instance!.Spawn(Pools.PoolType.DominoTemplate, new Vector3(0, 0, 44.2f), Quaternion.Identity, null)!;
        f.Step(); // its first frame resets it
        SceneObject body = domino.Children[0];
        body.Layer = Domino.HIT_LAYER; // struck
        // Pushing 0.4 above the body's centre tips the domino forwards instead of sliding it.
        body.GetComponent<Rigidbody>()!.AddImpulse(new Vector3(0, 0, 2), body.Position + new Vector3(0, 0.4f, 0));
        f.StepSeconds(2.5f);
        Assert.False(finish.ActiveSelf);
        // The domino stays around the finish for the rest of the 2.5 seconds, yet the win is
        // counted once.
        Assert.Equal(1, wins);
    }

    [Fact]
    public void HitEventsRelayToTheirListsUnderTheirSwitches()
    {
        using var f = new GameFixture(sandbox: true);
        SceneObject zone = f.Scene.CreateObject("Relay");
        zone.Layer = GameScene.ZONE_LAYER;
        zone.Position = new Vector3(0, 0.5f, 60);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3, 1, 3);
        OnHitEvents events = zone.AddComponent<OnHitEvents>();
        // Switches off the relay of stays, though the domino remains in the zone for many frames.
        events.onStay = false;
        int any = 0, enter = 0, stay = 0;
        events.onAny.Add(() => any++);
        events.onTriggerEnter.Add(() => enter++);
        events.onTriggerStay.Add(() => stay++);
        // Spawned inside the zone, so no movement is needed for it to enter.
        SceneObject domino = Pools.instance!.Spawn(Pools.PoolType.DominoTemplate, new Vector3(0, 0, 60), Quaternion.Identity, null)!;
        f.Step(); // its first frame resets it
        domino.Children[0].Layer = Domino.HIT_LAYER;
        f.StepSeconds(0.5f);
        Assert.Equal(1, enter);
        Assert.Equal(0, stay);
        // The general list runs for the enter alone; a stay that is switched off does not reach it
        // either.
        Assert.Equal(1, any);
    }
}

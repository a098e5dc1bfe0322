/*
 * Follows a collected coin's icon from the pickup's place on the screen to the run's counter, and
 * checks which icon is reused when none is free. StartRun brings a new game to a run under way and
 * returns its CoinFlight, whose icons and "+1" labels are fixed sets switched on and off. One test
 * lets a domino collect a real pooled coin; the other calls Launch directly. Places are compared
 * in screen coordinates, so world positions first go through the camera.
 */
using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Presentation;

namespace TileCascade.Tests.Presentation;

public class CoinFlightTests
{
    static Vector2 Center(RectTransform rt)
    {
        RectangleF r = rt.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Closeness within a tolerance is not transitive, so no hash of the coordinates could agree
    /// for every pair counted as equal. The constant hash keeps the rule that equal values have
    /// equal hashes.
    /// </summary>
    sealed class Vector2Within(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// An icon is in the air exactly while its object is active, so this reads the pool's state at
    /// the moment of the call; call it again after stepping.
    /// </summary>
    static RectTransform[] Flying(CoinFlight flight) => flight.icons.Where(i => i.Object.ActiveSelf).ToArray();

    /// <summary>Coins in the air or still showing their "+1", which outlasts the flight.</summary>
    static int Showing(CoinFlight flight) => flight.pops.Count(p => p.Object.ActiveSelf);

    /// <summary>A run under way, as a player starts one from the menu; its coin flights.</summary>
    static CoinFlight StartRun(GameFixture f)
    {
        f.AcceptWelcome();
        f.StepSeconds(1);
        f.Game.OnStart();
        f.Step();
        return CoinFlight.instance!;
    }

    [Fact]
    public void ACollectedCoinFliesFromWhereItLayIntoTheRunsCounterAndItsPlusOneFades()
    {
        using var f = new GameFixture();
        CoinFlight flight = StartRun(f);
        Assert.True(flight.Object.ActiveInHierarchy);
        Assert.Equal(0, Showing(flight));

        // The scene is set at z 300, with a floor of its own whose top is at y 0. Roots[^1] is the
        // floor only because it was the last root created, so nothing may be created between these
        // two lines.
        f.Scene.CreateObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        f.Scene.Roots[^1].Position = new Vector3(0, -0.5f, 300);
        SceneObject coin = Pools.instance!.Spawn(Pools.PoolType.PickableCoin, new Vector3(1, 0.6f, 300), Quaternion.Identity, null)!;
        // The camera is moved and a frame stepped before the coin's place is projected; otherwise
        // the expected screen point would belong to the old view.
        f.Game.followCamera.Reset(292);
        f.Step();
        Camera cam = f.Scene.MainCamera!;
        Vector3 seen = cam.WorldToScreenPoint(coin.Position);
        var lay = new Vector2(seen.X, seen.Y);

        SceneObject d = Pools.instance.Spawn(Pools.PoolType.DominoTemplate, new Vector3(1, 2, 300), Quaternion.Identity, null)!;
        f.Step();
        // Nothing strikes this domino, so it is put on the hit layer by hand before it drops onto
        // the coin.
        d.Children[0].Layer = Domino.HIT_LAYER;
        f.StepUntil(() => Showing(flight) > 0, 2);
        Assert.Equal(1, Showing(flight));

        RectTransform icon = Assert.Single(Flying(flight));
        Label pop = Assert.Single(flight.pops, p => p.Object.ActiveSelf);
        Label count = f.Scene.FindComponent<RunCounter>(includeInactive: true)!.coinsText!;
        // The profile has the coin at once, while the label still reads 0 until the icon lands.
        // The space after the digit keeps "1 " from matching a count such as 10.
        Assert.Equal(1, f.Profile.RunCoins);
        Assert.StartsWith("0 ", count.Text);
        Assert.Equal("+1", pop.Text);
        Vector2 counter = Center(flight.target!);
        float scale = flight.target!.CanvasScale;
        Assert.True(Vector2.Distance(Center(icon), lay) < 20 * scale, $"the coin leaves from {Center(icon)}, the pickup lay at {lay}");
        float before = pop.Color.A;

        // Stops 0.05 s short of the arrival; the 0.1 s step further down then ends 0.05 s past it,
        // while the counter is still enlarged by its bounce.
        f.StepSeconds(CoinFlight.FlightTime - 0.05f);
        Assert.True(Vector2.Distance(Center(icon), counter) < 0.25f * Vector2.Distance(lay, counter),
            $"near its end the coin is at {Center(icon)}, the counter at {counter}, the pickup at {lay}");
        Assert.True(pop.Color.A < before, "the +1 fades");
        Assert.StartsWith("0 ", count.Text);

        // The counter counts the coin as it arrives, and bounces to take it.
        Assert.Equal(Vector3.One, flight.target.Object.LocalScale);
        f.StepSeconds(0.1f);
        Assert.StartsWith("1 ", count.Text);
        Assert.True(flight.target.Object.LocalScale.X > 1.05f, $"the counter stands at {flight.target.Object.LocalScale} as the coin arrives");
        // The bounce must scale the counter about its centre, or the coin's goal would shift as it
        // grows.
        Assert.Equal(Center(flight.target), counter, new Vector2Within(0.5f));

        f.StepSeconds(MathF.Max(CoinFlight.FlightTime, CoinFlight.PopTime));
        Assert.Equal(0, Showing(flight));
        Assert.Empty(Flying(flight));
        Assert.Equal(Vector3.One, flight.target.Object.LocalScale);
    }

    /// <summary>
    /// Launching from the left until the icons run out and then once from the right makes the
    /// reused icon easy to find: it is the only one right of the middle.
    /// </summary>
    [Fact]
    public void ACoinCollectedWhileEveryIconIsInTheAirTakesOverTheOneThatLeftFirst()
    {
        using var f = new GameFixture();
        CoinFlight flight = StartRun(f);
        Camera cam = f.Scene.MainCamera!;
        Vector3 ahead = cam.Object.Position + cam.Object.Forward * 12;
        Vector3 left = ahead - cam.Object.Right * 3, right = ahead + cam.Object.Right * 3;
        float middle = f.Scene.ScreenSize.X / 2;
        Assert.True(cam.WorldToScreenPoint(left).X < middle && cam.WorldToScreenPoint(right).X > middle);

        flight.Launch(left);
        RectTransform first = Assert.Single(Flying(flight));
        for (int i = 1; i < flight.icons.Length; i++)
        {
            // A frame between launches gives the icons different ages, so that one of them is
            // clearly the oldest. The loop has to finish before the first flight does, which the
            // count after it confirms.
            f.Step();
            flight.Launch(left);
        }
        Assert.Equal(flight.icons.Length, Showing(flight));

        f.Step();
        flight.Launch(right);
        Assert.Equal(flight.icons.Length, Showing(flight));
        RectTransform taken = Assert.Single(flight.icons, i => Center(i).X > middle);
        Assert.Same(first, taken);
    }
}

using TileCascade.Chain;
using Barrier = TileCascade.Chain.Barrier;

namespace TileCascade.Autoplay;

public sealed partial class AutoPlayer
{
    /// <summary>How far from the chain's line a carriage is stopped: its dominoes still hand the chain on from more than twice as far.</summary>
    const float IN_LINE = 0.15f;

    /// <summary>Degrees from straight a sweeping cannon is fired at: its ball gets through the gap from three times as far.</summary>
    const float ON_AIM = 2f;

    /// <summary>Real seconds a fired cannon is given for its ball to get where it goes before it is fired again.</summary>
    const double RELOAD = 1.5;

    /// <summary>
    /// Whether a contraption with a timing of its own is to be tapped now, or null for one tapped when
    /// the chain comes near it (or stops at it). A drawbridge is lowered as soon as it is seen. A
    /// carriage is stopped when it would come to rest in line, and set going again when it stopped
    /// well out of line. A sweeping cannon is fired once the chain has come to it, as it points
    /// straight ahead. A person taps a moving thing ahead, by about the time their tap takes.
    /// Points are thrown when the way they leave open has fewer coins than a way they close, while
    /// the chain has yet to reach them: so the choice is the level's, the same at every frame rate,
    /// and made by a tap like a player's.
    /// </summary>
    bool? OwnTiming(Scene scene, SceneObject contraption, Vector3 centre, double now)
    {
        float lead = human == null ? 0 : (Human.TapDelay.Min + Human.TapDelay.Max) / 2;
        if (contraption.GetComponent<Drawbridge>() is Drawbridge bridge)
            return bridge.IsWaiting;
        if (contraption.GetComponent<Cannon>() != null && contraption.GetComponentInChildren<Swivel>() is Swivel barrel)
        {
            bool fired = taps.TryGetValue(contraption, out Tap? last) && now - last.At < RELOAD;
            return front >= centre.Z - TAP_LEAD && !fired && MathF.Abs(barrel.Yaw + barrel.YawSpeed * lead) < ON_AIM;
        }
        if (contraption.GetComponent<Catapult>() != null)
            return ChosenCatapult(scene, contraption) ? null : false;
        if (contraption.GetComponent<Shuttle>() is Shuttle carriage)
        {
            return carriage.Running
                ? MathF.Abs(carriage.StopsAt + carriage.Velocity * lead) < IN_LINE
                : MathF.Abs(carriage.Offset) > 3 * IN_LINE && carriage.Velocity == 0;
        }
        if (contraption.GetComponent<Switch>() is not Switch points)
            return null;
        if (points.barriers.Count == 0 || points.barriers.Exists(b => front >= b.Object.Position.Z))
            return false;
        int open = points.barriers.Where(b => b.IsOpen).Sum(b => CoinsBeyond(scene, b, points.barriers));
        int closed = points.barriers.Where(b => !b.IsOpen).Select(b => CoinsBeyond(scene, b, points.barriers)).DefaultIfEmpty(0).Max();
        return closed > open;
    }

    /// <summary>
    /// Whether <paramref name="catapult"/> is the one to tap: alone in the picture, or of the
    /// catapults side by side there, the one with the most coins nearest it (the first along x
    /// when they have as many). It is then tapped as any contraption is, when the chain comes to it.
    /// </summary>
    bool ChosenCatapult(Scene scene, SceneObject catapult)
    {
        var side = new List<SceneObject>();
        foreach ((SceneObject o, Vector3 _) in tappables)
            if (o.GetComponent<Catapult>() != null && MathF.Abs(o.Position.Z - catapult.Position.Z) < 1)
                side.Add(o);
        if (side.Count < 2)
            return true;
        var coins = new int[side.Count];
        foreach (Pickable coin in scene.FindComponents<Pickable>())
        {
            Vector3 at = coin.Object.Position;
            if (coin.Object.ActiveInHierarchy && at.Z > catapult.Position.Z && view!.ScreenPoint(at) != null)
                coins[side.IndexOf(side.MinBy(o => Vector2.Distance(new Vector2(o.Position.X, 0), new Vector2(at.X, 0)))!)]++;
        }
        int best = Array.IndexOf(coins, coins.Max());
        return side[best] == catapult;
    }

    /// <summary>The coins in the picture ahead of the chain that lie nearer <paramref name="barrier"/> than any other of <paramref name="all"/>: those on its branch.</summary>
    int CoinsBeyond(Scene scene, Barrier barrier, List<Barrier> all)
    {
        int count = 0;
        foreach (Pickable coin in scene.FindComponents<Pickable>())
        {
            Vector3 at = coin.Object.Position;
            if (!coin.Object.ActiveInHierarchy || at.Z <= front || view!.ScreenPoint(at) == null)
                continue;
            Barrier nearest = all.MinBy(b => Vector3.DistanceSquared(b.Object.Position, at))!;
            if (nearest == barrier)
                count++;
        }
        return count;
    }
}

namespace TileCascade;

public sealed partial class AutoPlayer
{
    /// <summary>How far from the chain's line a carriage is stopped: its dominoes still hand the chain on from more than twice as far.</summary>
    const float IN_LINE = 0.15f;

    /// <summary>
    /// Whether a contraption with a timing of its own is to be tapped now, or null for one tapped when
    /// the chain comes near it (or stops at it). A drawbridge is lowered as soon as it is seen. A
    /// carriage is stopped when it would come to rest in line, and set going again when it stopped
    /// well out of line.
    /// Points are thrown when the way they leave open has fewer coins than a way they close, while
    /// the chain has yet to reach them: so the choice is the level's, the same at every frame rate,
    /// and made by a tap like a player's.
    /// </summary>
    bool? OwnTiming(Scene scene, SceneObject contraption)
    {
        if (contraption.GetComponent<Drawbridge>() is Drawbridge bridge)
            return bridge.IsWaiting;
        if (contraption.GetComponent<Shuttle>() is Shuttle carriage)
        {
            // A person sees it coming and taps ahead by about the time their tap takes.
            float lead = human == null ? 0 : (Human.TapDelay.Min + Human.TapDelay.Max) / 2;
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

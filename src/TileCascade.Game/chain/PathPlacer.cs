using TileCascade.Engine.Paths;

namespace TileCascade;

/// <summary>
/// Stands dominoes along the current path of its path object, one every <see cref="spacing"/> units,
/// revealed from the start outwards at 10 units of path per second. For a drawn stroke it also turns
/// the dominoes near each end towards the pads, counts them towards the spawn goal, and hides those
/// that lie behind the start. The dominoes come from the pools.
/// </summary>
public sealed class PathPlacer : Component
{
    public const float minSpacing = 0.1f;

    /// <summary>World units of path revealed per second of game time.</summary>
    const float REVEAL_SPEED = 10f;

    public PathCreator? pathCreator;

    public Pools.PoolType dominoPool = Pools.PoolType.DominoTemplate;

    /// <summary>Distance between consecutive dominoes; raised to <see cref="minSpacing"/> at every placement.</summary>
    public float spacing = 3f;

    /// <summary>The arguments of one placement, shared by its reveal routines.</summary>
    sealed record Placement(float FixPercentage, Quaternion StartRotation, Quaternion FinishRotation, float MinZ);

    /// <summary>Plain placement: no turning towards pads, no goal counting, no hiding.</summary>
    public void Generate() => Generate(0, Quaternion.Identity, Quaternion.Identity, float.NegativeInfinity);

    /// <summary>Schedules the dominoes of the current path, then discards the path so that a second call places nothing.</summary>
    public void Generate(float fixPercentage, Quaternion startRotation, Quaternion finishRotation, float minZ)
    {
        var placement = new Placement(fixPercentage, startRotation, finishRotation, minZ);
        BezierPath? path = pathCreator?.Path;
        spacing = MathF.Max(minSpacing, spacing);
        if (path != null)
        {
            float length = path.Length;
            for (float d = 0; d < length; d += spacing)
                StartRoutine(InstantiateRoutine(placement, path.GetPointAtDistance(d), path.GetRotationAtDistance(d), d / REVEAL_SPEED, d / length));
        }
        if (pathCreator != null)
            pathCreator.Path = new BezierPath([new(-1000, -1000, -1000), new(-1000, -1000, -1000), new(-1000, -1000, -1000)], -1000);
    }

    protected override void OnActivate() => Generate();

    /// <summary>Reveals one domino <paramref name="t"/> seconds after the placement; <paramref name="tt"/> is its fraction of the way along.</summary>
    IEnumerator<Wait> InstantiateRoutine(Placement placement, Vector3 point, Quaternion pathRotation, float t, float tt)
    {
        yield return Wait.ForSeconds(t);
        Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Euler.ToEuler(pathRotation).Y * MathF.PI / 180f);
        SceneObject? domino = Pools.instance?.Spawn(dominoPool, point, heading, null);
        if (domino == null)
            yield break;
        float fix = placement.FixPercentage;
        if (tt < fix)
            domino.Rotation = Helper.Lerp(placement.StartRotation, domino.Rotation, tt / fix);
        if (1 - tt < fix)
            domino.Rotation = Helper.Lerp(placement.FinishRotation, domino.Rotation, (1 - tt) / fix);
        if (!float.IsNegativeInfinity(placement.MinZ))
            SaveManager.Instance.goalSpawn.current++;
        if (domino.Position.Z < placement.MinZ)
            domino.SetActive(false);
    }
}

using TileCascade.Engine.Paths;
using TileCascade.Engine.Physics;
using TileCascade.Presentation;
using TileCascade.Progress;

namespace TileCascade.Chain;

/// <summary>
/// Stands dominoes along the current path of its path object, one every <see cref="spacing"/> units,
/// revealed from the start outwards at 10 units of path per second. For a drawn stroke it also turns
/// the dominoes near each end towards the pads, counts them towards the spawn goal, and hides those
/// that lie behind the start. The dominoes come from the pools. On sloping ground a domino stands
/// square to the ground under it, and uphill the spacing widens as the slope needs (<see cref="Domino.SpacingFor"/>).
/// </summary>
public sealed class PathPlacer : Component
{
    public const float minSpacing = 0.1f;

    /// <summary>World units of path revealed per second of game time.</summary>
    const float REVEAL_SPEED = 10f;

    public PathCreator? pathCreator;

    public Pools.PoolType dominoPool = Pools.PoolType.DominoTemplate;

    /// <summary>Distance between consecutive dominoes on level ground; raised to <see cref="minSpacing"/> at every placement.</summary>
    public float spacing = 3f;

    /// <summary>The layers a domino stands on: the ground under each one is looked for there.</summary>
    public int groundLayer = Layers.Mask(GameScene.GROUND_LAYER);

    /// <summary>Ground leaning less than this from level counts as level: dominoes stand straight up there.</summary>
    const float LEVEL_DEGREES = 1f;

    /// <summary>How far above and below the path the ground under a domino is looked for.</summary>
    const float GROUND_PROBE = 10f;

    /// <summary>The arguments of one placement, shared by its reveal routines.</summary>
    sealed record Placement(float FixPercentage, Quaternion StartRotation, Quaternion FinishRotation, float MinZ);

    /// <summary>Plain placement: no turning towards pads, no goal counting, no hiding.</summary>
    public IReadOnlyList<SceneObject?> Generate() => Generate(0, Quaternion.Identity, Quaternion.Identity, float.NegativeInfinity);

    /// <summary>
    /// Schedules the dominoes of the current path, then discards the path so that a second call places
    /// nothing. Returns the dominoes in path order, each filled in as it appears (null until then, and
    /// for one that stood behind the start).
    /// </summary>
    public IReadOnlyList<SceneObject?> Generate(float fixPercentage, Quaternion startRotation, Quaternion finishRotation, float minZ)
    {
        var placement = new Placement(fixPercentage, startRotation, finishRotation, minZ);
        BezierPath? path = pathCreator?.Path;
        spacing = MathF.Max(minSpacing, spacing);
        var dominoes = new List<SceneObject?>();
        if (path != null)
        {
            float length = path.Length;
            for (float d = 0; d < length;)
            {
                Vector3 point = path.GetPointAtDistance(d);
                Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Euler.ToEuler(path.GetRotationAtDistance(d)).Y * MathF.PI / 180f);
                float step = spacing;
                if (Slope(point, path.GetDirectionAtDistance(d)) is (Vector3 ground, Quaternion square, float climb))
                {
                    point = ground;
                    rotation = square;
                    // The path runs level; along it a step covers the slope's run, not its length.
                    step = Domino.SpacingFor(spacing, climb) * MathF.Cos(climb * MathF.PI / 180f);
                }
                StartRoutine(InstantiateRoutine(placement, point, rotation, d / REVEAL_SPEED, d / length, dominoes, dominoes.Count));
                dominoes.Add(null);
                d += step;
            }
        }
        if (pathCreator != null)
            pathCreator.Path = new BezierPath([new(-1000, -1000, -1000), new(-1000, -1000, -1000), new(-1000, -1000, -1000)], -1000);
        return dominoes;
    }

    protected override void OnActivate() => Generate();

    /// <summary>
    /// The ground under <paramref name="point"/> when it slopes: where the domino stands, its rotation
    /// square to the ground facing along <paramref name="direction"/>, and how many degrees the way
    /// climbs there. Null on level ground or where there is none.
    /// </summary>
    (Vector3 Ground, Quaternion Rotation, float Climb)? Slope(Vector3 point, Vector3 direction)
    {
        var ray = new Ray(point + new Vector3(0, GROUND_PROBE, 0), -Vector3.UnitY);
        if (!Scene.Physics.Raycast(ray, 2 * GROUND_PROBE, groundLayer, out RaycastHit hit))
            return null;
        Vector3 normal = Vector3.Normalize(hit.Normal);
        if (normal.Y > MathF.Cos(LEVEL_DEGREES * MathF.PI / 180f))
            return null;
        Vector3 forward = Vector3.Normalize(direction - normal * Vector3.Dot(direction, normal));
        return (hit.Point, Euler.LookRotation(forward, normal), MathF.Asin(forward.Y) * 180f / MathF.PI);
    }

    /// <summary>Reveals one domino <paramref name="t"/> seconds after the placement into <paramref name="dominoes"/>[<paramref name="index"/>]; <paramref name="tt"/> is its fraction of the way along.</summary>
    IEnumerator<Wait> InstantiateRoutine(Placement placement, Vector3 point, Quaternion rotation, float t, float tt, List<SceneObject?> dominoes, int index)
    {
        yield return Wait.ForSeconds(t);
        SceneObject? domino = Pools.instance?.Spawn(dominoPool, point, rotation, null);
        if (domino == null)
            yield break;
        float fix = placement.FixPercentage;
        if (tt < fix)
            domino.Rotation = Helper.Lerp(placement.StartRotation, domino.Rotation, tt / fix);
        if (1 - tt < fix)
            domino.Rotation = Helper.Lerp(placement.FinishRotation, domino.Rotation, (1 - tt) / fix);
        if (!float.IsNegativeInfinity(placement.MinZ))
            SaveManager.Instance.goalSpawn.Add();
        if (domino.Position.Z < placement.MinZ)
            domino.SetActive(false);
        else
            dominoes[index] = domino;
    }
}

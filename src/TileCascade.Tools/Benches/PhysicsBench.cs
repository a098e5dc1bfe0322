using System.Diagnostics;
using System.Globalization;
using System.Text;
using TileCascade.Chain;
using TileCascade.Engine.Physics;
using TileCascade.Engine.Rendering;

namespace TileCascade.Tools.Benches;

/// <summary>
/// Stands domino chains in a scene of their own and measures them: whether a knocked chain topples to
/// the end, how fast its front runs, whether a standing chain keeps still, and what a step costs.
/// The dominoes are the game's own bodies (<see cref="Domino.AddBody"/>) under the game's freezing rule.
/// The physics settings and the game's domino and its spacing were chosen with it; run its
/// <see cref="Report"/> (`--bench physics`) again after changing any of them.
/// </summary>
public static class PhysicsBench
{

    /// <summary>A domino whose up axis leans more than this from the ground's normal has toppled.</summary>
    public const float TOPPLED_DEGREES = 15;

    public enum Course
    {
        /// <summary>Straight along +z on a flat box.</summary>
        Flat,

        /// <summary>Straight along +z on a flat triangle mesh of 1 × 1 cells.</summary>
        FlatMesh,

        /// <summary>Straight, climbing a box ramp of <see cref="ChainSetup.SlopeDegrees"/>.</summary>
        SlopeUp,

        /// <summary>Straight, descending a box ramp of <see cref="ChainSetup.SlopeDegrees"/>.</summary>
        SlopeDown,

        /// <summary>Two units straight, a half turn of <see cref="ChainSetup.CurveRadius"/> to the left, then straight on.</summary>
        Curve,
    }

    public sealed record ChainSetup
    {
        public Course Course { get; init; } = Course.Flat;
        public int Count { get; init; } = 100;

        /// <summary>Distance between consecutive dominoes along the path (centre to centre).</summary>
        public float Spacing { get; init; } = Domino.SPACING;

        public float TimeScale { get; init; } = 1;
        public float SlopeDegrees { get; init; } = 10;
        public float CurveRadius { get; init; } = 1.5f;

        /// <summary>The knock on the first domino: an impulse along the path at 0.85 of its height.</summary>
        public float KnockImpulse { get; init; } = 1;

        public float GroundFriction { get; init; } = PhysicsWorld.DEFAULT_FRICTION;
        public float LinearDamping { get; init; } = PhysicsWorld.DEFAULT_LINEAR_DAMPING;
        public float AngularDamping { get; init; } = PhysicsWorld.DEFAULT_ANGULAR_DAMPING;

        /// <summary>Null keeps the world's own setting.</summary>
        public int? Substeps { get; init; }

        public int? SolverIterations { get; init; }
        public int? RelaxationIterations { get; init; }
        public bool ContinuousCollision { get; init; }

        public bool AllowSleeping { get; init; } = true;

        /// <summary>
        /// Freezes the fallen dominoes as the game does (<see cref="Domino.FreezeStep"/>). Leaning dominoes
        /// rest on each other, so without it everything behind the front stays awake.
        /// </summary>
        public bool FreezeFallen { get; init; } = true;

        /// <summary>Game seconds after which a run that has not finished counts as stalled.</summary>
        public float MaxGameSeconds { get; init; } = 120;
    }

    /// <summary>How a knocked chain fell.</summary>
    /// <param name="Toppled">Dominoes leaning past <see cref="TOPPLED_DEGREES"/> at the end.</param>
    /// <param name="Tunnelled">Dominoes that sank into the ground or passed through the next one.</param>
    /// <param name="WaveSpeed">Advance of the toppling front along the path, units per game second (middle of the chain).</param>
    /// <param name="RestingTiltDegrees">Median lean of the toppled dominoes once all is still.</param>
    public readonly record struct ChainResult(int Count, int Toppled, int Tunnelled, float WaveSpeed, float GameSeconds, float RestingTiltDegrees, double RealSeconds);

    /// <summary>How a chain left standing behaved.</summary>
    /// <param name="MaxDrift">Largest distance any domino moved from where it settled in the first second.</param>
    /// <param name="MaxTiltDegrees">Largest lean of any domino at the end.</param>
    /// <param name="Awake">Dominoes not asleep at the end.</param>
    public readonly record struct StandResult(float MaxDrift, float MaxTiltDegrees, int Awake);

    /// <summary>Cost of the frames of a toppling chain at time scale 1 (one fixed step per frame).</summary>
    public readonly record struct StepTimes(int Count, int Frames, double MedianMilliseconds, double P99Milliseconds, double MaxMilliseconds, long BytesPerStep);

    /// <summary>A chain standing in a new scene; the caller steps and disposes the scene.</summary>
    public sealed class Chain : IDisposable
    {
        internal Chain(Scene scene, Rigidbody[] dominoes, Vector3[] normals, Vector3[] directions)
        {
            Scene = scene;
            Dominoes = dominoes;
            Normals = normals;
            Directions = directions;
        }

        public Scene Scene { get; }

        /// <summary>The dominoes in path order.</summary>
        public Rigidbody[] Dominoes { get; }

        /// <summary>The ground's normal under each domino.</summary>
        public Vector3[] Normals { get; }

        /// <summary>The path's direction at each domino (the way it topples).</summary>
        public Vector3[] Directions { get; }

        /// <summary>Lean of domino <paramref name="i"/> from its ground normal, in degrees.</summary>
        public float TiltDegrees(int i)
        {
            Vector3 up = Dominoes[i].Object.Up;
            float cos = Math.Clamp(Vector3.Dot(up, Normals[i]), -1, 1);
            return MathF.Acos(cos) * (180 / MathF.PI);
        }

        float[]? leanTimes;

        /// <summary>One frame of the game's freezing rule for every domino.</summary>
        internal void FreezeFallen(float dt)
        {
            leanTimes ??= new float[Dominoes.Length];
            for (int i = 0; i < Dominoes.Length; i++)
                if (!Dominoes[i].IsKinematic && Domino.FreezeStep(Dominoes[i].Object, ref leanTimes[i], dt))
                    Dominoes[i].IsKinematic = true;
        }

        /// <summary>Gives the first domino the knock of the setup.</summary>
        public void Knock(float impulse)
        {
            Rigidbody first = Dominoes[0];
            Vector3 top = first.Object.Position + Normals[0] * (Domino.SIZE.Y * 0.35f);
            first.AddImpulse(Directions[0] * impulse, top);
        }

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>Builds the course and stands <see cref="ChainSetup.Count"/> dominoes on it, upright on the ground.</summary>
    public static Chain Build(ChainSetup setup)
    {
        var scene = new Scene { RethrowErrors = true };
        scene.Time.TimeScale = setup.TimeScale;
        PhysicsWorld physics = scene.Physics;
        if (setup.Substeps is int substeps)
            physics.SubstepCount = substeps;
        if (setup.SolverIterations is int iterations)
            physics.SolverIterations = iterations;
        if (setup.RelaxationIterations is int relaxation)
            physics.RelaxationIterations = relaxation;
        physics.AllowSleeping = setup.AllowSleeping;

        float length = setup.Count * setup.Spacing + 10;
        BuildGround(scene, setup, length);

        var dominoes = new Rigidbody[setup.Count];
        var normals = new Vector3[setup.Count];
        var directions = new Vector3[setup.Count];
        using (scene.BeginBuild())
        {
            for (int i = 0; i < setup.Count; i++)
            {
                PathPoint(setup, i * setup.Spacing, out Vector3 ground, out Vector3 direction, out Vector3 normal);
                SceneObject domino = scene.CreateObject($"domino {i}");
                domino.Position = ground + normal * (Domino.SIZE.Y / 2);
                domino.Rotation = Euler.LookRotation(direction, normal);
                Domino.AddBody(domino);
                var body = domino.GetComponent<Rigidbody>()!;
                body.LinearDamping = setup.LinearDamping;
                body.AngularDamping = setup.AngularDamping;
                body.ContinuousCollision = setup.ContinuousCollision;
                dominoes[i] = body;
                normals[i] = normal;
                directions[i] = direction;
            }
        }
        return new Chain(scene, dominoes, normals, directions);
    }

    static void BuildGround(Scene scene, ChainSetup setup, float length)
    {
        SceneObject ground = scene.CreateObject("ground");
        switch (setup.Course)
        {
            case Course.FlatMesh:
            {
                var collider = ground.AddComponent<MeshCollider>();
                collider.Friction = setup.GroundFriction;
                collider.SharedMesh = GridMesh(8, (int)MathF.Ceiling(length) + 4);
                ground.Position = new Vector3(-4, 0, -4);
                return;
            }
            case Course.SlopeUp or Course.SlopeDown:
            {
                PathPoint(setup, 0, out Vector3 start, out Vector3 direction, out Vector3 normal);
                ground.Rotation = Euler.LookRotation(direction, normal);
                ground.Position = start + direction * (length / 2 - 4) - normal * 0.5f;
                var box = ground.AddComponent<BoxCollider>();
                box.Size = new Vector3(8, 1, length + 8);
                box.Friction = setup.GroundFriction;
                return;
            }
            case Course.Curve:
            {
                // Both legs of the half turn: x from the return leg to past the first, z over either leg's length.
                float width = setup.CurveRadius * 2 + 8;
                ground.Position = new Vector3(-setup.CurveRadius, -0.5f, 0);
                var box = ground.AddComponent<BoxCollider>();
                box.Size = new Vector3(width, 1, length * 2 + 8);
                box.Friction = setup.GroundFriction;
                return;
            }
            default:
            {
                ground.Position = new Vector3(0, -0.5f, length / 2 - 4);
                var box = ground.AddComponent<BoxCollider>();
                box.Size = new Vector3(8, 1, length + 8);
                box.Friction = setup.GroundFriction;
                return;
            }
        }
    }

    /// <summary>The ground point, travel direction and ground normal at distance <paramref name="d"/> along the course.</summary>
    static void PathPoint(ChainSetup setup, float d, out Vector3 point, out Vector3 direction, out Vector3 normal)
    {
        switch (setup.Course)
        {
            case Course.SlopeUp or Course.SlopeDown:
            {
                float angle = setup.SlopeDegrees * (MathF.PI / 180) * (setup.Course == Course.SlopeUp ? 1 : -1);
                direction = new Vector3(0, MathF.Sin(angle), MathF.Cos(angle));
                normal = new Vector3(0, MathF.Cos(angle), -MathF.Sin(angle));
                point = direction * d;
                return;
            }
            case Course.Curve:
            {
                const float LEAD = 2;
                float radius = setup.CurveRadius;
                normal = Vector3.UnitY;
                if (d <= LEAD)
                {
                    point = new Vector3(0, 0, d);
                    direction = Vector3.UnitZ;
                    return;
                }
                float arc = MathF.PI * radius;
                if (d <= LEAD + arc)
                {
                    // A left turn about a centre at −x: forward +z turns towards −x and back to −z.
                    float a = (d - LEAD) / radius;
                    point = new Vector3(-radius + radius * MathF.Cos(a), 0, LEAD + radius * MathF.Sin(a));
                    direction = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a));
                    return;
                }
                float rest = d - LEAD - arc;
                point = new Vector3(-2 * radius, 0, LEAD - rest);
                direction = -Vector3.UnitZ;
                return;
            }
            default:
                point = new Vector3(0, 0, d);
                direction = Vector3.UnitZ;
                normal = Vector3.UnitY;
                return;
        }
    }

    static Mesh GridMesh(int width, int depth)
    {
        var vertices = new Vector3[(width + 1) * (depth + 1)];
        for (int z = 0; z <= depth; z++)
            for (int x = 0; x <= width; x++)
                vertices[z * (width + 1) + x] = new Vector3(x, 0, z);
        var indices = new int[width * depth * 6];
        int k = 0;
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int a = z * (width + 1) + x, b = a + 1, c = a + width + 1, e = c + 1;
                // Fronts face up: cross(b − a, c − a) must point along +y.
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = e;
            }
        }
        return new Mesh("bench grid") { Vertices = vertices, Indices = indices };
    }

    /// <summary>Lets the chain settle for a second, knocks it and steps until every domino toppled, nothing moves any more, or time runs out.</summary>
    public static ChainResult Topple(ChainSetup setup)
    {
        using Chain chain = Build(setup);
        Scene scene = chain.Scene;
        int n = chain.Dominoes.Length;
        var startPositions = new Vector3[n];
        var toppledAt = new float[n];
        Array.Fill(toppledAt, float.NaN);

        StepGameSeconds(scene, 1);
        for (int i = 0; i < n; i++)
            startPositions[i] = chain.Dominoes[i].Object.Position;
        chain.Knock(setup.KnockImpulse);

        float start = scene.Time.GameTime;
        float lastProgress = start;
        int toppled = 0;
        var clock = Stopwatch.StartNew();
        while (scene.Time.GameTime - start < setup.MaxGameSeconds)
        {
            scene.Step(1 / 60f);
            if (setup.FreezeFallen)
                chain.FreezeFallen(scene.Time.DeltaTime);
            float now = scene.Time.GameTime;
            for (int i = 0; i < n; i++)
            {
                if (float.IsNaN(toppledAt[i]) && chain.TiltDegrees(i) > TOPPLED_DEGREES)
                {
                    toppledAt[i] = now - start;
                    toppled++;
                    lastProgress = now;
                }
            }
            bool still = toppled == n ? AllAsleepOrSlow(chain) : false;
            if (still || now - lastProgress > 3)
                break;
        }
        double real = clock.Elapsed.TotalSeconds;
        float gameSeconds = scene.Time.GameTime - start;

        int fell = 0;
        var tilts = new List<float>();
        for (int i = 0; i < n; i++)
        {
            float tilt = chain.TiltDegrees(i);
            if (tilt > TOPPLED_DEGREES)
            {
                fell++;
                tilts.Add(tilt);
            }
        }
        tilts.Sort();
        return new ChainResult(n, fell, CountTunnelled(chain, startPositions), WaveSpeed(setup, toppledAt), gameSeconds,
            tilts.Count == 0 ? 0 : tilts[tilts.Count / 2], real);
    }

    static bool AllAsleepOrSlow(Chain chain)
    {
        foreach (Rigidbody body in chain.Dominoes)
            if (!body.IsSleeping && (body.Velocity.Length() > 0.05f || body.AngularVelocity.Length() > 0.05f))
                return false;
        return true;
    }

    /// <summary>Dominoes under the ground surface, or ahead of the next one along the path (passed through it).</summary>
    static int CountTunnelled(Chain chain, Vector3[] startPositions)
    {
        int count = 0;
        int n = chain.Dominoes.Length;
        for (int i = 0; i < n; i++)
        {
            Vector3 position = chain.Dominoes[i].Object.Position;
            Vector3 groundPoint = startPositions[i] - chain.Normals[i] * (Domino.SIZE.Y / 2);
            float height = Vector3.Dot(position - groundPoint, chain.Normals[i]);
            // Lying flat, a domino's centre is half its thickness up; the contact lets it sink about a centimetre.
            bool sunk = height < Domino.SIZE.Z / 4;
            bool passed = false;
            if (i + 1 < n)
            {
                // Progress along the path measured from each domino's own start, in its own direction.
                float ahead = Vector3.Dot(position - startPositions[i + 1], chain.Directions[i + 1]);
                float next = Vector3.Dot(chain.Dominoes[i + 1].Object.Position - startPositions[i + 1], chain.Directions[i + 1]);
                passed = ahead > next + Domino.SIZE.Z;
            }
            if (sunk || passed)
                count++;
        }
        return count;
    }

    /// <summary>Least-squares slope of path distance over topple time for the middle of the chain (the first tenth and the last twentieth left out).</summary>
    static float WaveSpeed(ChainSetup setup, float[] toppledAt)
    {
        int n = toppledAt.Length;
        int from = Math.Max(1, n / 10), to = n - Math.Max(1, n / 20);
        double st = 0, sd = 0, stt = 0, std = 0;
        int k = 0;
        for (int i = from; i < to; i++)
        {
            if (float.IsNaN(toppledAt[i]))
                continue;
            double t = toppledAt[i], d = i * setup.Spacing;
            st += t;
            sd += d;
            stt += t * t;
            std += t * d;
            k++;
        }
        if (k < 2)
            return 0;
        double denominator = k * stt - st * st;
        return denominator <= 0 ? 0 : (float)((k * std - st * sd) / denominator);
    }

    /// <summary>Leaves the chain standing for <paramref name="seconds"/> of game time and measures how still it stayed.</summary>
    public static StandResult Stand(ChainSetup setup, float seconds)
    {
        using Chain chain = Build(setup);
        Scene scene = chain.Scene;
        int n = chain.Dominoes.Length;
        StepGameSeconds(scene, 1);
        var settled = new Vector3[n];
        for (int i = 0; i < n; i++)
            settled[i] = chain.Dominoes[i].Object.Position;
        StepGameSeconds(scene, seconds - 1);
        float drift = 0, tilt = 0;
        int awake = 0;
        for (int i = 0; i < n; i++)
        {
            drift = MathF.Max(drift, Vector3.Distance(settled[i], chain.Dominoes[i].Object.Position));
            tilt = MathF.Max(tilt, chain.TiltDegrees(i));
            if (!chain.Dominoes[i].IsSleeping)
                awake++;
        }
        return new StandResult(drift, tilt, awake);
    }

    static void StepGameSeconds(Scene scene, float seconds)
    {
        float end = scene.Time.GameTime + seconds;
        while (scene.Time.GameTime < end - 1e-4f)
            scene.Step(1 / 60f);
    }

    /// <summary>
    /// Times every frame of a straight chain of <paramref name="count"/> dominoes from the knock until
    /// its last domino topples, and the bytes a step allocates after the first second.
    /// </summary>
    public static StepTimes MeasureSteps(int count, ChainSetup? setup = null)
    {
        setup = (setup ?? new ChainSetup()) with { Count = count, TimeScale = 1 };
        using Chain chain = Build(setup);
        Scene scene = chain.Scene;
        StepGameSeconds(scene, 1);
        chain.Knock(setup.KnockImpulse);
        var times = new List<double>();
        long bytes = 0;
        int measured = 0;
        int next = 0;
        int limit = (int)((count * setup.Spacing + 10) * 60);
        for (int frame = 0; frame < limit && next < count; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long ticks = Stopwatch.GetTimestamp();
            scene.Step(1 / 60f);
            times.Add(Stopwatch.GetElapsedTime(ticks).TotalMilliseconds);
            if (setup.FreezeFallen)
                chain.FreezeFallen(scene.Time.DeltaTime);
            // The first second grows the reused lists and tables towards their working size.
            if (frame >= 60)
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                measured++;
            }
            while (next < count && chain.TiltDegrees(next) > TOPPLED_DEGREES)
                next++;
        }
        times.Sort();
        return new StepTimes(count, times.Count, times[times.Count / 2], times[(int)(times.Count * 0.99)], times[^1], measured == 0 ? 0 : bytes / measured);
    }

    /// <summary>The tables behind the game's settings: spacing ranges per course, wave speeds, stability, step times.</summary>
    public static string Report(int chainLength = 100)
    {
        var text = new StringBuilder();
        CultureInfo invariant = CultureInfo.InvariantCulture;
        using (var settings = new PhysicsWorld())
            text.AppendLine(invariant, $"substeps {settings.SubstepCount}, solver {settings.SolverIterations}/{settings.RelaxationIterations}, friction {PhysicsWorld.DEFAULT_FRICTION}, damping {PhysicsWorld.DEFAULT_LINEAR_DAMPING}/{PhysicsWorld.DEFAULT_ANGULAR_DAMPING} per s, chain of {chainLength}");
        text.AppendLine("course      scale  spacing  fell     tunnelled  wave u/s  rest tilt°  real s");
        float[] spacings = [0.25f, 0.3f, 0.35f, 0.4f, 0.45f, 0.5f, 0.55f, 0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f];
        foreach (Course course in Enum.GetValues<Course>())
        {
            foreach (float scale in (float[])[1f, 2.5f])
            {
                foreach (float spacing in spacings)
                {
                    ChainResult r = Topple(new ChainSetup { Course = course, Count = chainLength, Spacing = spacing, TimeScale = scale });
                    text.AppendLine(invariant, $"{course,-10}  {scale,5:0.0}  {spacing,7:0.00}  {r.Toppled,3}/{r.Count,-3}  {r.Tunnelled,9}  {r.WaveSpeed,8:0.00}  {r.RestingTiltDegrees,10:0.0}  {r.RealSeconds,6:0.00}");
                }
            }
        }
        // Slopes at the spacing the game lays on them: every one of these must fall through.
        text.AppendLine("slope at the game's spacing  scale  spacing  fell     tunnelled  wave u/s");
        foreach (Course course in (Course[])[Course.SlopeUp, Course.SlopeDown])
        {
            foreach (float degrees in (float[])[5f, Domino.MAX_SLOPE])
            {
                float climb = course == Course.SlopeUp ? degrees : -degrees;
                float spacing = Domino.SpacingFor(Domino.SPACING, climb);
                foreach (float scale in (float[])[1f, 2.5f])
                {
                    ChainResult r = Topple(new ChainSetup { Course = course, Count = chainLength, SlopeDegrees = degrees, Spacing = spacing, TimeScale = scale });
                    text.AppendLine(invariant, $"{course,-10} {degrees,4:0}°            {scale,5:0.0}  {spacing,7:0.00}  {r.Toppled,3}/{r.Count,-3}  {r.Tunnelled,9}  {r.WaveSpeed,8:0.00}");
                }
            }
        }
        StandResult stand = Stand(new ChainSetup { Count = chainLength }, 60);
        text.AppendLine(invariant, $"standing 60 s: max drift {stand.MaxDrift:0.000000}, max tilt {stand.MaxTiltDegrees:0.000}°, awake {stand.Awake}");
        foreach (bool freeze in (bool[])[false, true])
        {
            foreach (int count in (int[])[200, 500, 1000])
            {
                StepTimes t = MeasureSteps(count, new ChainSetup { FreezeFallen = freeze });
                text.AppendLine(invariant, $"{count} dominoes{(freeze ? ", fallen ones frozen" : "")}: frame median {t.MedianMilliseconds:0.000} ms, p99 {t.P99Milliseconds:0.000} ms, max {t.MaxMilliseconds:0.000} ms over {t.Frames} frames, {t.BytesPerStep} bytes per step");
            }
        }
        return text.ToString();
    }
}

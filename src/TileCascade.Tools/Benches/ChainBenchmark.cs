using System.Diagnostics;
using System.Globalization;
using TileCascade.Chain;
using TileCascade.Engine.Paths;
using TileCascade.Engine.Physics;

namespace TileCascade.Tools.Benches;

/// <summary>
/// Times the game's own dominoes toppling (the pooled dominoes with their hit rules, colours,
/// sounds and freezing), headless: a straight chain and an S-curve of 200, 500 and 1000, one line
/// per case.
/// </summary>
public static class ChainBenchmark
{
    const float FRAME = 1f / 60f;

    public static IEnumerable<string> Run(string dataDirectory)
    {
        foreach (string course in (string[])["straight", "s-curve"])
            foreach (int n in (int[])[200, 500, 1000])
                yield return Case(dataDirectory, course, n);
    }

    static string Case(string dataDirectory, string course, int n)
    {
        string dir = Path.Combine(dataDirectory, $"bench-{course}-{n}");
        using GameApp app = GameApp.Start(new GameOptions(dir, Headless: true, Sandbox: true, Seed: n));
        Scene scene = app.Scene;
        List<SceneObject> dominoes = Stage(app, course, n);

        // Room for the longest run, so that recording a frame allocates nothing either.
        var frameMs = new List<double>(60 * 600);
        var stepMs = new List<double>(60 * 600);
        long allocated = 0;
        double front = 0, frontTime = 0, start = scene.Time.GameTimeAsDouble;
        int framesAfterFront = 0;
        for (int frame = 0; frame < 60 * 600 && framesAfterFront < 180; frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            app.Frame(FRAME);
            TimeSpan took = Stopwatch.GetElapsedTime(t0);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            frameMs.Add(took.TotalMilliseconds);
            stepMs.Add(scene.Physics.FrameStepTime.TotalMilliseconds);

            // The front: the farthest struck domino along the course.
            int fallen = Fallen(dominoes, out float farthest);
            if (farthest > front + 1e-3f)
            {
                front = farthest;
                frontTime = scene.Time.GameTimeAsDouble;
                framesAfterFront = 0;
            }
            else
            {
                framesAfterFront++;
            }
            if (fallen == n)
                framesAfterFront = Math.Max(framesAfterFront, 120);
        }
        int down = Fallen(dominoes, out _);
        double seconds = frontTime - start;
        double waveSpeed = seconds > 0 ? front / seconds : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"case={course} n={n} fallen={down} step_ms_median={Percentile(stepMs, 0.5):F3} step_ms_p99={Percentile(stepMs, 0.99):F3} " +
            $"frame_ms_median={Percentile(frameMs, 0.5):F3} wave_speed={waveSpeed:F2} alloc_bytes_per_frame={(double)allocated / frameMs.Count:F0}");
    }

    /// <summary>
    /// Readies a sandbox game for a chain of <paramref name="n"/> on <paramref name="course"/>: the
    /// sandbox's own ground put away, a long flat ground, the chain stood and settled, and its first
    /// domino pushed. Returns the dominoes in order.
    /// </summary>
    public static List<SceneObject> Stage(GameApp app, string course, int n)
    {
        Scene scene = app.Scene;
        // The chain gets the ground to itself.
        scene.Roots.First(r => r.Name == "Sandbox").SetActive(false);
        float length = n * Domino.SPACING;
        SceneObject ground = scene.CreateObject("BenchGround");
        ground.Layer = GameScene.GROUND_LAYER;
        ground.Position = new Vector3(0, -0.5f, length / 2);
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, length + 20);
        for (int i = 0; i < 10; i++)
            app.Frame(FRAME);

        List<SceneObject> dominoes = Place(course, n);
        for (int i = 0; i < 30; i++)
            app.Frame(FRAME);

        SceneObject first = dominoes[0].Children[0];
        first.GetComponent<Rigidbody>()!.AddImpulse(first.Forward, first.Position + new Vector3(0, 0.35f, 0));
        return dominoes;
    }

    /// <summary>Stands the chain all at once (the reveal of a drawn stroke would take minutes at this length).</summary>
    static List<SceneObject> Place(string course, int n)
    {
        float length = n * Domino.SPACING;
        var anchors = new List<Vector3>();
        for (float z = 0; z <= length + 1; z += 4)
            anchors.Add(course == "straight" ? new Vector3(0, 0, z) : new Vector3(3f * MathF.Sin(z / 6f), 0, z));
        var path = new BezierPath(anchors);
        var placed = new List<SceneObject>(n);
        for (int i = 0; i < n; i++)
        {
            float d = i * Domino.SPACING;
            Quaternion heading = path.GetRotationAtDistance(d);
            placed.Add(Pools.instance!.Spawn(Pools.PoolType.DominoTemplate, path.GetPointAtDistance(d), heading, null)!);
        }
        return placed;
    }

    /// <summary>How many of the chain lean past 15°, and how far along it the farthest of them stands.</summary>
    public static int Fallen(List<SceneObject> dominoes, out float farthest)
    {
        int fallen = 0;
        farthest = 0;
        for (int i = 0; i < dominoes.Count; i++)
        {
            SceneObject body = dominoes[i].Children[0];
            if (body.Up.Y < MathF.Cos(PhysicsBench.TOPPLED_DEGREES * MathF.PI / 180f))
            {
                fallen++;
                farthest = MathF.Max(farthest, i * Domino.SPACING);
            }
        }
        return fallen;
    }

    static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}

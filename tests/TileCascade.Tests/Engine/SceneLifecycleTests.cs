/*
 * Checks the scene's core: the order of lifecycle callbacks, destruction, template copies, fixed
 * steps, reproducible random numbers, rotations, and frames that allocate nothing. In the
 * lifecycle tests Recorder components write each callback, with its frame number, to one static
 * list, which NewScene replaces, so a test must call NewScene before it makes anything. The tests
 * then drive the scene by hand with Step and compare the list with the expected order. The other
 * classes share no state with these.
 */
using TileCascade.Engine;

namespace TileCascade.Tests.Engine;

public class SceneLifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// One list for all recorders, so that it shows the order between components and not just
        /// within one. It can be static because xUnit runs the tests of one class one after
        /// another.
        /// </summary>
        public static List<string> events = [];
        public string tag = "";
        public Action? onUpdate;

        /// <summary>
        /// The frame number tells callbacks made between steps from those made inside one: before
        /// the first Step it is 0. An object without a scene is noted as -1.
        /// </summary>
        void Note(string what) => events.Add($"{tag}.{what}@{(Object.Scene == null ? -1 : Time.FrameCount)}");

        protected internal override void OnCreate() => Note("create");
        protected internal override void OnActivate() => Note("activate");
        protected internal override void OnFirstFrame() => Note("first");
        protected internal override void OnUpdate()
        {
            Note("update");
            onUpdate?.Invoke();
        }
        protected internal override void OnLateUpdate() => Note("late");
        protected internal override void OnDeactivate() => Note("deactivate");
        protected internal override void OnDestroyed() => Note("destroyed");
    }

    static Scene NewScene()
    {
        Recorder.events = [];
        return new Scene { RethrowErrors = true };
    }

    [Fact]
    public void BuildCreatesEverythingBeforeAnyFirstFrameAndRunsTheFrameInOrder()
    {
        using Scene scene = NewScene();
        // The tags are set after AddComponent returns, yet the create events below carry them:
        // within a build, create and activate are held back, then run before frame 1 begins.
        using (scene.BeginBuild())
        {
            scene.CreateObject("a").AddComponent<Recorder>().tag = "a";
            scene.CreateObject("b").AddComponent<Recorder>().tag = "b";
        }
        scene.Step(1 / 60f);

        // Create and activate go object by object, while the frame goes phase by phase: both
        // firsts, both updates, both lates.
        Assert.Equal(
            ["a.create@0", "a.activate@0", "b.create@0", "b.activate@0", "a.first@1", "b.first@1", "a.update@1", "b.update@1", "a.late@1", "b.late@1"],
            Recorder.events);
    }

    [Fact]
    public void InactiveObjectIsCreatedWhenFirstActivatedAndStartsOnTheNextFrame()
    {
        using Scene scene = NewScene();
        SceneObject hidden = scene.CreateObject("hidden");
        // Has to come before AddComponent, so that adding the component raises no callback.
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>().tag = "h";
        scene.Step(1 / 60f);
        Assert.Empty(Recorder.events);

        hidden.SetActive(true);
        // Activation takes effect at once, between steps, and so carries the number of the frame
        // that has just ended. The first frame and the update wait for frame 2.
        Assert.Equal(["h.create@1", "h.activate@1"], Recorder.events);
        scene.Step(1 / 60f);
        Assert.Equal(["h.create@1", "h.activate@1", "h.first@2", "h.update@2", "h.late@2"], Recorder.events);
    }

    [Fact]
    public void ComponentActivatedDuringAnUpdateFirstRunsOnTheNextFrame()
    {
        using Scene scene = NewScene();
        SceneObject later = scene.CreateObject("later");
        later.SetActive(false);
        later.AddComponent<Recorder>().tag = "l";
        Recorder trigger = scene.CreateObject("t").AddComponent<Recorder>();
        trigger.tag = "t";
        // Runs on every frame, but only the first call changes anything; afterwards the object is
        // already active.
        trigger.onUpdate = () => later.SetActive(true);

        scene.Step(1 / 60f);
        Assert.DoesNotContain("l.update@1", Recorder.events);
        Assert.DoesNotContain("l.first@1", Recorder.events);
        scene.Step(1 / 60f);
        Assert.Contains("l.first@2", Recorder.events);
        // The component joins a whole frame later, which keeps its first-frame call ahead of its
        // first update.
        Assert.True(Recorder.events.IndexOf("l.first@2") < Recorder.events.IndexOf("l.update@2"));
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrame()
    {
        using Scene scene = NewScene();
        SceneObject parent = scene.CreateObject("p");
        SceneObject child = scene.CreateObject("c", parent);
        child.AddComponent<Recorder>().tag = "c";
        scene.Step(1 / 60f);
        Recorder.events.Clear();

        scene.Destroy(parent);
        // Until the frame ends the parent still holds its child, but the component can no longer
        // be got, even though only the parent was named in Destroy.
        Assert.Single(parent.Children);
        Assert.Null(child.GetComponent<Recorder>());
        scene.Step(1 / 60f);

        // There is no update at frame 2: what is marked for destruction sits out the frame that
        // removes it. Deactivate comes before destroyed, and the object still has its scene during
        // both, or the number would be -1.
        Assert.Equal(["c.deactivate@2", "c.destroyed@2"], Recorder.events);
        Assert.Empty(scene.Roots);
        Assert.Null(child.Scene);
    }

    [Fact]
    public void DeactivatingAParentDeactivatesTheSubtreeOnceAndReactivatesWithoutRecreating()
    {
        using Scene scene = NewScene();
        SceneObject root = scene.CreateObject("r");
        SceneObject child = scene.CreateObject("c", root);
        child.AddComponent<Recorder>().tag = "c";
        scene.Step(1 / 60f);
        Recorder.events.Clear();

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched by its parent's, which is why turning the root on
        // again is enough to bring it back.
        Assert.True(child.ActiveSelf);
        root.SetActive(true);
        // Neither create nor first is repeated, and each callback comes once. Both carry frame 1,
        // as no step ran in between.
        Assert.Equal(["c.deactivate@1", "c.activate@1"], Recorder.events);
    }

    /// <summary>
    /// Holds one member for each way a copy can go: references inside and outside the template, a
    /// reference to itself, a list, a bound callback, plain state, state marked as not copied, and
    /// a private authored field reached through Aim and Reach.
    /// </summary>
    sealed class Holder : Component
    {
        public SceneObject? inside;
        public SceneObject? outside;
        public Holder? self;
        public List<SceneObject> list = [];
        public Callbacks onPoke = new();
        public int pokes;
        [NotCopied] public int hits;
        [NotCopied] public int Stage { get; set; }
        [Authored] int reach;
        public int Reach => reach;
        public void Aim(int value) => reach = value;
        public void Poke() => pokes++;
    }

    [Fact]
    public void TemplateCopyPointsInnerReferencesAtTheCopyAndKeepsOuterOnes()
    {
        using Scene scene = NewScene();
        SceneObject elsewhere = scene.CreateObject("elsewhere");
        // The template belongs to no scene; only Instantiate puts its copy into one.
        var template = new SceneObject("tile");
        var part = new SceneObject("part");
        part.SetParent(template);
        part.LocalPosition = new(1, 2, 3);
        Holder h = template.AddComponent<Holder>();
        h.inside = part;
        h.outside = elsewhere;
        h.self = h;
        h.list.Add(part);
        h.onPoke.Add(h.Poke);
        h.hits = 3;
        h.Stage = 2;
        h.Aim(5);

        SceneObject copy = scene.Instantiate(template);
        Holder hc = copy.GetComponent<Holder>()!;

        // Run-time state stays behind, fields and properties alike; a non-public authored setting comes along.
        Assert.Equal((0, 0, 5), (hc.hits, hc.Stage, hc.Reach));

        Assert.Same(copy.Find("part"), hc.inside);
        Assert.Same(elsewhere, hc.outside);
        Assert.Same(hc, hc.self);
        // The copy needs a list of its own, or adding to it would change the template and later
        // copies. The entries are redirected too, as the next line shows.
        Assert.NotSame(h.list, hc.list);
        Assert.Same(copy.Find("part"), hc.list[0]);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Find("part")!.LocalPosition);
        // The callback was bound to the template's Holder. It must now poke the copy, so the
        // copy's count goes to 1 and the template's stays 0.
        hc.onPoke.Invoke();
        Assert.Equal(1, hc.pokes);
        Assert.Equal(0, h.pokes);
    }

    sealed class Stepper : Component
    {
        public int fixedSteps;
        protected internal override void OnFixedStep() => fixedSteps++;
    }

    /// <summary>
    /// Sixty frames of 1/60 make one second, so the expected count is the time scale times 60
    /// steps: 2.5 gives 150 and 0.1 gives 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2.5f, 150)]
    [InlineData(0.1f, 6)]
    [InlineData(0.000001f, 0)]
    public void FixedStepsFollowTheTimeScale(float timeScale, int expected)
    {
        using Scene scene = NewScene();
        Stepper s = scene.CreateObject("s").AddComponent<Stepper>();
        scene.Time.TimeScale = timeScale;
        for (int i = 0; i < 60; i++)
            scene.Step(1 / 60f);
        // Sums of rounded floats may end just short of the last step, so one fewer is accepted.
        // For an expected 0 only 0 can pass.
        Assert.InRange(s.fixedSteps, expected - 1, expected);
    }

    [Fact]
    public void ALongFrameRunsAtMostItsCapOfStepsAndTheRestOfItsTimeIsDropped()
    {
        using Scene scene = NewScene();
        Stepper s = scene.CreateObject("s").AddComponent<Stepper>();
        // A step of a binary fraction keeps the sums exact. Fast-forwarded eight times, a quarter of a
        // second holds 128 steps: the cap's 50 run.
        scene.Time.FixedDeltaTime = 1 / 64f;
        scene.Time.TimeScale = 8;
        scene.Step(0.25f);
        Assert.Equal(Scene.MAX_FIXED_STEPS_PER_FRAME, s.fixedSteps);
        // Fixed time counts the steps that ran, 50 / 64 = 0.78125 seconds, not the two scaled
        // seconds of the frame.
        Assert.Equal(Scene.MAX_FIXED_STEPS_PER_FRAME / 64f, scene.Time.FixedTime);
        // The next frame runs its own eight and none of the 78 left over.
        scene.Step(1 / 64f);
        // A frame of 1/64 at eight times the speed is 8 steps, which makes 58 in all.
        Assert.Equal(Scene.MAX_FIXED_STEPS_PER_FRAME + 8, s.fixedSteps);
    }
}

public class DeterminismTests
{
    [Fact]
    public void TheSeededGeneratorAndTheStringHashAreFixed()
    {
        // FNV-1a's published value for "a"; the level table's seed rests on this hash.
        Assert.Equal(unchecked((int)0xe40c292c), StringHash.Fnv1a("a"));
        // Two generators with the same seed must stay in step over many draws, not just on the
        // first.
        var a = new SeededRandom(7);
        var b = new SeededRandom(7);
        for (int i = 0; i < 100; i++)
            Assert.Equal(a.NextUInt(), b.NextUInt());
        var r = new SeededRandom(1);
        for (int i = 0; i < 1000; i++)
        {
            // Range leaves out its upper bound, while InRange includes both of its own: Range(3,
            // 8) gives 3 to 7.
            Assert.InRange(r.Range(3, 8), 3, 7);
            float v = r.Value;
            Assert.True(v is >= 0f and < 1f);
        }
    }
}

public class EulerTests
{
    /// <summary>
    /// A turn of 90 about y takes +z to +x, and a positive pitch looks down: 90 about x takes +z to
    /// -y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void ForwardFollowsTheGamesAxes(float x, float y, float z, float fx, float fy, float fz)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(x, y, z));
        Assert.Equal(fx, forward.X, 4);
        Assert.Equal(fy, forward.Y, 4);
        Assert.Equal(fz, forward.Z, 4);
    }

    /// <summary>
    /// Angles come back in 0 to 360, so 300 must not return as -60, nor 350 as -10. The pitches
    /// keep clear of 90 and 270, where yaw and roll turn about the same axis and cannot be told
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(70, 0, 0)]
    [InlineData(300, 30, 0)]
    [InlineData(10, 200, 45)]
    [InlineData(45, 15, 350)]
    public void EulerAnglesRoundTripInZeroTo360(float x, float y, float z)
    {
        Vector3 back = Euler.ToEuler(Euler.ToQuaternion(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void ChildRotationComposesWithItsParent()
    {
        using var scene = new Scene { RethrowErrors = true };
        SceneObject parent = scene.CreateObject("p");
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.Position = new Vector3(5, 0, 0);
        SceneObject child = scene.CreateObject("c", parent);
        child.LocalPosition = new Vector3(0, 0, 2);
        // The parent's turn takes the child's local +z to world +x, so 5 + 2 = 7 and z is 0.
        Assert.Equal(7, child.Position.X, 4);
        Assert.Equal(0, child.Position.Z, 4);
        child.Rotation = Quaternion.Identity;
        // Rotation is in world space. To face +z under a parent turned by 90, the child needs -90
        // locally, read back as 270.
        Assert.Equal(270, child.LocalEulerAngles.Y, 2);
        Vector3 f = Vector3.Transform(Vector3.UnitZ, Euler.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY));
        // The direction (1, 0, 1) has length √2, so each part of the unit vector is 1 / √2 = √0.5.
        Assert.Equal(MathF.Sqrt(0.5f), f.X, 4);
    }
}

public class FrameAllocationTests
{
    /// <summary>
    /// Has work in each phase of the frame, so that an allocation in any of the three loops would
    /// show.
    /// </summary>
    sealed class Busy : Component
    {
        public int n;
        protected internal override void OnUpdate() => n++;
        protected internal override void OnLateUpdate() => n++;
        protected internal override void OnFixedStep() => n++;
    }

    /// <summary>
    /// Keeps one routine waiting for the next frame and one for the end of the frame. Each yields
    /// the same wait again, so the loops add no allocation of their own.
    /// </summary>
    sealed class Looper : Component
    {
        protected internal override void OnFirstFrame()
        {
            StartRoutine(Loop(Wait.Frame));
            StartRoutine(Loop(Wait.EndOfFrame));
        }

        static IEnumerator<Wait> Loop(Wait wait)
        {
            while (true)
                yield return wait;
        }
    }

    [Fact]
    public void AnObjectIsFoundByItsPathWithoutAllocating()
    {
        using var scene = new Scene();
        SceneObject canvas = scene.CreateObject("Canvas");
        SceneObject panel = scene.CreateObject("Panel", scene.CreateObject("Lost", canvas));
        SceneObject retry = scene.CreateObject("Retry", panel);
        Assert.Same(retry, canvas.Find("Lost/Panel/Retry"));
        // Slashes at the start, at the end or doubled are skipped, and an empty path is the object
        // itself. A name has to match in full: "Retr" does not find "Retry", nor "Pane" the panel.
        Assert.Same(retry, canvas.Find("/Lost//Panel/Retry/"));
        Assert.Same(canvas, canvas.Find(""));
        Assert.Null(canvas.Find("Lost/Panel/Retr"));
        Assert.Null(canvas.Find("Lost/Pane/Retry"));
        // The autoplayer looks for its controls this way every tick.
        Assert.Equal(0, Allocations.Quietest(() =>
        {
            for (int i = 0; i < 100; i++)
                canvas.Find("Lost/Panel/Retry");
        }));
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        using var scene = new Scene { RethrowErrors = true };
        for (int i = 0; i < 50; i++)
            scene.CreateObject("busy" + i).AddComponent<Busy>();
        scene.CreateObject("looper").AddComponent<Looper>();
        // Ten frames of warm-up, so that one-time work such as starting the routines is over
        // before allocations are counted.
        for (int i = 0; i < 10; i++)
            scene.Step(1 / 60f);
        Assert.Equal(0, Allocations.Quietest(() =>
        {
            for (int i = 0; i < 100; i++)
                scene.Step(1 / 60f);
        }));
    }
}

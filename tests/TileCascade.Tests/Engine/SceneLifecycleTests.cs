using TileCascade.Engine;

namespace TileCascade.Tests.Engine;

public class SceneLifecycleTests
{
    sealed class Recorder : Component
    {
        public static List<string> events = [];
        public string tag = "";
        public Action? onUpdate;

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
        using (scene.BeginBuild())
        {
            scene.CreateObject("a").AddComponent<Recorder>().tag = "a";
            scene.CreateObject("b").AddComponent<Recorder>().tag = "b";
        }
        scene.Step(1 / 60f);

        Assert.Equal(
            ["a.create@0", "a.activate@0", "b.create@0", "b.activate@0", "a.first@1", "b.first@1", "a.update@1", "b.update@1", "a.late@1", "b.late@1"],
            Recorder.events);
    }

    [Fact]
    public void InactiveObjectIsCreatedWhenFirstActivatedAndStartsOnTheNextFrame()
    {
        using Scene scene = NewScene();
        SceneObject hidden = scene.CreateObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>().tag = "h";
        scene.Step(1 / 60f);
        Assert.Empty(Recorder.events);

        hidden.SetActive(true);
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
        trigger.onUpdate = () => later.SetActive(true);

        scene.Step(1 / 60f);
        Assert.DoesNotContain("l.update@1", Recorder.events);
        Assert.DoesNotContain("l.first@1", Recorder.events);
        scene.Step(1 / 60f);
        Assert.Contains("l.first@2", Recorder.events);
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
        Assert.Single(parent.Children);
        Assert.Null(child.GetComponent<Recorder>());
        scene.Step(1 / 60f);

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
        Assert.True(child.ActiveSelf);
        root.SetActive(true);
        Assert.Equal(["c.deactivate@1", "c.activate@1"], Recorder.events);
    }

    sealed class Holder : Component
    {
        public SceneObject? inside;
        public SceneObject? outside;
        public Holder? self;
        public List<SceneObject> list = [];
        public Callbacks onPoke = new();
        public int pokes;
        public void Poke() => pokes++;
    }

    [Fact]
    public void TemplateCopyPointsInnerReferencesAtTheCopyAndKeepsOuterOnes()
    {
        using Scene scene = NewScene();
        SceneObject elsewhere = scene.CreateObject("elsewhere");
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

        SceneObject copy = scene.Instantiate(template);
        Holder hc = copy.GetComponent<Holder>()!;

        Assert.Same(copy.Find("part"), hc.inside);
        Assert.Same(elsewhere, hc.outside);
        Assert.Same(hc, hc.self);
        Assert.NotSame(h.list, hc.list);
        Assert.Same(copy.Find("part"), hc.list[0]);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Find("part")!.LocalPosition);
        hc.onPoke.Invoke();
        Assert.Equal(1, hc.pokes);
        Assert.Equal(0, h.pokes);
    }

    sealed class Stepper : Component
    {
        public int fixedSteps;
        protected internal override void OnFixedStep() => fixedSteps++;
    }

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
        Assert.InRange(s.fixedSteps, expected - 1, expected);
    }
}

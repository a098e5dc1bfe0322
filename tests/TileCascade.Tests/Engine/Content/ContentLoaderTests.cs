/*
 * Checks how YAML files become object templates: settings, references, callbacks, parts merged
 * through use, shared assets, folders, and errors with their place. The constructor makes a
 * temporary content root, registers the layer, materials and mesh generators, and gives the loader
 * the assemblies to search for component kinds, so the nested components here can be named in
 * YAML. A test writes files with Write, loads them, and examines the template, copies made by
 * Scene.Instantiate, or the ContentException. Folder, assets and counters belong to a single
 * test's instance, and Dispose deletes the folder.
 */
using TileCascade.Engine.Animation;
using TileCascade.Engine.Content;
using TileCascade.Engine.Paths;
using TileCascade.Engine.Rendering;

namespace TileCascade.Tests.Engine.Content;

public sealed class ContentLoaderTests : IDisposable
{
    /// <summary>
    /// A file may write these names in any case, so fastspin gives FastSpin. The error for an
    /// unknown mode lists them in this order.
    /// </summary>
    public enum Mode { Idle, Spinning, FastSpin }

    /// <summary>
    /// Lets a setting have an interface as its type: a reference to an object then gives the
    /// component on it that implements the interface.
    /// </summary>
    public interface ISignal
    {
        void Fire();
    }

    /// <summary>
    /// A plain class, not a component, written in YAML as a map inside a component's settings. Its
    /// marker checks that references are found, and moved over to a copy, at this depth too.
    /// </summary>
    [Serializable]
    public sealed class Stage
    {
        public string label = "";
        public float duration = 1;
        public SceneObject? marker;
        public List<int> counts = [];
    }

    /// <summary>A component with a setting of every kind a content file can write.</summary>
    public sealed class Gadget : Component
    {
        /// <summary>
        /// The order of the first fields matters: the error for an unknown setting lists them from
        /// the top, and a test expects "speed, count, big,".
        /// </summary>
        public float speed;
        public int count;
        public long big;
        public bool armed;
        public string label = "";
        public Mode mode;
        public Vector2 size2;
        public Vector3 offset;
        public Vector4 box4;
        public Quaternion turn = Quaternion.Identity;
        public Color tint;
        public Color glow;
        public List<Vector3> anchors = [];
        public Vector3[] corners = [];
        public AnimationCurve? curve;
        /// <summary>
        /// The duration of 7 differs from Stage's own default of 1, so a file that sets just the
        /// label shows whether this object is filled in or replaced by a new one.
        /// </summary>
        public Stage stage = new() { duration = 7 };
        public List<Stage> stages = [];
        public SceneObject? target;
        public Door? door;
        public ISignal? signal;
        public Callbacks onHit = new();
        public Material? material;
        public Mesh? mesh;
        public double precise;
        /// <summary>
        /// The attribute lets a file set this field although it is private; weight, which lacks it,
        /// is set through its property.
        /// </summary>
        [Authored] float hidden = 0;
        float weight = 1;

        public float Hidden => hidden;

        /// <summary>
        /// The setter refuses zero, negative numbers and NaN, for which the comparison is false. A
        /// test uses this to check that an exception from a setter becomes a content error with its
        /// place in the file.
        /// </summary>
        public float Weight
        {
            get => weight;
            set => weight = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A weight is more than 0.");
        }
    }

    /// <summary>
    /// Keeps a log of its calls, so a test can tell which copy was called, with what and in which
    /// order. The log is also a list setting that a file can fill, which the merging tests use.
    /// </summary>
    public sealed class Door : Component, ISignal
    {
        public List<string> log = [];

        public void Open() => log.Add("open");

        public void Say(string words) => log.Add(words);

        public void Fire() => log.Add("fire");
    }

    /// <summary>
    /// Abstract, so a file that names Lamp must be refused, with SpotLamp offered as the kind to
    /// use.
    /// </summary>
    public abstract class Lamp : Component;

    public sealed class SpotLamp : Lamp;

    readonly string root = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));
    readonly ContentAssets assets = new();
    readonly Material floor = new("floor");
    readonly Material wall = new("wall");
    readonly ContentLoader loader;
    /// <summary>
    /// Count the runs of the two generators, so a test can show that equal arguments do not make a
    /// second mesh.
    /// </summary>
    int boxesMade, cylindersMade;

    public ContentLoaderTests()
    {
        Directory.CreateDirectory(root);
        // The names registered here also appear in expected error messages, such as "the Material
        // names are: floor, wall", so adding one changes what those tests must expect.
        assets.NameLayer(8, "Ground");
        assets.Register("floor", floor);
        assets.Register("wall", wall);
        // Takes its argument as one unnamed value, the size, as in { box: [8, 1, 20] }. A list of
        // another length is reported at the list's own place.
        assets.RegisterFactory("box", args =>
        {
            boxesMade++;
            return MeshBuilder.Box("box", args.Value<Vector3>());
        });
        // Takes named arguments, each with a default, so a file may leave one out. It returns a
        // box two radii wide, which is enough here because the tests compare only instances and
        // run counts.
        assets.RegisterFactory("cylinder", args =>
        {
            cylindersMade++;
            float radius = args.Get("radius", 0.5f), height = args.Get("height", 1f);
            return MeshBuilder.Box("cylinder", new Vector3(radius * 2, height, radius * 2));
        });
        // Component kinds are looked up in both assemblies: the engine's own kinds in the first,
        // Gadget, Door and the lamps in this one.
        loader = new ContentLoader(root, assets, typeof(Component).Assembly, typeof(ContentLoaderTests).Assembly);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Makes the folders on the way and overwrites an existing file, which the tests that load a
    /// changed file depend on.
    /// </summary>
    void Write(string relativePath, string yaml)
    {
        string path = Path.Combine(root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, yaml);
    }

    /// <summary>
    /// Allows a small distance, because an angle that goes through a quaternion and back does not
    /// return exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void BuildsChildrenTransformsLayersAndEveryKindOfSetting()
    {
        // Several names are written in another case than in the code, among them ground, fastspin,
        // material and weight, so this file also shows that names are matched without regard to
        // case.
        Write("tiles/ramp.yaml", """
            name: Ramp
            tags: { kind: Pre, note: "steep one" }
            layer: 3
            position: [1, 2, 3]
            objects:
              - name: Ground
                layer: ground
                position: [0, -0.5, 0]
                rotation: [0, 90, 0]
                scale: [8, 1, 20]
                components:
                  MeshFilter: { Mesh: { box: [1, 1, 1] } }
                  MeshRenderer: { material: floor }
              - name: Arm
                active: false
                components:
                  Gadget:
                    speed: 2.5
                    count: -3
                    big: 10000000000
                    armed: true
                    label: hello
                    mode: fastspin
                    size2: [1, 2]
                    offset: [1, 2, 3]
                    box4: [1, 2, 3, 4]
                    turn: [0, 90, 0]
                    tint: "#FF000080"
                    glow: [0, 0.5, 1]
                    anchors: [[0, 0, 0], [0, 0, 20]]
                    corners: [[1, 1, 1]]
                    curve: [[1, 2, 0.5, 0.25], [0, 0]]
                    stage: { label: first }
                    stages: [{ label: a, counts: [1, 2] }, { label: b, duration: 3 }]
                    material: wall
                    mesh: { box: [2, 2, 2] }
                    precise: 0.1
                    hidden: 4
                    weight: 5
                children:
                  - name: Tip
                    position: [0, 0, 1]
                    components:
                      Animator:
                        states:
                          - name: Closed
                            transitions: [{ trigger: Open, to: Opened }]
                          - name: Opened
                            clip: { name: swing, loop: true, tracks: [{ path: "", property: localEulerAngles.y, curve: [[0, 0], [1, 90]] }] }
                      PathCreator: { anchors: [[0, 0, 0], [0, 0, 10]] }
            """);

        SceneObject ramp = loader.LoadTemplate("tiles/ramp.yaml");

        // A template belongs to no scene; it is a model from which Instantiate makes the copies
        // that do.
        Assert.Null(ramp.Scene);
        Assert.Equal("Ramp", ramp.Name);
        TemplateInfo info = ramp.GetComponent<TemplateInfo>()!;
        Assert.Equal("tiles/ramp.yaml", info.Source);
        Assert.Equal("Pre", info.Tags["KIND"]);
        Assert.Equal("steep one", info.Tags["note"]);
        Assert.Equal(3, ramp.Layer);
        Assert.Equal(new Vector3(1, 2, 3), ramp.LocalPosition);
        Assert.Equal(["Ground", "Arm"], ramp.Children.Select(c => c.Name));

        SceneObject ground = ramp.Find("Ground")!;
        Assert.Equal(8, ground.Layer);
        Assert.Equal(new Vector3(0, -0.5f, 0), ground.LocalPosition);
        Near(new Vector3(0, 90, 0), ground.LocalEulerAngles);
        Assert.Equal(new Vector3(8, 1, 20), ground.LocalScale);
        // A box of size 1 reaches from -0.5 to 0.5, so twice its upper bound is its size. The
        // object's scale of 8, 1, 20 does not enter into the mesh.
        Assert.Equal(new Vector3(1, 1, 1), ground.GetComponent<MeshFilter>()!.Mesh!.BoundsMax * 2);
        Assert.Same(floor, ground.GetComponent<MeshRenderer>()!.Material);

        SceneObject arm = ramp.Find("Arm")!;
        Assert.False(arm.ActiveSelf);
        Gadget g = arm.GetComponent<Gadget>()!;
        Assert.Equal(2.5f, g.speed);
        Assert.Equal(-3, g.count);
        Assert.Equal(10_000_000_000, g.big);
        Assert.True(g.armed);
        Assert.Equal("hello", g.label);
        Assert.Equal(Mode.FastSpin, g.mode);
        Assert.Equal(new Vector2(1, 2), g.size2);
        Assert.Equal(new Vector3(1, 2, 3), g.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), g.box4);
        // A turn of 90 degrees about y carries the z axis onto the x axis. Checking the turned
        // vector avoids comparing quaternions, where q and -q are the same rotation.
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, g.turn));
        // The last two hex digits are alpha: 80 is 128 of 255, about 0.5. The list of three
        // numbers on the next line leaves alpha out and gets 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), g.glow);
        Assert.Equal([Vector3.Zero, new Vector3(0, 0, 20)], g.anchors);
        Assert.Equal([Vector3.One], g.corners);
        // The file gives the key at time 1 first, and the curve holds its keys in time order. A
        // key of two numbers equals one made without tangents.
        Assert.Equal([new Keyframe(0, 0), new Keyframe(1, 2, 0.5f, 0.25f)], g.curve!.keys);
        // The file wrote the label alone, so the 7 from Gadget's initializer has to survive. The
        // stages in the list below are new objects and start from Stage's default of 1.
        Assert.Equal(("first", 7f), (g.stage.label, g.stage.duration));
        Assert.Equal([("a", 1f), ("b", 3f)], g.stages.Select(s => (s.label, s.duration)));
        Assert.Equal([1, 2], g.stages[0].counts);
        Assert.Same(wall, g.material);
        Assert.Equal(new Vector3(1, 1, 1), g.mesh!.BoundsMax);
        Assert.Equal(0.1, g.precise);
        Assert.Equal(4f, g.Hidden);
        Assert.Equal(5f, g.Weight);

        SceneObject tip = ramp.Find("Arm/Tip")!;
        Assert.Equal(new Vector3(0, 0, 1), tip.LocalPosition);
        Animator animator = tip.GetComponent<Animator>()!;
        Assert.Equal(["Closed", "Opened"], animator.states.Select(s => s.name));
        Assert.Equal(("Open", "Opened"), (animator.states[0].transitions[0].trigger, animator.states[0].transitions[0].to));
        AnimationClip clip = animator.states[1].clip!;
        Assert.True(clip.loop);
        Assert.Equal("localEulerAngles.y", clip.tracks[0].property);
        // The two keys have equal tangents, so the midpoint is the mean of 0 and 90, whether the
        // segment is straight or eased.
        Assert.Equal(45, clip.tracks[0].curve.Evaluate(0.5f), 3);
        Assert.Equal([Vector3.Zero, new Vector3(0, 0, 10)], tip.GetComponent<PathCreator>()!.anchors);
    }

    [Fact]
    public void CopiesRepointReferencesRebindCallbacksAndOwnTheirLists()
    {
        Write("gate.yaml", """
            name: Gate
            tags: { kind: Obstacle }
            objects:
              - name: Lever
                components:
                  Gadget:
                    target: "@Door"
                    door: "@Door/Panel"
                    signal: "@Door/Panel"
                    stages: [{ label: a, marker: "@" }]
                    anchors: [[0, 0, 0]]
                    onHit:
                      - { target: "@Door/Panel", component: Door, call: Open }
                      - { target: "@Door/Panel", component: door, call: say, arg: creak }
                      - { target: "@Door", call: SetActive, arg: false }
              - name: Door
                children:
                  - name: Panel
                    components:
                      Door: {}
            """);
        SceneObject template = loader.LoadTemplate("gate.yaml");
        Gadget templateLever = template.Find("Lever")!.GetComponent<Gadget>()!;
        Door templateDoor = template.Find("Door/Panel")!.GetComponent<Door>()!;
        // The type of the setting decides what a reference gives: the object itself for target,
        // its Door component for door, and whatever implements ISignal there for signal.
        Assert.Same(template.Find("Door"), templateLever.target);
        Assert.Same(templateDoor, templateLever.door);
        Assert.Same(templateDoor, templateLever.signal);
        Assert.Same(template, templateLever.stages[0].marker);

        using var scene = new Scene { RethrowErrors = true };
        SceneObject first = scene.Instantiate(template);
        // The second copy is a control: once the first has been used and changed, this one and the
        // template must still be as they were.
        SceneObject second = scene.Instantiate(template);

        Gadget lever = first.Find("Lever")!.GetComponent<Gadget>()!;
        Door door = first.Find("Door/Panel")!.GetComponent<Door>()!;
        Assert.Same(first.Find("Door"), lever.target);
        Assert.Same(door, lever.door);
        Assert.Same(door, lever.signal);
        Assert.Same(first, lever.stages[0].marker);
        // Had the copy shared these lists, the Add below would also change the template and the
        // other copy.
        Assert.NotSame(templateLever.stages, lever.stages);
        Assert.NotSame(templateLever.stages[0], lever.stages[0]);
        Assert.NotSame(templateLever.anchors, lever.anchors);
        Assert.Equal("Obstacle", first.GetComponent<TemplateInfo>()!.Tags["kind"]);

        // Calls Open, Say with "creak" and SetActive with false, in the order of the file, and
        // must reach the first copy's own door. The third call leaves nothing in the log, so it is
        // checked through ActiveSelf.
        lever.onHit.Invoke();
        lever.anchors.Add(Vector3.One);

        Assert.Equal(["open", "creak"], door.log);
        Assert.False(first.Find("Door")!.ActiveSelf);
        Assert.Empty(templateDoor.log);
        Assert.True(template.Find("Door")!.ActiveSelf);
        Assert.Empty(second.Find("Door/Panel")!.GetComponent<Door>()!.log);
        Assert.True(second.Find("Door")!.ActiveSelf);
        Assert.Single(second.Find("Lever")!.GetComponent<Gadget>()!.anchors);
    }

    [Fact]
    public void UseStartsFromAPartAndTheObjectsOwnKeysOverrideIt()
    {
        // The last entry has no name and takes the one of its part, Handle, which is itself a part
        // used inside this part.
        Write("parts/hammer.yaml", """
            name: Hammer
            tags: { kind: Part }
            position: [0, 1, 0]
            components:
              Gadget: { speed: 1, count: 2, target: "@Head" }
            objects:
              - name: Head
                components:
                  Door: {}
              - use: parts/handle.yaml
            """);
        Write("parts/handle.yaml", """
            name: Handle
            scale: [1, 3, 1]
            """);
        // The first entry takes the part as it stands. BigHammer overrides its position and count,
        // updates the Head that the part brought, and adds Extra after the part's children. Two
        // plain objects may share the name Post, and both are kept.
        Write("tiles/ramp.yaml", """
            name: Ramp
            tags: { kind: Pre }
            objects:
              - use: parts/hammer.yaml
              - name: BigHammer
                use: parts/hammer.yaml
                position: [0, 0, -9]
                components:
                  Gadget: { count: 5, door: "@BigHammer/Head" }
                children:
                  - name: Head
                    position: [0, 2, 0]
                  - name: Extra
                    components:
                      - Door: {}
                      - Door: { log: [x] }
              - name: Post
              - name: Post
            """);
        // Uses a whole tile as its base. The entry Hammer has no use of its own; it matches the
        // child of that name in the base and changes it where it stands.
        Write("tiles/long_ramp.yaml", """
            name: LongRamp
            use: tiles/ramp.yaml
            tags: { length: long }
            objects:
              - name: Hammer
                active: false
            """);

        SceneObject ramp = loader.LoadTemplate("tiles/ramp.yaml");

        Assert.Equal(["Hammer", "BigHammer", "Post", "Post"], ramp.Children.Select(c => c.Name));
        // The hammer's tag "kind: Part" does not reach the ramp, because a child uses that part
        // and not the ramp itself.
        Assert.Equal("Pre", Assert.Single(ramp.GetComponent<TemplateInfo>()!.Tags).Value);

        SceneObject hammer = ramp.Find("Hammer")!;
        Assert.Equal(new Vector3(0, 1, 0), hammer.LocalPosition);
        Assert.Equal(["Head", "Handle"], hammer.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(1, 3, 1), hammer.Find("Handle")!.LocalScale);
        Gadget small = hammer.GetComponent<Gadget>()!;
        Assert.Equal((1f, 2), (small.speed, small.count));
        Assert.Same(hammer.Find("Head"), small.target);

        SceneObject big = ramp.Find("BigHammer")!;
        Assert.Equal(new Vector3(0, 0, -9), big.LocalPosition);
        Assert.Equal(["Head", "Handle", "Extra"], big.Children.Select(c => c.Name));
        // The object's Gadget settings are merged into the part's Gadget, so there is one
        // component and not two: speed 1 comes from the part, and count 5 replaces its 2.
        Gadget bigGadget = Assert.Single(big.Components.OfType<Gadget>());
        Assert.Equal((1f, 5), (bigGadget.speed, bigGadget.count));
        Assert.Same(big.Find("Head"), bigGadget.target);
        SceneObject head = big.Find("Head")!;
        Assert.Equal(new Vector3(0, 2, 0), head.LocalPosition);
        Assert.Same(head.GetComponent<Door>(), bigGadget.door);
        // Components written as a list may repeat a kind, which a map cannot. The first Door has
        // an empty log and the second has "x", in the order written.
        Assert.Equal(["", "x"], big.Find("Extra")!.Components.OfType<Door>().Select(d => string.Join(",", d.log)));

        SceneObject longRamp = loader.LoadTemplate("tiles/long_ramp.yaml");
        Assert.Equal("LongRamp", longRamp.Name);
        Assert.Equal(["Hammer", "BigHammer", "Post", "Post"], longRamp.Children.Select(c => c.Name));
        Assert.False(longRamp.Find("Hammer")!.ActiveSelf);
        IReadOnlyDictionary<string, string> tags = longRamp.GetComponent<TemplateInfo>()!.Tags;
        // Here the root itself uses the other tile, so the tags are merged by key: kind comes from
        // the base and length from this file.
        Assert.Equal(("Pre", "long"), (tags["kind"], tags["length"]));
    }

    [Fact]
    public void AComponentWrittenSwitchedOffIsOffInTheTemplateAndItsCopies()
    {
        Write("lamp.yaml", """
            name: Lamp
            components:
              Door: { enabled: false }
              Gadget: { speed: 1 }
            """);
        SceneObject template = loader.LoadTemplate("lamp.yaml");
        using var scene = new Scene { RethrowErrors = true };
        SceneObject copy = scene.Instantiate(template);
        // The filter leaves out components that the loader adds itself, such as TemplateInfo. The
        // remaining order is the file's: Door, switched off, then Gadget.
        Assert.Equal([false, true], copy.Components.Where(c => c is Door or Gadget).Select(c => c.Enabled));
        Assert.False(template.GetComponent<Door>()!.Enabled);
    }

    [Fact]
    public void AUseListMergesItsPartsInTurnEachOverTheOnesBefore()
    {
        // A shape and a style: the style's settings and its child land on the shape's.
        Write("parts/button.yaml", """
            name: Button
            components:
              Gadget: { speed: 1, count: 2, label: plain }
            objects:
              - name: Caption
                position: [0, 1, 0]
                components:
                  Door: { log: [shape] }
            """);
        Write("parts/loud.yaml", """
            name: Loud
            components:
              Gadget: { count: 9, label: loud }
            objects:
              - name: Caption
                components:
                  Door: { log: [loud] }
            """);
        // Play lays loud over button, and the unnamed entry lays button over loud. Throw uses one
        // part but lists Caption twice, to show which entry takes over the part's child.
        Write("menu.yaml", """
            name: Menu
            objects:
              - name: Play
                use: [parts/button.yaml, parts/loud.yaml]
                components:
                  Gadget: { label: play }
              - use: [parts/loud.yaml, parts/button.yaml]
              - name: Throw
                use: parts/button.yaml
                children:
                  - { name: Caption, position: [0, 2, 0] }
                  - { name: Caption, position: [0, 3, 0] }
            """);

        SceneObject menu = loader.LoadTemplate("menu.yaml");

        SceneObject play = menu.Find("Play")!;
        Gadget gadget = Assert.Single(play.Components.OfType<Gadget>());
        // Each value shows its source: speed 1 is set by button alone, count 9 by loud over
        // button's 2, and the label by the object's own keys, which are applied last.
        Assert.Equal((1f, 9, "play"), (gadget.speed, gadget.count, gadget.label));
        SceneObject caption = Assert.Single(play.Children);
        Assert.Equal(new Vector3(0, 1, 0), caption.LocalPosition);
        // A list setting is replaced whole by the later part, so the log holds "loud" alone and
        // not "shape" before it.
        Assert.Equal(["loud"], Assert.Single(caption.Components.OfType<Door>()).log);
        // The other way round, the shape is laid over the style, and the first part with a name names the object.
        SceneObject loud = menu.Children[1];
        Assert.Equal("Loud", loud.Name);
        Assert.Equal((2, "plain"), (loud.GetComponent<Gadget>()!.count, loud.GetComponent<Gadget>()!.label));
        Assert.Equal(["shape"], Assert.Single(loud.Children).GetComponent<Door>()!.log);
        // Two entries of one name: the first updates the part's child, the second is one more.
        Assert.Equal([new Vector3(0, 2, 0), new Vector3(0, 3, 0)], menu.Find("Throw")!.Children.Select(c => c.LocalPosition));
        // The second Caption is a new object and gets nothing from the part's child, so it has no
        // Door.
        Assert.Empty(menu.Find("Throw")!.Children[1].Components);
    }

    /// <summary>An arm holding one Gadget setting at line 6, column 9, and a door beside it.</summary>
    static string Arm(string setting) => $"""
        name: Bad
        objects:
          - name: Arm
            components:
              Gadget:
                {setting}
          - name: Door
            components:
              Door: {"{}"}
        """;

    /// <summary>
    /// Each row holds a file, the start of the expected error line (file, line, column, object path
    /// and setting) and a piece of the message. A wrong name is placed at the name and a wrong
    /// value at the value: in an Arm row "speed: fast" begins at column 9, so "fast" is at 9 + 7 =
    /// 16. Changing the indentation in Arm would shift all those columns.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { Arm("sped: 1"), "bad.yaml:6:9: Bad/Arm, Gadget.sped", "Gadget has no setting 'sped' (did you mean 'speed'?); its settings are: speed, count, big," },
        { Arm("speed: fast"), "bad.yaml:6:16: Bad/Arm, Gadget.speed", "expected a number, found 'fast'" },
        { Arm("count: 2.5"), "bad.yaml:6:16: Bad/Arm, Gadget.count", "expected a whole number, found 2.5" },
        { Arm("label:"), "bad.yaml:6:15: Bad/Arm, Gadget.label", "expected a text, found nothing" },
        { Arm("mode: spin"), "bad.yaml:6:15: Bad/Arm, Gadget.mode", "'spin' is not a Mode; expected one of Idle, Spinning, FastSpin" },
        { Arm("offset: [1, 2]"), "bad.yaml:6:17: Bad/Arm, Gadget.offset", "expected a list of 3 numbers [x, y, z], found a list of 2" },
        { Arm("corners: [[1, 1, 1], [1, x, 1]]"), "bad.yaml:6:34: Bad/Arm, Gadget.corners", "expected a number, found 'x'" },
        { Arm("tint: red"), "bad.yaml:6:15: Bad/Arm, Gadget.tint", "expected a colour \"#RRGGBB\"" },
        { Arm("stages: [{ lable: a }]"), "bad.yaml:6:20: Bad/Arm, Gadget.stages", "Stage has no setting 'lable' (did you mean 'label'?)" },
        { Arm("target: \"@Dor\""), "bad.yaml:6:17: Bad/Arm, Gadget.target", "there is no object 'Dor' under Bad (did you mean 'Door'?); its children are: Arm, Door" },
        { Arm("target: Door"), "bad.yaml:6:17: Bad/Arm, Gadget.target", "expected a reference like \"@Path/To/Object\" (it starts with '@'), found 'Door'" },
        { Arm("door: \"@Arm\""), "bad.yaml:6:15: Bad/Arm, Gadget.door", "Bad/Arm has no Door; its components are: Gadget" },
        { Arm("material: flor"), "bad.yaml:6:19: Bad/Arm, Gadget.material", "there is no Material named 'flor' (did you mean 'floor'?); the Material names are: floor, wall" },
        { Arm("mesh: { bx: [1, 1, 1] }"), "bad.yaml:6:17: Bad/Arm, Gadget.mesh", "there is no Mesh generator 'bx' (did you mean 'box'?); the generators are: box, cylinder" },
        { Arm("mesh: { box: [1, 1] }"), "bad.yaml:6:22: Bad/Arm, Gadget.mesh", "expected a list of 3 numbers [x, y, z], found a list of 2" },
        { Arm("mesh: { cylinder: { radus: 1 } }"), "bad.yaml:6:29: Bad/Arm, Gadget.mesh", "the 'cylinder' generator has no argument 'radus' (did you mean 'radius'?)" },
        { Arm("weight: 0"), "bad.yaml:6:17: Bad/Arm, Gadget.Weight", "Weight cannot be '0': A weight is more than 0" },
        { Arm("onHit: [{ target: \"@Door\", component: Door, call: Slam }]"), "bad.yaml:6:59: Bad/Arm, Gadget.onHit", "Door has no method 'Slam' (did you mean 'Say'?) that a call can use" },
        { Arm("onHit: [{ target: \"@Door\", call: SetActive, arg: maybe }]"), "bad.yaml:6:58: Bad/Arm, Gadget.onHit", "expected true or false, found 'maybe'" },
        { Arm("onHit: [{ target: \"@Door\", component: Gadget, call: Open }]"), "bad.yaml:6:47: Bad/Arm, Gadget.onHit", "Bad/Door has no Gadget; its components are: Door" },
        { """
          name: Bad
          objects:
            - name: Arm
              components:
                Gadjet: { speed: 1 }
          """, "bad.yaml:5:7: Bad/Arm, Gadjet", "there is no component kind 'Gadjet' (did you mean 'Gadget'?)" },
        { """
          name: Bad
          components:
            Lamp: {}
          """, "bad.yaml:3:3: Bad, Lamp", "Lamp is a general kind and cannot be added itself; use one of SpotLamp" },
        { """
          name: Bad
          objects:
            - name: Arm
              postion: [0, 0, 0]
          """, "bad.yaml:4:5: Bad/Arm", "unknown key 'postion' (did you mean 'position'?); an object has name, use," },
        { """
          name: Bad
          objects:
            - components: {}
          """, "bad.yaml:3:5: Bad", "an object needs a name:" },
        { """
          name: Bad
          objects:
            - name: Arm
              layer: Grund
          """, "bad.yaml:4:12: Bad/Arm, layer", "there is no layer 'Grund' (did you mean 'Ground'?); a layer is a number 0 to 31 or one of" },
        { """
          name: Bad
          layer: 40
          """, "bad.yaml:2:8: Bad, layer", "a layer number is 0 to 31, found 40" },
        { """
          name: Bad
          objects:
            - name: Arm
               position: [0, 0, 0]
          """, "bad.yaml:4:", "YAML syntax error:" },
        { """
          name: Bad
          objects:
            - name: Arm
              position: [0, 0, 0
            - name: Other
          """, "bad.yaml:", "YAML syntax error:" },
        { "name: Bad\nobjects:\n\t- name: Arm\n", "bad.yaml:3:1: ", "YAML syntax error: While scanning a mapping, found invalid tab as indentation" },
        { "name: Bad\nobjects:\n  - name: Arm\n    components:\n\t  Gadget: {}\n", "bad.yaml:5:1: ", "YAML syntax error:" },
        { "name: Bad\nobjects:\n  - name: Arm\n\tlayer: 3\n", "bad.yaml:4:1: ", "YAML syntax error:" },
        { """
          name: Bad
          objects:
            - name: Arm
              position: *nowhere
          """, "bad.yaml:4:15: ", "YAML syntax error: The anchor 'nowhere' does not exists" },
        // What is quoted is cut short, with its control characters written out.
        { Arm($"speed: \"\\e[31m{new string('9', 100_000)}\""), "bad.yaml:6:16: Bad/Arm, Gadget.speed", "expected a number, found '\\u001B[31m999" },
        { """
          objects: []
          """, "bad.yaml:1:1", "the file needs a name:" },
        { """
          name: Bad
          objects:
            - name: Arm
              use: parts/hamer.yaml
          """, "bad.yaml:4:10: Bad/Arm, use", "there is no file 'parts/hamer.yaml' (did you mean 'hammer.yaml'?)" },
        { """
          name: Bad
          objects:
            - name: Arm
              use: [parts/hammer.yaml, parts/hamer.yaml]
          """, "bad.yaml:4:30: Bad/Arm, use", "there is no file 'parts/hamer.yaml' (did you mean 'hammer.yaml'?)" },
        { """
          name: Bad
          objects:
            - name: Arm
              use: []
          """, "bad.yaml:4:10: Bad/Arm, use", "expected the path of a part file, or a list of them, found a list of 0" },
        { """
          name: Bad
          objects:
            - name: Arm
              use: ../outside.yaml
          """, "bad.yaml:4:10: Bad/Arm, use", "'../outside.yaml' is outside the content folder" },
        { """
          name: Bad
          objects:
            - name: Arm
              use: parts/loop_a.yaml
          """, "parts/loop_b.yaml:2:6: Bad/Arm, use", "circular use: parts/loop_a.yaml → parts/loop_b.yaml → parts/loop_a.yaml" },
        { """
          name: Bad
          use: bad.yaml
          """, "bad.yaml:2:6: Bad, use", "circular use: bad.yaml → bad.yaml" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileIsReportedWithItsPlaceAndProblem(string yaml, string place, string problem)
    {
        // These files serve the rows about use and are written for each row: hammer.yaml is the
        // near match for the misspelt hamer.yaml, and the two loop files use each other.
        Write("parts/hammer.yaml", "name: Hammer\n");
        Write("parts/loop_a.yaml", "name: A\nuse: parts/loop_b.yaml\n");
        Write("parts/loop_b.yaml", "name: B\nuse: parts/loop_a.yaml\n");
        Write("bad.yaml", yaml);

        var e = Assert.Throws<ContentException>(() => loader.LoadTemplate("bad.yaml"));

        // One mistake must give exactly one error, so a bad value may not cause further errors
        // after it.
        ContentError error = Assert.Single(e.Errors);
        string text = error.ToString();
        Assert.StartsWith(place, text);
        Assert.Contains(problem, text);
        Assert.Contains(text, e.Message);
        // Newlines are control characters, so this also keeps each error on one line. The limit of
        // 400 characters matters for the row that quotes a value of 100,000 digits.
        Assert.True(text.Length < 400 && !text.Any(char.IsControl), text);
    }

    [Fact]
    public void EveryErrorOfAFileIsReportedAtOnceInLineOrder()
    {
        // Holds nine mistakes in two objects, among them an unknown key, an unknown component
        // kind, bad values, a broken reference and bad callbacks. None may hide a later one.
        Write("many.yaml", """
            name: Many
            objects:
              - name: A
                postion: [0, 0, 0]
                components:
                  Gadget: { speed: fast, target: "@Nowhere" }
                  Gizmo: {}
              - name: B
                layer: Nope
                components:
                  Gadget:
                    corners: [[0, 0, 0], [0, x, 0], [1, 2]]
                    onHit:
                      - { target: "@B", call: Nope }
                      - { target: "@A", component: Door, call: Open }
            """);

        var e = Assert.Throws<ContentException>(() => loader.LoadTemplate("many.yaml"));

        Assert.Equal(
            [(4, 5, ""), (6, 24, "speed"), (6, 38, "target"), (7, 7, ""), (9, 12, "layer"), (12, 34, "corners"), (12, 41, "corners"), (14, 35, "onHit"), (15, 40, "onHit")],
            e.Errors.Select(x => (x.Line, x.Column, x.Member)));
        Assert.StartsWith("9 content errors in many.yaml:", e.Message);
        // One heading line and nine error lines.
        Assert.Equal(10, e.Message.Split('\n').Length);

        // Thirty unknown settings exceed what one exception lists: it keeps the first 20 and only
        // counts the other 10, which the message gives as its last line.
        Write("flood.yaml", "name: Flood\ncomponents:\n  Gadget:\n" + string.Concat(Enumerable.Range(0, 30).Select(i => $"    wrong{i}: 1\n")));
        var flood = Assert.Throws<ContentException>(() => loader.LoadTemplate("flood.yaml"));
        Assert.Equal(20, flood.Errors.Count);
        Assert.Equal(10, flood.Omitted);
        Assert.EndsWith("… and 10 more", flood.Message);
    }

    [Fact]
    public void AFileIsReadAsItIsAtEachLoadWhateverWasLoadedBefore()
    {
        // Same length each time, as a quick edit in a text editor often is.
        Write("gate.yaml", "name: Gate\nposition: [1, 0, 0]\n");
        Assert.Equal(1, loader.LoadTemplate("gate.yaml").Position.X);
        Write("gate.yaml", "name: Gate\nposition: [2, 0, 0]\n");
        Assert.Equal(2, loader.LoadTemplate("gate.yaml").Position.X);
        // The closing bracket is missing. The load has to fail although the earlier ones
        // succeeded, and the good file written next has to load although this one failed.
        Write("gate.yaml", "name: Gate\nposition: [2, 0, 0\n");
        Assert.Throws<ContentException>(() => loader.LoadTemplate("gate.yaml"));
        Write("gate.yaml", "name: Gate\nposition: [1, 0, 0]\n");
        Assert.Equal(1, loader.LoadTemplate("gate.yaml").Position.X);
    }

    [Fact]
    public void AnAssetRegisteredWithWhatMakesItIsMadeOnceWhenAFileFirstNamesIt()
    {
        int made = 0;
        // Registers a function in place of a finished material, and made counts how often it runs.
        assets.Register("late", () =>
        {
            made++;
            return new Material("late");
        });
        Write("early.yaml", "name: Early\ncomponents:\n  Gadget: { material: floor }\n");
        Write("late.yaml", "name: Late\nobjects:\n  - { name: A, components: { Gadget: { material: late } } }\n  - { name: B, components: { Gadget: { material: lat } } }\n");

        loader.LoadTemplate("early.yaml");
        Assert.Equal(0, made);
        // Named like the others: a near miss is told the name.
        var e = Assert.Throws<ContentException>(() => loader.LoadTemplate("late.yaml"));
        // The list of names includes late, in alphabetical order with the materials registered as
        // objects.
        Assert.Contains("there is no Material named 'lat' (did you mean 'late'?); the Material names are: floor, late, wall", e.Message);
        Write("late.yaml", "name: Late\nobjects:\n  - { name: A, components: { Gadget: { material: late } } }\n  - { name: B, components: { Gadget: { material: late } } }\n");
        SceneObject late = loader.LoadTemplate("late.yaml");
        Assert.Same(late.Find("A")!.GetComponent<Gadget>()!.material, late.Find("B")!.GetComponent<Gadget>()!.material);
        // The count covers both loads of late.yaml, the refused one included: the function has run
        // once, and A and B share its material.
        Assert.Equal(("late", 1), (late.Find("A")!.GetComponent<Gadget>()!.material!.Name, made));
    }

    [Fact]
    public void IdenticalGeneratorArgumentsGiveOneSharedInstance()
    {
        // A and B give the same size in different spellings, 8 and 8.0, 20 and 2e1, while C
        // differs in one number. D and E give equal named arguments in another order, with 0.5
        // written as 0.50. Sharing must therefore go by the values and not by the text.
        Write("one.yaml", """
            name: One
            objects:
              - { name: A, components: { MeshFilter: { Mesh: { box: [8, 1, 20] } } } }
              - { name: B, components: { MeshFilter: { Mesh: { box: [8.0, 1, 2e1] } } } }
              - { name: C, components: { MeshFilter: { Mesh: { box: [8, 1, 21] } } } }
              - { name: D, components: { MeshFilter: { Mesh: { cylinder: { radius: 0.5, height: 2 } } } } }
              - { name: E, components: { MeshFilter: { Mesh: { cylinder: { height: 2, radius: 0.50 } } } } }
            """);
        Write("two.yaml", """
            name: Two
            components:
              MeshFilter: { Mesh: { box: [8, 1, 20] } }
            """);

        SceneObject one = loader.LoadTemplate("one.yaml");
        SceneObject two = loader.LoadTemplate("two.yaml");

        Mesh MeshOf(SceneObject o) => o.GetComponent<MeshFilter>()!.Mesh!;
        Mesh a = MeshOf(one.Find("A")!);
        Assert.Same(a, MeshOf(one.Find("B")!));
        Assert.Same(a, MeshOf(two));
        Assert.NotSame(a, MeshOf(one.Find("C")!));
        Assert.Same(MeshOf(one.Find("D")!), MeshOf(one.Find("E")!));
        // Six mesh settings in two files need only two boxes, 8 × 1 × 20 and 8 × 1 × 21, and one
        // cylinder.
        Assert.Equal((2, 1), (boxesMade, cylindersMade));

        using var scene = new Scene { RethrowErrors = true };
        // A copy keeps the template's mesh itself, unlike the lists in its components, which it
        // gets anew.
        Assert.Same(a, MeshOf(scene.Instantiate(one).Find("A")!));
    }

    [Fact]
    public void AFolderLoadsInFileNameOrderAndReportsAllItsBadFilesTogether()
    {
        // The files are created in the order b, c, a, so a listing in order of creation would not
        // pass as order by name.
        foreach (string name in new[] { "b", "c", "a" })
            Write($"tiles/{name}.yaml", $"name: {name.ToUpperInvariant()}\n");
        Write("tiles/notes.txt", "not content");
        // This file lies one folder deeper, so LoadFolder leaves it out, as it does the text file.
        // Validate does go into subfolders, as the error in e.yaml shows further down.
        Write("tiles/deeper/d.yaml", "name: D\n");

        Assert.Equal(["A", "B", "C"], loader.LoadFolder("tiles").Select(t => t.Name));
        // Without an argument Validate covers the whole content root, and it returns the errors as
        // a list where LoadFolder throws them.
        Assert.Empty(loader.Validate());

        Write("tiles/deeper/e.yaml", "name: E\nlayer: 99\n");
        Write("tiles/f.yaml", "name: F\ncomponents: { Nothing: {} }\n");
        Write("tiles/g.yaml", "name: G\nposition: [0, 0]\n");

        var e = Assert.Throws<ContentException>(() => loader.LoadFolder("tiles"));
        // The bad e.yaml is missing here, since LoadFolder reads just the files directly in the
        // folder. Validate below reports all three.
        Assert.Equal(["tiles/f.yaml", "tiles/g.yaml"], e.Errors.Select(x => x.File));
        Assert.StartsWith("2 content errors in 2 files:", e.Message);
        Assert.Equal(["tiles/deeper/e.yaml", "tiles/f.yaml", "tiles/g.yaml"], loader.Validate().Select(x => x.File));
        // A folder that does not exist is one more error in the returned list, not an exception.
        Assert.Equal("there is no such folder", Assert.Single(loader.Validate("missing")).Message);
    }

    [Fact]
    public void AFolderOfOneKindRefusesAFileTaggedWithAnotherOrWithNone()
    {
        Write("parts/tagged.yaml", "name: Tagged\ntags: { kind: Pre }\n");
        // Tagged pre where the folder asks for Pre: the values are compared without regard to
        // case, so this file is accepted.
        Write("pre/a.yaml", "name: A\ntags: { kind: pre, note: \"any case\" }\n");
        Write("pre/b.yaml", "name: B\ntags: { kind: Curve, note: x }\n");
        Write("pre/c.yaml", "name: C\n");
        // Has no tags of its own and is accepted all the same, because its root uses a part tagged
        // Pre and takes over that tag.
        Write("pre/d.yaml", "name: D\nuse: parts/tagged.yaml\n");

        var e = Assert.Throws<ContentException>(() => loader.LoadFolder("pre", ("kind", "Pre")));

        Assert.Equal(
            ["pre/b.yaml:2:15: B, tags: kind: Curve does not match its folder, whose files are kind: Pre",
             "pre/c.yaml:1:1: C, tags: the file needs the tag kind: Pre, as every file in its folder has"],
            e.Errors.Select(x => x.ToString()));
        // The rule holds only for a call that passes a tag: without one, the same four files load.
        Assert.Equal(4, loader.LoadFolder("pre").Count);
    }
}

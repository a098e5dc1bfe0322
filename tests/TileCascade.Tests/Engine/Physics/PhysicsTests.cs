/*
 * Runs the physics of a scene from the outside: contacts, triggers, rays, sleeping, kinematic
 * bodies, hinges, belts and the copying of settings. Tests build a small scene, advance it in
 * steps of a sixtieth of a second and then read positions, velocities or the callbacks that
 * recording components noted. The expected numbers follow from the sizes, speeds and run times set
 * in the test itself, with a tolerance for the solver. Whoever changes one of those inputs has to
 * work out the bounds again.
 */
using TileCascade.Engine.Physics;
using TileCascade.Engine.Rendering;

namespace TileCascade.Tests.Engine.Physics;

public class PhysicsTests
{
    /// <summary>
    /// Seconds in one step. Run counts sixty steps to the second on its own, so the two have to
    /// change together.
    /// </summary>
    const float STEP = 1 / 60f;

    /// <summary>Notes every physics callback it gets, with the other side.</summary>
    sealed class Recorder : Component
    {
        /// <summary>
        /// Entries stand in the order the callbacks came. Trigger callbacks carry no collision and
        /// store a default one, so Data means something for begin, stay and end alone.
        /// </summary>
        public readonly List<(string Kind, Collider Other, Collision Data)> log = [];

        public int Count(string kind) => log.Count(e => e.Kind == kind);

        /// <summary>
        /// Comparing this with enter, tstay, exit relies on Distinct yielding the kinds in the
        /// order they first appear.
        /// </summary>
        public string[] Kinds() => [.. log.Select(e => e.Kind).Distinct()];

        protected internal override void OnContactBegin(in Collision c) => log.Add(("begin", c.Collider, c));
        protected internal override void OnContactStay(in Collision c) => log.Add(("stay", c.Collider, c));
        protected internal override void OnContactEnd(in Collision c) => log.Add(("end", c.Collider, c));
        protected internal override void OnTriggerEnter(Collider other) => log.Add(("enter", other, default));
        protected internal override void OnTriggerStay(Collider other) => log.Add(("tstay", other, default));
        protected internal override void OnTriggerExit(Collider other) => log.Add(("exit", other, default));
    }

    static Scene NewScene() => new() { RethrowErrors = true };

    static void Run(Scene scene, float seconds)
    {
        // Rounded, because a float product can land just under a whole number and a bare cast
        // would then drop a step. 1.2 s gives 72 steps and 0.5 s gives 30.
        for (int i = 0, n = (int)MathF.Round(seconds * 60); i < n; i++)
            scene.Step(STEP);
    }

    /// <summary>A static slab whose top face is at y = <paramref name="top"/>.</summary>
    static BoxCollider Ground(Scene scene, float top = 0)
    {
        SceneObject ground = scene.CreateObject("ground");
        // The slab is one unit thick, so its centre lies half a unit below the top face. It
        // reaches 20 units from the origin along x and z.
        ground.Position = new Vector3(0, top - 0.5f, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        return box;
    }

    /// <summary>A unit box body.</summary>
    static Rigidbody Body(Scene scene, string name, Vector3 position)
    {
        // Position, body and collider are set within one build block, so the object is complete
        // when the block closes.
        using (scene.BeginBuild())
        {
            SceneObject o = scene.CreateObject(name);
            o.Position = position;
            var body = o.AddComponent<Rigidbody>();
            o.AddComponent<BoxCollider>();
            return body;
        }
    }

    /// <summary>
    /// A flat square of side 2 × half at y = 0, split along the edge between vertices 1 and 2. The
    /// index order makes both faces point up: with half = 1 the first triangle's edges are (0, 0,
    /// 2) and (2, 0, 0), whose cross product is (0, 4, 0).
    /// </summary>
    static Mesh Quad(float half) => new("quad")
    {
        Vertices = [new(-half, 0, -half), new(half, 0, -half), new(-half, 0, half), new(half, 0, half)],
        Indices = [0, 2, 1, 1, 2, 3],
    };

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    public void FallingBoxComesToRestOnTheGroundAndSleeps(string ground)
    {
        using Scene scene = NewScene();
        // Both grounds have their surface at y = 0 and reach 20 units out, so the same bounds
        // serve either kind of collider.
        if (ground == "box")
            Ground(scene);
        else
            scene.CreateObject("ground").AddComponent<MeshCollider>().SharedMesh = Quad(20);
        Rigidbody box = Body(scene, "box", new Vector3(0, 3, 0));

        Run(scene, 3);

        // A unit box at rest has its centre at 0.5. The range lets it sink 0.02 into the ground or
        // sit 0.005 above it.
        Assert.InRange(box.Object.Position.Y, 0.48f, 0.505f);
        Assert.InRange(box.Object.Position.X, -0.01f, 0.01f);
        Assert.True(box.Velocity.Length() < 0.01f);
        Assert.True(box.IsSleeping);

        // A velocity set on a sleeping body wakes it.
        box.Velocity = new Vector3(0, 5, 0);
        Assert.False(box.IsSleeping);
        scene.Step(STEP);
        // One step at 5 units a second lifts the box by about 0.08, from roughly 0.49 to 0.57, so
        // 0.55 is passed only if the woken body moves in this very step.
        Assert.True(box.Object.Position.Y > 0.55f);
    }

    [Fact]
    public void ContactBeginCarriesTheRelativeSpeedAndReachesBothSidesIncludingTheBodyOfAPart()
    {
        using Scene scene = NewScene();
        // Without gravity the two bodies stay on the z axis and meet head-on.
        scene.Physics.Gravity = Vector3.Zero;
        Rigidbody ball;
        SceneObject other, part;
        Recorder ballLog, bodyLog, partLog;
        using (scene.BeginBuild())
        {
            SceneObject a = scene.CreateObject("ball");
            a.Position = new Vector3(0, 0, -2);
            ball = a.AddComponent<Rigidbody>();
            a.AddComponent<SphereCollider>().Restitution = 1;
            ballLog = a.AddComponent<Recorder>();

            other = scene.CreateObject("body");
            other.Position = new Vector3(0, 0, 2);
            other.AddComponent<Rigidbody>();
            bodyLog = other.AddComponent<Recorder>();
            part = scene.CreateObject("part", other);
            part.AddComponent<BoxCollider>().Restitution = 1;
            partLog = part.AddComponent<Recorder>();
        }
        // Without air damping the speeds at the impact are the ones set here.
        ball.LinearDamping = 0;
        other.GetComponent<Rigidbody>()!.LinearDamping = 0;
        ball.Velocity = new Vector3(0, 0, 2);
        // The gap closes at 2 + 1 = 3 units a second, which is the relative speed expected below,
        // give or take five per cent.
        other.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -1);

        Run(scene, 2);

        var begin = Assert.Single(ballLog.log, e => e.Kind == "begin");
        // The ball is told of the child: collider and object are those of the part that was hit,
        // while the Rigidbody is the one on its parent.
        Assert.Same(part.GetComponent<BoxCollider>(), begin.Other);
        Assert.Same(part, begin.Data.Object);
        Assert.Same(other.GetComponent<Rigidbody>(), begin.Data.Rigidbody);
        Assert.InRange(begin.Data.RelativeSpeed, 2.85f, 3.15f);
        // The normal points from the other side towards the listener. The ball comes from smaller
        // z and gets −z; the two recorders across from it get +z.
        Assert.True(Vector3.Distance(begin.Data.Normal, -Vector3.UnitZ) < 0.01f, $"normal {begin.Data.Normal}");
        // The part's near face starts at z = 1.5 and moves by −1 a second, so an impact about one
        // second in lies near 0.5.
        Assert.InRange(begin.Data.Point.Z, 0.4f, 0.6f);
        // The body's object has no collider of its own, yet its recorder must hear the contact of
        // its child's collider just as the recorder on the child does.
        foreach (Recorder side in (Recorder[])[bodyLog, partLog])
        {
            var seen = Assert.Single(side.log, e => e.Kind == "begin");
            Assert.Same(ball.GetComponent<SphereCollider>(), seen.Other);
            Assert.Same(ball, seen.Data.Rigidbody);
            Assert.InRange(seen.Data.RelativeSpeed, 2.85f, 3.15f);
            Assert.True(Vector3.Distance(seen.Data.Normal, Vector3.UnitZ) < 0.01f, $"normal {seen.Data.Normal}");
        }
        // Fully elastic: they bounce apart and the contact ends on both sides.
        Assert.True(ball.Velocity.Z < -0.5f);
        Assert.Equal(1, ballLog.Count("end"));
        Assert.Equal(1, partLog.Count("end"));
    }

    [Fact]
    public void ContactStayComesOncePerStepWhileTouching()
    {
        using Scene scene = NewScene();
        Recorder groundLog = Ground(scene).Object.AddComponent<Recorder>();
        // Starts 0.1 above its resting height, so the landing falls well within the first second.
        Rigidbody box = Body(scene, "box", new Vector3(0, 0.6f, 0));
        Recorder boxLog = box.Object.AddComponent<Recorder>();
        Run(scene, 1);
        var landing = Assert.Single(boxLog.log, e => e.Kind == "begin");
        Assert.True(Vector3.Distance(Vector3.UnitY, landing.Data.Normal) < 0.01f, $"the ground pushes up: {landing.Data.Normal}");
        Assert.InRange(landing.Data.Point.Y, -0.02f, 0.02f);
        // The ground is a collider without a body, and the contact then names none.
        Assert.Null(landing.Data.Rigidbody);

        int before = boxLog.Count("stay");
        Run(scene, 0.5f);

        // Half a second is 30 steps, so exactly one stay came in each. The ground's count is the
        // same because both sides are told of the contact.
        Assert.Equal(30, boxLog.Count("stay") - before);
        Assert.Equal(boxLog.Count("stay"), groundLog.Count("stay"));
        Assert.Equal(0, boxLog.Count("end"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVisitorPassingThroughATriggerEntersStaysAndExitsWithoutBeingStopped(bool kinematic)
    {
        using Scene scene = NewScene();
        SceneObject zone = scene.CreateObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2, 2, 2);
        trigger.IsTrigger = true;
        Recorder zoneLog = zone.AddComponent<Recorder>();

        // The zone spans −1 to 1 on each axis and both visitors start clear of it, so the entry is
        // seen to happen and is not there from the outset.
        Rigidbody visitor = Body(scene, "visitor", kinematic ? new Vector3(-4, 0, 0) : new Vector3(0, 4, 0));
        visitor.IsKinematic = kinematic;
        Recorder visitorLog = visitor.Object.AddComponent<Recorder>();
        for (int frame = 0; frame < 150; frame++)
        {
            // A kinematic visitor has to be carried by its transform. 150 steps at 4 units a
            // second take it from x = −4 to 6; being a unit box, it overlaps the zone between −1.5
            // and 1.5.
            if (kinematic)
                visitor.Object.Position += new Vector3(4 * STEP, 0, 0);
            scene.Step(STEP);
        }

        Assert.Equal(["enter", "tstay", "exit"], zoneLog.Kinds());
        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(1, zoneLog.Count("exit"));
        Assert.All(zoneLog.log, e => Assert.Same(visitor.GetComponent<BoxCollider>(), e.Other));
        // Both sides must hear the same kinds in the same order.
        Assert.Equal(zoneLog.Kinds(), visitorLog.Kinds());
        Assert.All(visitorLog.log, e => Assert.Same(trigger, e.Other));
        if (!kinematic)
            Assert.True(visitor.Object.Position.Y < -3, "a trigger gives no contact response");
    }

    [Fact]
    public void ABodyAsleepInsideAStaticTriggerStaysInside()
    {
        using Scene scene = NewScene();
        Ground(scene);
        SceneObject zone = scene.CreateObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(4, 4, 4);
        Recorder zoneLog = zone.AddComponent<Recorder>();
        Rigidbody box = Body(scene, "box", new Vector3(0, 1, 0));
        Run(scene, 3);
        // The body has to be asleep before the counting starts, or the second below would say
        // nothing about sleeping visitors.
        Assert.True(box.IsSleeping);

        int stays = zoneLog.Count("tstay");
        Run(scene, 1);

        Assert.Equal(1, zoneLog.Count("enter"));
        Assert.Equal(0, zoneLog.Count("exit"));
        // One second is 60 steps, and a stay comes in each of them though the body does not move.
        Assert.Equal(60, zoneLog.Count("tstay") - stays);
    }

    [Fact]
    public void AStaticColliderMovedIntoAStaticTriggerMeetsNothing()
    {
        using Scene scene = NewScene();
        SceneObject zone = scene.CreateObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        Recorder zoneLog = zone.AddComponent<Recorder>();
        SceneObject wall = scene.CreateObject("wall");
        wall.Position = new Vector3(5, 0, 0);
        wall.AddComponent<BoxCollider>();

        for (int frame = 0; frame < 60; frame++)
        {
            // The wall goes from x = 5 to −1 in 60 steps, right into the trigger at the origin.
            // Neither object has a Rigidbody, which is why the overlap is not reported.
            wall.Position -= new Vector3(0.1f, 0, 0);
            scene.Step(STEP);
        }

        Assert.Empty(zoneLog.log);
    }

    /// <summary>A pick-up: collected once, its trigger switched off by its own callback.</summary>
    sealed class Pickup : Component
    {
        public int collected;

        protected internal override void OnTriggerEnter(Collider other)
        {
            collected++;
            // Done from inside the callback, while the step's events are being handed out, so this
            // also tests that a collider may change its own state there.
            GetComponent<BoxCollider>()!.Enabled = false;
        }
    }

    [Fact]
    public void TriggerCallbacksMaySwitchOffTheirColliderAndReenablingItInsideEntersAgain()
    {
        using Scene scene = NewScene();
        scene.Physics.Gravity = Vector3.Zero;
        SceneObject zone = scene.CreateObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3, 3, 3);
        var pickup = zone.AddComponent<Pickup>();
        Rigidbody first = Body(scene, "first", new Vector3(-3, 0, 0));
        Rigidbody second = Body(scene, "second", new Vector3(-6, 0, 0));
        first.Velocity = second.Velocity = new Vector3(5, 0, 0);

        // The zone reaches to −1.5, so a unit box enters when its centre passes −2. At 5 units a
        // second the first gets there after about 0.2 s and the second after 0.8 s. Both fall
        // within the run, so a count of 1 shows that the second found the trigger off.
        Run(scene, 1.2f);
        Assert.Equal(1, pickup.collected);
        Assert.False(trigger.Enabled);

        // Put back while a visitor is inside: it counts again.
        second.Velocity = Vector3.Zero;
        // The second visitor is set down in the middle of the zone and the first is sent far away,
        // so a single overlap can raise the count.
        second.Object.Position = zone.Position;
        first.Velocity = Vector3.Zero;
        first.Object.Position = new Vector3(20, 0, 0);
        // This step takes up the new positions while the trigger is still off; the entry must then
        // come from enabling it, not from movement.
        scene.Step(STEP);
        trigger.Enabled = true;
        Run(scene, 0.2f);
        Assert.Equal(2, pickup.collected);
    }

    /// <summary>Takes its zone out of play at the first visitor, in one of the ways a game does.</summary>
    sealed class Collect : Component
    {
        /// <summary>
        /// Picks a case of the switch below. A text that matches none leaves the zone in play, and
        /// the visitor is merely counted.
        /// </summary>
        public string how = "";
        public int collected;

        protected internal override void OnTriggerEnter(Collider other)
        {
            collected++;
            switch (how)
            {
                case "disable": GetComponent<BoxCollider>()!.Enabled = false; break;
                // The collider is on again before the step ends, but the entries found earlier in
                // that step still must not reach it.
                case "disable and enable": GetComponent<BoxCollider>()!.Enabled = false; GetComponent<BoxCollider>()!.Enabled = true; break;
                case "deactivate": Object.SetActive(false); break;
                case "destroy collider": Scene.Destroy(GetComponent<BoxCollider>()!); break;
                case "destroy object": Scene.Destroy(Object); break;
            }
        }
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("disable and enable")]
    [InlineData("deactivate")]
    [InlineData("destroy collider")]
    [InlineData("destroy object")]
    public void ACollectorTakenOutOfPlayHearsNoMoreOfTheStepsEntries(string how)
    {
        using Scene scene = NewScene();
        scene.Physics.Gravity = Vector3.Zero;
        SceneObject zone = scene.CreateObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Six units wide, the zone spans −3 to 3 and wholly holds unit boxes at −2, 0 and 2, which
        // stand a unit apart and do not touch one another.
        trigger.Size = new Vector3(6, 2, 2);
        Collect collect = zone.AddComponent<Collect>();
        collect.how = how;
        // Three visitors inside from the start: all three overlaps are found in the same step.
        Recorder[] visitors = [.. new[] { -2f, 0f, 2f }.Select(x => Body(scene, "visitor", new Vector3(x, 0, 0)).Object.AddComponent<Recorder>())];

        scene.Step(STEP);

        Assert.Equal(1, collect.collected);
        // Entries that are dropped are dropped for the visitor too. The sum leaves open which of
        // the three came first.
        Assert.Equal(1, visitors.Sum(v => v.Count("enter")));
    }

    [Fact]
    public void LayerMatrixStopsAPairAndALayerChangeTakesEffectAtTheNextStep()
    {
        using Scene scene = NewScene();
        PhysicsWorld physics = scene.Physics;
        Ground(scene);
        // Set as (5, 0) and read back as (0, 5), since the order of the layers does not matter.
        // The next two checks show that layer 5 still meets itself and layer 0 still meets others.
        physics.SetLayerCollision(5, 0, false);
        Assert.False(physics.LayersCollide(0, 5));
        Assert.True(physics.LayersCollide(5, 5));
        Assert.True(physics.LayersCollide(6, 0));

        Rigidbody ghost = Body(scene, "ghost", new Vector3(-3, 2, 0));
        ghost.Object.Layer = 5;
        Rigidbody resting = Body(scene, "resting", new Vector3(3, 0.6f, 0));
        Recorder restingLog = resting.Object.AddComponent<Recorder>();
        Run(scene, 1.5f);
        // A free fall of 1.5 s covers about 11 units, so the ghost is far below the ground unless
        // something held it.
        Assert.True(ghost.Object.Position.Y < -1, "layer 5 falls through the ground");
        Assert.InRange(resting.Object.Position.Y, 0.48f, 0.51f);
        // Asleep at this point, so the layer change that follows has to reach a body that is no
        // longer being moved.
        Assert.True(resting.IsSleeping);

        resting.Object.Layer = 5;
        scene.Step(STEP);
        // The end is due in the first step after the change, before the body has fallen any
        // distance worth measuring.
        Assert.Equal(1, restingLog.Count("end"));
        Run(scene, 1);
        Assert.True(resting.Object.Position.Y < 0, "after the layer change it falls through");
    }

    [Fact]
    public void RaycastFindsTheNearestColliderOnTheMaskWithinTheDistance()
    {
        using Scene scene = NewScene();
        Ground(scene);
        Rigidbody crate;
        using (scene.BeginBuild())
        {
            crate = Body(scene, "crate", new Vector3(0, 1, 0));
            crate.IsKinematic = true;
            crate.Object.Layer = 3;
            // Scaled to 3 × 1 × 3, the crate has its top at 1.5 and reaches 1.5 to each side.
            crate.Object.LocalScale = new Vector3(3, 1, 3);
            SceneObject pad = scene.CreateObject("pad");
            pad.Position = new Vector3(0, 3, 0);
            pad.Layer = 4;
            pad.AddComponent<BoxCollider>().IsTrigger = true;
            SceneObject off = scene.CreateObject("switched off");
            off.Position = new Vector3(0, 5, 0);
            off.AddComponent<BoxCollider>().Enabled = false;
            SceneObject hidden = scene.CreateObject("hidden");
            hidden.Position = new Vector3(0, 7, 0);
            hidden.AddComponent<BoxCollider>();
            hidden.SetActive(false);
        }
        // On its way down from y = 10 the ray passes tops at 7.5, 5.5, 3.5, 1.5 and 0. The upper
        // two are out of play, which leaves the pad at a distance of 6.5, the crate at 8.5 and the
        // ground at 10.
        var down = new Ray(new Vector3(0.2f, 10, 0.1f), -Vector3.UnitY);
        PhysicsWorld physics = scene.Physics;

        // ~0 has every bit set and so takes in each layer. The pad is a trigger, and rays hit
        // triggers as well.
        Assert.True(physics.Raycast(down, 100, ~0, out RaycastHit hit));
        Assert.Equal("pad", hit.Object.Name);
        Assert.Equal(6.5f, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0.2f, 3.5f, 0.1f), hit.Point) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f);
        Assert.Null(hit.Rigidbody);

        // With the pad's layer masked out, the ray goes through it to the next collider below.
        Assert.True(physics.Raycast(down, 100, ~Layers.Mask(4), out hit));
        Assert.Same(crate.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(crate, hit.Rigidbody);
        Assert.Equal(8.5f, hit.Distance, 3);

        Assert.True(physics.Raycast(down, 100, Layers.Mask(0), out hit));
        Assert.Equal("ground", hit.Object.Name);
        Assert.Equal(10, hit.Distance, 3);

        // The crate's box is scaled with its object: three units wide.
        Assert.True(physics.Raycast(down with { Origin = new Vector3(1.2f, 10, 0) }, 100, ~0, out hit));
        Assert.Same(crate, hit.Rigidbody);

        // The ground is 10 away, so 9.9 falls just short of it. The second ray goes down at x =
        // 30, beyond the slab's edge at 20.
        Assert.False(physics.Raycast(down, 9.9f, Layers.Mask(0), out _));
        Assert.False(physics.Raycast(new Ray(new Vector3(30, 10, 0), -Vector3.UnitY), 100, ~0, out _));
    }

    [Fact]
    public void ARaySeesWhatMovedOrChangedSinceTheLastRayWithoutAStep()
    {
        using Scene scene = NewScene();
        Ground(scene);
        SceneObject rock = scene.CreateObject("rock");
        Mesh top = Quad(1);
        rock.AddComponent<MeshCollider>().SharedMesh = top;
        rock.Position = new Vector3(10, 1, 0);
        Rigidbody crate = Body(scene, "crate", new Vector3(-10, 0.5f, 0));
        SceneObject late = scene.CreateObject("late");
        late.Position = new Vector3(-5, 2.5f, 0);
        var lateBox = late.AddComponent<BoxCollider>();
        lateBox.Enabled = false;
        // This is the single step of the test. From here on nothing advances the scene, so a ray
        // has to pick up the changes before it by itself.
        scene.Step(STEP);
        // Off the quad's diagonal, where its two triangles meet.
        float Height(float x) => scene.Physics.Raycast(new Ray(new Vector3(x + 0.3f, 10, 0.2f), -Vector3.UnitY), 100, ~0, out RaycastHit hit) ? hit.Point.Y : float.NaN;

        // Height gives NaN on a miss, which matches no expected number. The rock is still at x =
        // 10, so the ground shows here.
        Assert.Equal(0, Height(0), 3);
        rock.Position = new Vector3(0, 1, 0);
        Assert.Equal(1, Height(0), 3);
        // The mesh changes and the collider is not touched: vertices one unit higher on an object
        // at y = 1 give a height of 2.
        top.Vertices = [.. top.Vertices.Select(v => v + Vector3.UnitY)];
        Assert.Equal(2, Height(0), 3);
        // A unit box centred at 0.5 has its top at 1.
        crate.Object.Position = new Vector3(5, 0.5f, 0);
        Assert.Equal(1, Height(5), 3);
        Assert.Equal(0, Height(-5), 3);
        // The ray at −5 has just found the ground there. Switched on, the box centred at 2.5 puts
        // its top at 3.
        lateBox.Enabled = true;
        Assert.Equal(3, Height(-5), 3);
        // The crate stood here before it was moved; its old place must be empty.
        Assert.Equal(0, Height(-10), 3);
    }

    /// <summary>
    /// A launcher turns its ball to the aim and pushes it along its own forward axis in one go (the
    /// catapult, the thrower): the push follows the object's new rotation, which the simulation
    /// takes up only at the next step.
    /// </summary>
    [Fact]
    public void ARelativeImpulseFollowsTheObjectsRotationSetJustBefore()
    {
        using Scene scene = NewScene();
        Rigidbody ball = Body(scene, "ball", new Vector3(0, 5, 0));
        ball.UseGravity = false;
        // Lets the simulation take up the body with its first rotation, so the one set next is
        // newer than what the simulation holds.
        scene.Step(STEP);
        ball.Object.Rotation = Euler.ToQuaternion(-40, 0, 0);
        // The velocity is read back without a step, so the impulse has to act on it at once.
        ball.AddRelativeImpulse(new Vector3(0, 0, 1));
        Vector3 aim = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(-40, 0, 0)));
        Assert.True(Vector3.Dot(Vector3.Normalize(ball.Velocity), aim) > 0.999f, $"{ball.Velocity} is not along {aim}");
        // Turning +z by −40 degrees about x gives (0, 0.643, 0.766). This check makes sure the aim
        // really differs from the unturned axis, or the comparison above would prove little.
        Assert.True(aim.Y > 0.6f);
    }

    /// <summary>
    /// A level built in the frame the last one is destroyed in finds only its own ground under its
    /// dominoes: the scene takes a destroyed object away at the frame's end, but rays miss it at once.
    /// </summary>
    [Fact]
    public void ARayMissesAColliderDestroyedThisFrame()
    {
        using Scene scene = NewScene();
        Ground(scene);
        SceneObject slope = scene.CreateObject("slope");
        slope.Position = new Vector3(0, 1, 0);
        slope.AddComponent<BoxCollider>();
        scene.Step(STEP);
        var down = new Ray(new Vector3(0.2f, 10, 0.1f), -Vector3.UnitY);
        // Shows that the slope lies in the ray's path to begin with; otherwise finding the ground
        // later would mean nothing.
        Assert.True(scene.Physics.Raycast(down, 100, ~0, out RaycastHit hit));
        Assert.Same(slope, hit.Object);

        scene.Destroy(slope);
        Assert.True(scene.Physics.Raycast(down, 100, ~0, out hit));
        Assert.Equal("ground", hit.Object.Name);
    }

    [Fact]
    public void DeactivationTakesABodyOutAndActivationPutsItBackAtItsTransformAtRest()
    {
        using Scene scene = NewScene();
        Ground(scene);
        Rigidbody box = Body(scene, "box", new Vector3(0, 6, 0));
        Run(scene, 0.5f);
        // The box must be moving fast when it is taken out, or being at rest on its return would
        // prove nothing.
        Assert.True(box.Velocity.Y < -4);

        box.Object.SetActive(false);
        Vector3 left = box.Object.Position;
        Run(scene, 1);
        // Compared without tolerance, because nothing may write to the transform of an inactive
        // body.
        Assert.Equal(left, box.Object.Position);
        // The ray may well go on to the ground, so a hit counts against the test only when it is
        // the box itself.
        Assert.False(scene.Physics.Raycast(new Ray(left + new Vector3(0, 3, 0), -Vector3.UnitY), 100, ~0, out RaycastHit hit) && hit.Object == box.Object);

        box.Object.Position = new Vector3(4, 2, 0);
        box.Object.SetActive(true);
        scene.Step(STEP);
        // One step of gravity adds about −0.16. The earlier speed, below −4, would fall outside
        // this range, so it was not kept.
        Assert.InRange(box.Velocity.Y, -0.5f, 0);
        Assert.True(Vector3.Distance(new Vector3(4, 2, 0), box.Object.Position) < 0.01f);
        Run(scene, 2);
        Assert.True(Vector3.Distance(new Vector3(4, 0.49f, 0), box.Object.Position) < 0.02f);
    }

    [Fact]
    public void MovingTheTransformTeleportsADynamicBodyAndMovesAStaticCollider()
    {
        using Scene scene = NewScene();
        Ground(scene);
        SceneObject holder = scene.CreateObject("holder");
        Rigidbody box;
        // The box hangs under a holder, so its world position can be changed by moving the parent
        // as well as by its own local position.
        using (scene.BeginBuild())
        {
            SceneObject o = scene.CreateObject("box", holder);
            o.LocalPosition = new Vector3(0, 0.6f, 0);
            box = o.AddComponent<Rigidbody>();
            o.AddComponent<BoxCollider>();
        }
        SceneObject shelf = scene.CreateObject("shelf");
        shelf.Position = new Vector3(20, 3, 0);
        shelf.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        Run(scene, 2);
        // The box sleeps when it is moved below, so the move must also wake it, or it would hang
        // in the air instead of landing.
        Assert.True(box.IsSleeping);

        // A pooled object handed out elsewhere: its container moves, then its own pose is reset.
        holder.Position = new Vector3(-5, 0, 5);
        // The holder's move has already taken the box along to x = −5, z = 5; this lifts it to y =
        // 4, above the shelf. Both changes come before the next step, which has to see their
        // combined result.
        box.Object.LocalPosition = new Vector3(0, 4, 0);
        shelf.Position = new Vector3(-5, 2, 5);
        Run(scene, 2);

        // The shelf is 0.2 thick and centred at 2, so its top is at 2.1; 0.49 is the height of a
        // resting unit box's centre.
        Assert.True(Vector3.Distance(new Vector3(-5, 2.1f + 0.49f, 5), box.Object.Position) < 0.03f, $"on the shelf: {box.Object.Position}");
    }

    [Fact]
    public void AKinematicBodyHoldsStillPushesWhatItMeetsAndFallsAgainWhenDynamic()
    {
        using Scene scene = NewScene();
        Ground(scene);
        Rigidbody box = Body(scene, "box", new Vector3(0, 5, 0));
        // Builds up a falling speed first, so that standing still afterwards shows the speed is
        // not acted on while the body is kinematic.
        Run(scene, 0.5f);
        box.IsKinematic = true;
        Vector3 frozen = box.Object.Position;
        Run(scene, 1);
        Assert.Equal(frozen, box.Object.Position);
        box.IsKinematic = false;
        Run(scene, 2);
        Assert.InRange(box.Object.Position.Y, 0.48f, 0.51f);

        Rigidbody pusher = Body(scene, "pusher", new Vector3(-3, 0.5f, 0));
        pusher.IsKinematic = true;
        // The pusher moves 0.05 a step from −3 to 0, which brings its front face to 0.5. The box's
        // rear face stood at −0.5, so the box must end with its centre near 1.
        for (int frame = 0; frame < 60; frame++)
        {
            pusher.Object.Position += new Vector3(3 * STEP, 0, 0);
            scene.Step(STEP);
        }
        // The kinematic body ends where its transform was put: meeting the box does not hold it
        // back.
        Assert.Equal(0, pusher.Object.Position.X, 3);
        Assert.True(box.Object.Position.X > 0.9f, $"pushed to {box.Object.Position}");
    }

    [Fact]
    public void FreezingABodyEndsItsGroundContactAndThawingItBeginsItAgain()
    {
        using Scene scene = NewScene();
        Recorder groundLog = Ground(scene).Object.AddComponent<Recorder>();
        Rigidbody box = Body(scene, "box", new Vector3(0, 0.6f, 0));
        Run(scene, 1);
        Assert.Equal(1, groundLog.Count("begin"));

        // A kinematic body and the static ground do not touch in the simulation.
        box.IsKinematic = true;
        scene.Step(STEP);
        Assert.Equal(1, groundLog.Count("end"));
        box.IsKinematic = false;
        Run(scene, 0.5f);

        // The counts run on from the start: thawing adds a second begin, and the one end is still
        // that of the freeze.
        Assert.Equal(2, groundLog.Count("begin"));
        Assert.Equal(1, groundLog.Count("end"));
    }

    [Fact]
    public void AFastSmallBallWithContinuousCollisionDoesNotPassThroughADomino()
    {
        using Scene scene = NewScene();
        Ground(scene);
        Rigidbody domino;
        Rigidbody ball;
        using (scene.BeginBuild())
        {
            SceneObject d = scene.CreateObject("domino");
            d.Position = new Vector3(0, 0.5f, 0);
            domino = d.AddComponent<Rigidbody>();
            d.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1, 0.2f);
            SceneObject b = scene.CreateObject("ball");
            b.Position = new Vector3(0, 0.6f, -3.5f);
            ball = b.AddComponent<Rigidbody>();
            // Flying level at y = 0.6 with a radius of 0.1, the ball keeps clear of the ground and
            // can lose speed to the domino alone.
            ball.UseGravity = false;
            ball.ContinuousCollision = true;
            b.AddComponent<SphereCollider>().Radius = 0.1f;
        }
        // 60 units per second: a whole unit per step, five times the domino's thickness; without
        // continuous collision the ball would be half a unit before the domino one step and after it the next.
        ball.Velocity = new Vector3(0, 0, 60);
        Run(scene, 0.5f);

        // Passed through, the ball would keep its speed and leave the domino standing at z = 0.
        Assert.True(domino.Object.Position.Z > 1, $"the domino was hit: {domino.Object.Position}");
        Assert.True(ball.Velocity.Z < 50, $"the ball gave up momentum: {ball.Velocity}");
    }

    [Fact]
    public void HingeHoldsItsBodyAtTheAnchorAndItsMotorTurnsItWhenSwitchedOn()
    {
        using Scene scene = NewScene();
        HingeJoint hinge;
        Rigidbody arm;
        using (scene.BeginBuild())
        {
            SceneObject o = scene.CreateObject("arm");
            o.Position = new Vector3(1, 2, 0);
            arm = o.AddComponent<Rigidbody>();
            o.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 0.2f);
            hinge = o.AddComponent<HingeJoint>();
            // The arm is two units long and centred at (1, 2, 0), so this local point is its left
            // end, at (0, 2, 0) in the world.
            hinge.Anchor = new Vector3(-1, 0, 0);
            hinge.Axis = Vector3.UnitY;
            // In degrees a second: 90 is about 1.57 radians a second, the middle of the range
            // checked for the angular velocity. Speed and force are set from the start, but the
            // motor stays off until UseMotor is switched on.
            hinge.MotorTargetVelocity = 90;
            hinge.MotorForce = 50;
        }

        Run(scene, 1);
        // With no connected body set, the hinge holds the arm to a fixed place in the world, so
        // gravity neither drops nor tilts it.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), arm.Object.Position) < 0.05f, "held up by the hinge, not turning");

        hinge.UseMotor = true;
        Run(scene, 1);

        // Counter-clockwise seen from above: the free end swings from +x towards −z.
        Assert.InRange(arm.AngularVelocity.Y, 1.4f, 1.75f);
        // A turn by a about +y takes +x to (cos a, 0, −sin a), so the arctangent of −z over x
        // gives the angle back. One second at 90 degrees a second should come to about 90, a
        // little less for the time the motor takes to get up to speed.
        Vector3 along = arm.Object.Right;
        float degrees = MathF.Atan2(-along.Z, along.X) * 180 / MathF.PI;
        Assert.InRange(degrees, 70, 100);
        // The anchored end must still be where it was before the turn.
        Assert.True(Vector3.Distance(new Vector3(0, 2, 0), arm.Object.TransformPoint(new Vector3(-1, 0, 0))) < 0.05f);
    }

    [Fact]
    public void PhysicsFollowsTheTimeScale()
    {
        // Counts the steps a box needs to fall from 10 to 5. The limit of 1000 ends the loop if it
        // does not fall at all, and the range check then fails instead of the test hanging.
        int FramesToFall(float timeScale)
        {
            using Scene scene = NewScene();
            scene.Time.TimeScale = timeScale;
            Rigidbody box = Body(scene, "box", new Vector3(0, 10, 0));
            int frames = 0;
            while (box.Object.Position.Y > 5 && frames < 1000)
            {
                scene.Step(STEP);
                frames++;
            }
            return frames;
        }

        // Free fall over 5 units takes 1.01 s.
        int normal = FramesToFall(1);
        // 1.01 s is about 61 steps; the rest of the range allows for the fall being worked out
        // step by step.
        Assert.InRange(normal, 60, 64);
        // With a normal count of 62 the bounds are 23.8 and 25.8: a step either way, because the
        // count is a whole number.
        Assert.InRange(FramesToFall(2.5f), normal / 2.5f - 1, normal / 2.5f + 1);

        using Scene still = NewScene();
        // Two seconds at this scale come to two millionths of a second. The fall in that time is
        // far below what a float near 10 can show, so the height can be compared exactly.
        still.Time.TimeScale = 0.000001f;
        Rigidbody held = Body(still, "box", new Vector3(0, 10, 0));
        Run(still, 2);
        Assert.Equal(10, held.Object.Position.Y);
    }

    [Fact]
    public void TemplateCopiesCarryEveryPhysicsSetting()
    {
        var mesh = Quad(1);
        // Built by its constructor and not by a scene, so the template takes no part in any
        // simulation.
        var template = new SceneObject("template");
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 2;
        body.IsKinematic = true;
        body.UseGravity = false;
        // The two dampings differ, as do friction and restitution below, so a copy that mixed up a
        // pair would be caught too.
        body.LinearDamping = 0.5f;
        body.AngularDamping = 0.7f;
        body.ContinuousCollision = true;
        var box = template.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(1, 2, 3);
        box.IsTrigger = true;
        box.Friction = 0.3f;
        box.Restitution = 0.2f;
        template.AddComponent<SphereCollider>().Radius = 0.25f;
        template.AddComponent<MeshCollider>().SharedMesh = mesh;
        var arm = new SceneObject("arm");
        arm.SetParent(template);
        arm.AddComponent<Rigidbody>();
        var hinge = arm.AddComponent<HingeJoint>();
        // This points to another component of the same template. In the copy it has to lead to the
        // copied body, or the new arm would hang on the template.
        hinge.ConnectedBody = body;
        hinge.Anchor = new Vector3(1, 2, 3);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseMotor = true;
        hinge.MotorTargetVelocity = 45;
        hinge.MotorForce = 5;

        using Scene scene = NewScene();
        SceneObject copy = scene.Instantiate(template);

        var copyBody = copy.GetComponent<Rigidbody>()!;
        Assert.Equal((2f, true, false, 0.5f, 0.7f, true),
            (copyBody.Mass, copyBody.IsKinematic, copyBody.UseGravity, copyBody.LinearDamping, copyBody.AngularDamping, copyBody.ContinuousCollision));
        var copyBox = copy.GetComponent<BoxCollider>()!;
        Assert.Equal((new Vector3(0, 1, 0), new Vector3(1, 2, 3), true, 0.3f, 0.2f),
            (copyBox.Center, copyBox.Size, copyBox.IsTrigger, copyBox.Friction, copyBox.Restitution));
        Assert.Equal(0.25f, copy.GetComponent<SphereCollider>()!.Radius);
        // The mesh, unlike the body, is not part of the template's tree, so the copy refers to the
        // same one.
        Assert.Same(mesh, copy.GetComponent<MeshCollider>()!.SharedMesh);
        var copyHinge = copy.Find("arm")!.GetComponent<HingeJoint>()!;
        Assert.Same(copyBody, copyHinge.ConnectedBody);
        Assert.Equal((new Vector3(1, 2, 3), Vector3.UnitZ, true, 45f, 5f),
            (copyHinge.Anchor, copyHinge.Axis, copyHinge.UseMotor, copyHinge.MotorTargetVelocity, copyHinge.MotorForce));
    }

    [Fact]
    public void CollidersOnChildObjectsArePartsOfTheBodyAtTheirOffsets()
    {
        using Scene scene = NewScene();
        Ground(scene);
        Rigidbody bench;
        using (scene.BeginBuild())
        {
            SceneObject o = scene.CreateObject("bench");
            o.Position = new Vector3(0, 2, 0);
            bench = o.AddComponent<Rigidbody>();
            // The legs carry the colliders; the bench's own object has none, so what it rests on
            // comes entirely from its children.
            foreach (float z in (float[])[-1.5f, 1.5f])
            {
                SceneObject leg = scene.CreateObject("leg", o);
                leg.LocalPosition = new Vector3(0, 0, z);
                leg.AddComponent<BoxCollider>();
            }
            // A bar along x, turned a quarter about y: it runs from leg to leg.
            SceneObject bar = scene.CreateObject("bar", o);
            bar.LocalPosition = new Vector3(0, 0.6f, 0);
            bar.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            bar.AddComponent<BoxCollider>().Size = new Vector3(3, 0.2f, 0.2f);
        }
        Run(scene, 3);

        // The bench's origin is level with the centres of its unit legs, so it comes to rest at
        // the height of a single box.
        Assert.InRange(bench.Object.Position.Y, 0.48f, 0.51f);
        string HitAt(float x, float z, out RaycastHit hit)
        {
            Assert.True(scene.Physics.Raycast(new Ray(new Vector3(x, 5, z), -Vector3.UnitY), 10, ~0, out hit));
            return hit.Object.Name;
        }
        // The turned bar is 0.1 wide to each side of x = 0, so at x = 0.4 the ray passes it and
        // meets the leg, which reaches 0.5.
        Assert.Equal("leg", HitAt(0.4f, 1.5f, out RaycastHit legHit));
        Assert.Same(bench, legHit.Rigidbody);
        Assert.Same(bench, legHit.Collider.AttachedRigidbody);
        // The leg begins at z = 1, so at 0.8 only the bar is below the ray.
        Assert.Equal("bar", HitAt(0, 0.8f, out RaycastHit barHit));
        // The bench rests at about 0.49; the bar's centre is 0.6 above that and its top another
        // 0.1, which makes 1.19.
        Assert.InRange(barHit.Point.Y, 1.18f, 1.21f);
        // A bar whose local rotation was ignored would reach 1.5 along x and be hit here; finding
        // the ground shows that the turn was applied.
        Assert.Equal("ground", HitAt(0.7f, 0, out _));
    }

    [Fact]
    public void AMeshColliderOnADynamicBodyIsReported()
    {
        var sink = new MemoryLogSink();
        // Listening starts before the scene is built, so the warning is caught whether it comes
        // while building or during the step.
        using (Log.Listen(sink))
        {
            using Scene scene = NewScene();
            using (scene.BeginBuild())
            {
                SceneObject o = scene.CreateObject("rock");
                o.AddComponent<Rigidbody>();
                o.AddComponent<MeshCollider>().SharedMesh = Quad(1);
            }
            scene.Step(STEP);
        }
        // The message has to name the object, so that whoever reads the log can find the collider.
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("MeshCollider on 'rock'"));
    }

    /// <summary>Counts without allocating, so that a measurement sees the physics alone.</summary>
    sealed class Counter : Component
    {
        /// <summary>
        /// Takes contact stays and trigger stays together. The zone has nothing but a trigger, so
        /// its count is made up of trigger stays.
        /// </summary>
        public int stays;

        protected internal override void OnContactStay(in Collision c) => stays++;
        protected internal override void OnTriggerStay(Collider other) => stays++;
    }

    [Fact]
    public void ASteadyStepWithContactsAndTriggersAllocatesNothing()
    {
        using Scene scene = NewScene();
        // A sleeping box would make the step cheaper than the one to be measured; kept awake, all
        // twenty are simulated throughout.
        scene.Physics.AllowSleeping = false;
        Ground(scene).Object.AddComponent<Counter>();
        // The boxes stand 1.5 apart from x = −15 to 13.5, so they do not touch one another and all
        // lie within the zone, which spans −20 to 20.
        for (int i = 0; i < 20; i++)
            Body(scene, $"box {i}", new Vector3(i * 1.5f - 15, 0.6f, 0)).Object.AddComponent<Counter>();
        SceneObject zone = scene.CreateObject("zone");
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(40, 2, 2);
        var counter = zone.AddComponent<Counter>();
        // Lets the boxes land and the first steps do their one-time allocations before anything is
        // measured.
        Run(scene, 2);

        int stays = counter.stays, rounds = 0;
        // The action counts its own rounds, so the check below holds however many times it is run.
        long bytes = Allocations.Quietest(() =>
        {
            rounds++;
            Run(scene, 5);
        });

        Assert.Equal(0, bytes);
        // Five seconds are 300 steps with 20 visitors in each, so a round adds 6000 stays. This
        // shows that the callbacks really ran while nothing was allocated.
        Assert.Equal(rounds * 20 * 300, counter.stays - stays);
    }

    /// <summary>
    /// A kinematic belt carries a box resting on it at its surface's speed, in its own axes, and stays
    /// where it is itself; once its surface stops, the box stops with it, and a box left asleep on a
    /// belt that starts is carried too.
    /// </summary>
    [Fact]
    public void ABeltCarriesWhatRestsOnItAndStaysPut()
    {
        using Scene scene = NewScene();
        SceneObject belt = scene.CreateObject("belt");
        belt.Position = new Vector3(0, -0.5f, 0);
        // Turned a quarter about y: its own +z runs along the world's +x.
        belt.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Rigidbody beltBody = belt.AddComponent<Rigidbody>();
        beltBody.IsKinematic = true;
        // The size is in the belt's own axes: after the turn the 40 units lie along the world's x,
        // the way the box will travel. The top face is at y = 0.
        belt.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 40);
        Rigidbody box = Body(scene, "box", new Vector3(0, 0.5f, 0));
        Run(scene, 3);
        Assert.True(box.IsSleeping, "the box has not come to rest");

        // Given along the belt's own +z, which is the world's +x. The box is asleep, so starting
        // the surface has to wake it.
        beltBody.SurfaceVelocity = new Vector3(0, 0, 1.5f);
        Run(scene, 2);
        Assert.Equal(1.5f, box.Velocity.X, 1);
        // Two seconds at 1.5 would make 3 units; the lower bound leaves room for the time friction
        // needs to bring the box up to speed.
        Assert.InRange(box.Object.Position.X, 2f, 3.2f);
        Assert.Equal(0, box.Object.Position.Z, 2);
        // Compared exactly: a surface velocity must not move the belt itself.
        Assert.Equal(new Vector3(0, -0.5f, 0), belt.Position);

        beltBody.SurfaceVelocity = Vector3.Zero;
        Run(scene, 1);
        // Read after a second of standstill, so the box has had time to lose its speed; the next
        // second must then add nothing.
        float stopped = box.Object.Position.X;
        Run(scene, 1);
        Assert.Equal(stopped, box.Object.Position.X, 3);
        // A value that is not a number is turned away when it is set, before a step could spread
        // it to whatever touches the belt.
        Assert.Throws<ArgumentOutOfRangeException>(() => beltBody.SurfaceVelocity = new Vector3(float.NaN, 0, 0));
    }
}

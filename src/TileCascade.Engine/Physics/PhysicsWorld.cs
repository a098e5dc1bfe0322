using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace TileCascade.Engine.Physics;

/// <summary>
/// The scene's rigid-body simulation: one world stepped once per fixed step (so it follows the time
/// scale through the number of steps), a layer collision matrix, ray casts, and the contact and
/// trigger callbacks, which are collected during a step and delivered after it.
/// </summary>
/// <remarks>
/// Single-threaded and in a fixed solving order by default, so that two runs of the same scene, in
/// the same process or not, give the same result.
/// The settings suit small light boxes toppling in chains (a game's physics bench tunes them): see the constants.
/// </remarks>
public sealed partial class PhysicsWorld : SceneSystem
{
    /// <summary>
    /// Friction of a collider that does not set its own: the ground's. Bodies with slippery faces of
    /// their own (the pair takes the larger value) still hold on it at their bases.
    /// </summary>
    public const float DEFAULT_FRICTION = 0.6f;

    /// <summary>Linear damping rate (per second) of a body that does not set its own.</summary>
    public const float DEFAULT_LINEAR_DAMPING = 0.1f;

    /// <summary>Angular damping rate (per second) of a body that does not set its own.</summary>
    public const float DEFAULT_ANGULAR_DAMPING = 0.3f;

    /// <summary>The thinnest a box or sphere may become under a flattening scale.</summary>
    internal const float MINIMUM_EXTENT = 1e-3f;

    readonly World world = new();
    readonly uint[] layerMasks = new uint[32];
    readonly ActiveSet<Rigidbody> bodies = new();
    readonly ActiveSet<Collider> statics = new();
    readonly ActiveSet<Collider> childParts = new();
    readonly List<Rigidbody> pendingBodies = [];
    readonly List<Collider> pendingColliders = [];
    readonly List<HingeJoint> joints = [];
    readonly List<Collider> scratchColliders = [];
    readonly List<Collider> rebuilds = [];
    // The static mesh colliders, whose meshes a query checks for edits.
    readonly List<MeshCollider> staticMeshes = [];
    readonly Dictionary<ulong, Collider> shapeOwners = [];
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly Lock gate = new();
    int rayMask;
    bool structureChanged;
    bool layersChanged;
    float dampingStep;

    public PhysicsWorld()
    {
        Array.Fill(layerMasks, uint.MaxValue);
        world.BroadPhaseFilter = new PairFilter(this);
        // Measured on domino chains: more substeps or solver passes changed no outcome (range, wave
        // speed, stability) and cost up to twice as much per step.
        world.SubstepCount = 1;
        world.SolverIterations = (6, 4);
        // The regular solver's order differs from process to process, so a chain could fall one way in
        // one run of the game and another way in the next; on one thread this order costs nothing measurable.
        world.SolveMode = SolveMode.Deterministic;
        rayFilter = AcceptsRay;
    }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Steps on several threads: faster for large scenes, but callbacks may come in a different order from run to run.</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Substeps per fixed step; each costs about a whole solve.</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value;
    }

    /// <summary>Constraint solver passes per substep.</summary>
    public int SolverIterations
    {
        get => world.SolverIterations.solver;
        set => world.SolverIterations = (value, world.SolverIterations.relaxation);
    }

    /// <summary>Velocity relaxation passes per substep, after the solver's.</summary>
    public int RelaxationIterations
    {
        get => world.SolverIterations.relaxation;
        set => world.SolverIterations = (world.SolverIterations.solver, value);
    }

    /// <summary>Bodies at rest for a while are put to sleep and cost nothing until something touches them.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    // ---- layers ----

    /// <summary>Lets objects on layers <paramref name="a"/> and <paramref name="b"/> meet or not (contacts and triggers alike). All pairs meet by default.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        ValidateLayer(a);
        ValidateLayer(b);
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        layersChanged = true;
    }

    public bool LayersCollide(int a, int b)
    {
        ValidateLayer(a);
        ValidateLayer(b);
        return ((layerMasks[a] >> b) & 1) != 0;
    }

    static void ValidateLayer(int layer)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 … 31.");
    }

    // ---- ray casts ----

    /// <summary>
    /// The nearest collider (triggers included) on a layer of <paramref name="layerMask"/> that the ray
    /// meets within <paramref name="maxDistance"/>. Mesh triangles are seen from their front side only.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        float length = ray.Direction.Length();
        if (!(length > 0) || !(maxDistance > 0))
            return false;
        SyncForQuery();
        Vector3 direction = ray.Direction / length;
        rayMask = layerMask;
        float limit = MathF.Min(maxDistance, float.MaxValue);
        if (!world.DynamicTree.RayCast(ray.Origin, direction, limit, rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not IColliderShape part)
            return false;
        hit = new RaycastHit(ray.Origin + direction * lambda, normal, lambda, part.Collider);
        return true;
    }

    // A destroyed collider leaves the simulation only at the frame's end; until then no ray lands on
    // it, so that what is built in its place that frame (a level after the last) sees only itself.
    bool AcceptsRay(IDynamicTreeProxy proxy) => proxy is IColliderShape part && !part.Collider.IsDestroyed && ((rayMask >> part.Collider.Object.Layer) & 1) != 0;

    // ---- the step ----

    /// <summary>Wall-clock time the steps of the current frame took so far (their callbacks excluded), for benchmarks.</summary>
    public TimeSpan FrameStepTime { get; private set; }

    int frameOfStepTime = -1;

    protected internal override void OnFixedStep()
    {
        float dt = Scene.Time.FixedDeltaTime;
        if (frameOfStepTime != Scene.Time.FrameCount)
        {
            frameOfStepTime = Scene.Time.FrameCount;
            FrameStepTime = TimeSpan.Zero;
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        BeforeStep(dt);
        stepIndex++;
        world.Step(dt, MultiThreaded);
        AfterStep();
        FrameStepTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
        CollectEvents();
        Dispatch();
    }

    void BeforeStep(float dt)
    {
        SyncStructure();
        if (dt != dampingStep)
        {
            dampingStep = dt;
            for (int i = 0; i < bodies.Count; i++)
                ApplyDamping(bodies.Items[i]);
        }

        bool recheckLayers = layersChanged;
        layersChanged = false;
        IReadOnlyList<Rigidbody> list = bodies.Items;
        for (int i = 0; i < list.Count; i++)
        {
            Rigidbody body = list[i];
            JBody simulated = body.JitterBody!;
            body.WasAwake = simulated.IsActive;
            if (body.IsKinematic && (body.SurfaceVelocity != Vector3.Zero || body.Belted))
                RunBelt(body, simulated);
            else if (body.IsKinematic)
                FollowTransform(body, simulated, dt);
            else if (body.Object.TransformVersion != body.SeenVersion)
            {
                PoseFromTransform(body);
                body.WasAwake = true;
            }
            List<Collider> parts = body.Parts;
            for (int p = 0; p < parts.Count; p++)
                CheckLayer(parts[p], recheckLayers);
        }

        IReadOnlyList<Collider> fixedParts = statics.Items;
        for (int i = 0; i < fixedParts.Count; i++)
        {
            CheckLayer(fixedParts[i], recheckLayers);
            FollowStaticTransform(fixedParts[i]);
        }

        IReadOnlyList<Collider> children = childParts.Items;
        for (int i = 0; i < children.Count; i++)
        {
            Collider part = children[i];
            if (part.Object.TransformVersion == part.SeenVersion)
                continue;
            part.SeenVersion = part.Object.TransformVersion;
            if (FrameOf(part.Object, part.Body!.Object, false).ToBody != part.SeenFrame)
                rebuilds.Add(part);
        }
        RunRebuilds();
    }

    void AfterStep()
    {
        IReadOnlyList<Rigidbody> list = bodies.Items;
        for (int i = 0; i < list.Count; i++)
        {
            Rigidbody body = list[i];
            body.WakeRequested = false;
            JBody simulated = body.JitterBody!;
            if (body.IsKinematic || !(body.WasAwake || simulated.IsActive))
                continue;
            SceneObject o = body.Object;
            o.SetPositionAndRotation(simulated.Position, simulated.Orientation);
            body.SeenVersion = o.TransformVersion;
            List<Collider> parts = body.Parts;
            for (int p = 0; p < parts.Count; p++)
                parts[p].SeenVersion = parts[p].Object.TransformVersion;
        }
    }

    /// <summary>
    /// A kinematic body whose surface runs: put back at its object's pose before every step and given
    /// the surface's velocity for the step, so that the contact solver drags what rests on it along
    /// while the step moves the body itself only by that step's run, which the next one takes back.
    /// </summary>
    static void RunBelt(Rigidbody body, JBody simulated)
    {
        SceneObject o = body.Object;
        simulated.Position = o.Position;
        simulated.Orientation = o.Rotation;
        simulated.Velocity = Vector3.Transform(body.SurfaceVelocity, o.Rotation);
        simulated.AngularVelocity = JVector.Zero;
        simulated.SetActivationState(true);
        body.SeenVersion = o.TransformVersion;
        body.Belted = body.SurfaceVelocity != Vector3.Zero;
        body.KinematicMoving = false;
    }

    /// <summary>Gives a kinematic body the velocity that carries it to its object's pose over one step.</summary>
    static void FollowTransform(Rigidbody body, JBody simulated, float dt)
    {
        SceneObject o = body.Object;
        if (o.TransformVersion == body.SeenVersion && !body.KinematicMoving)
            return;
        body.SeenVersion = o.TransformVersion;
        Vector3 move = o.Position - (Vector3)simulated.Position;
        Quaternion turn = o.Rotation * Quaternion.Conjugate(simulated.Orientation);
        if (turn.W < 0)
            turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sinHalf = axis.Length();
        float angle = 2 * MathF.Atan2(sinHalf, turn.W);
        if (move.LengthSquared() < 1e-12f && angle < 1e-6f)
        {
            if (body.KinematicMoving)
            {
                simulated.Velocity = JVector.Zero;
                simulated.AngularVelocity = JVector.Zero;
                body.KinematicMoving = false;
            }
            return;
        }
        simulated.Velocity = move / dt;
        simulated.AngularVelocity = sinHalf > 0 ? axis / sinHalf * (angle / dt) : Vector3.Zero;
        body.KinematicMoving = true;
    }

    /// <summary>Moves a static collider's body after its object moved; a new scale or mesh builds it again.</summary>
    void FollowStaticTransform(Collider collider)
    {
        SceneObject o = collider.Object;
        bool meshChanged = collider is MeshCollider { MeshChanged: true };
        if (o.TransformVersion == collider.SeenVersion && !meshChanged)
            return;
        collider.SeenVersion = o.TransformVersion;
        if (meshChanged || o.LossyScale != collider.SeenScale)
        {
            rebuilds.Add(collider);
            return;
        }
        JBody simulated = collider.StaticBody!;
        simulated.Position = o.Position;
        simulated.Orientation = o.Rotation;
        foreach (RigidBodyShape shape in collider.Shapes)
            world.DynamicTree.Update(shape);
        if (collider.IsTrigger)
            WakeAround(collider);
    }

    void RunRebuilds()
    {
        for (int i = 0; i < rebuilds.Count; i++)
            Reattach(rebuilds[i]);
        rebuilds.Clear();
    }

    /// <summary>Brings the simulation up to date with the scene before a query.</summary>
    void SyncForQuery()
    {
        SyncStructure();
        // A query after a query with nothing moved or edited in between finds the world as it left it
        // (what was made in between, the structure's sync has just put in place).
        if (rebuilds.Count == 0 && Scene.TransformChanges == queriedAtMoves && !StaticMeshEdited())
            return;
        IReadOnlyList<Collider> fixedParts = statics.Items;
        for (int i = 0; i < fixedParts.Count; i++)
            FollowStaticTransform(fixedParts[i]);
        RunRebuilds();
        IReadOnlyList<Rigidbody> list = bodies.Items;
        for (int i = 0; i < list.Count; i++)
        {
            Rigidbody body = list[i];
            if (body.IsKinematic || body.Object.TransformVersion == body.SeenVersion)
                continue;
            PoseFromTransform(body);
            foreach (Collider part in body.Parts)
                foreach (RigidBodyShape shape in part.Shapes)
                    world.DynamicTree.Update(shape);
        }
        queriedAtMoves = Scene.TransformChanges;
    }

    long queriedAtMoves = -1;

    bool StaticMeshEdited()
    {
        for (int i = 0; i < staticMeshes.Count; i++)
            if (staticMeshes[i].MeshChanged)
                return true;
        return false;
    }

    /// <summary>Teleports a body to its object's pose if the object moved since the body last saw it.</summary>
    internal void PoseFromTransform(Rigidbody body)
    {
        SceneObject o = body.Object;
        if (o.TransformVersion == body.SeenVersion)
            return;
        JBody simulated = body.JitterBody!;
        simulated.Position = o.Position;
        simulated.Orientation = o.Rotation;
        body.SeenVersion = o.TransformVersion;
    }

    // ---- structure: bodies, colliders, joints ----

    internal void QueueBody(Rigidbody body)
    {
        if (!body.Pending)
        {
            body.Pending = true;
            pendingBodies.Add(body);
        }
        structureChanged = true;
    }

    internal void QueueCollider(Collider collider)
    {
        if (!collider.Pending)
        {
            collider.Pending = true;
            pendingColliders.Add(collider);
        }
        structureChanged = true;
    }

    internal void AddJoint(HingeJoint joint)
    {
        joints.Add(joint);
        structureChanged = true;
    }

    internal void RemoveJoint(HingeJoint joint) => joints.Remove(joint);

    internal void MarkStructureChanged() => structureChanged = true;

    /// <summary>
    /// Puts the bodies, colliders and joints activated since the last call into the simulation. Runs
    /// before every step and query, and when a body activated this frame is first used, so that the
    /// order in which a batch of components is activated does not matter.
    /// </summary>
    internal void SyncStructure()
    {
        if (!structureChanged)
            return;
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            Rigidbody body = pendingBodies[i];
            body.Pending = false;
            if (body.JitterBody == null && body.IsActiveAndEnabled)
                CreateBody(body);
        }
        pendingBodies.Clear();
        for (int i = 0; i < pendingColliders.Count; i++)
        {
            Collider collider = pendingColliders[i];
            collider.Pending = false;
            Reattach(collider);
        }
        pendingColliders.Clear();
        structureChanged = false;
        for (int i = 0; i < joints.Count; i++)
            joints[i].Sync(this, world);
    }

    void CreateBody(Rigidbody body)
    {
        SceneObject o = body.Object;
        JBody simulated = world.CreateRigidBody();
        simulated.Tag = body;
        simulated.Position = o.Position;
        simulated.Orientation = o.Rotation;
        simulated.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        simulated.AffectedByGravity = body.UseGravity;
        simulated.EnableCcd = body.ContinuousCollision;
        body.JitterBody = simulated;
        ApplyDamping(body);
        UpdateMass(body);
        UpdateMaterial(body);
        if (!body.IsKinematic)
        {
            simulated.Velocity = body.StoredVelocity;
            simulated.AngularVelocity = body.StoredAngularVelocity;
        }
        Listen(simulated);
        body.SeenVersion = o.TransformVersion;
        body.KinematicMoving = false;
        bodies.Add(body);

        // Colliders below that belong to this body, static ones among them until now.
        scratchColliders.Clear();
        o.GetComponentsInChildren(scratchColliders);
        foreach (Collider collider in scratchColliders)
            if (collider.IsActivated && collider.AttachedRigidbody == body)
                QueueCollider(collider);
        scratchColliders.Clear();
    }

    internal void RemoveBody(Rigidbody body)
    {
        body.ForgetVelocities();
        JBody? simulated = body.JitterBody;
        if (simulated == null)
            return;
        List<Collider> parts = body.Parts;
        for (int i = parts.Count - 1; i >= 0; i--)
        {
            Collider part = parts[i];
            ForgetShapes(part);
            part.Body = null;
            childParts.Remove(part);
            if (part.IsActivated)
                QueueCollider(part);
        }
        parts.Clear();
        bodies.Remove(body);
        body.JitterBody = null;
        world.Remove(simulated);
        // Joints on it went with it; they are made again when it comes back.
        structureChanged = true;
    }

    internal void RemoveCollider(Collider collider) => Detach(collider);

    /// <summary>Takes the collider's shapes out and puts new ones where it now belongs, if it is active.</summary>
    void Reattach(Collider collider)
    {
        Rigidbody? body = null;
        bool wanted = collider.IsActiveAndEnabled;
        if (wanted)
        {
            body = collider.AttachedRigidbody;
            // A body not yet in the simulation takes its colliders in when it enters.
            if (body != null && body.JitterBody == null)
                wanted = false;
        }
        Detach(collider);
        if (wanted)
            Attach(collider, body);
    }

    void Attach(Collider collider, Rigidbody? body)
    {
        SceneObject o = collider.Object;
        PartFrame frame = FrameOf(o, body?.Object ?? o, body is { IsKinematic: false });
        collider.BuildShapes(collider.Shapes, frame);
        if (collider.Shapes.Count == 0)
            return;

        JBody holder;
        if (body == null)
        {
            holder = world.CreateRigidBody();
            holder.Tag = collider;
            foreach (RigidBodyShape shape in collider.Shapes)
                holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            holder.Position = o.Position;
            holder.Orientation = o.Rotation;
            holder.MotionType = MotionType.Static;
            holder.Friction = collider.Friction;
            holder.Restitution = collider.Restitution;
            Listen(holder);
            collider.StaticBody = holder;
            statics.Add(collider);
            if (collider is MeshCollider mesh)
                staticMeshes.Add(mesh);
        }
        else
        {
            holder = body.JitterBody!;
            foreach (RigidBodyShape shape in collider.Shapes)
                holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.Body = body;
            body.Parts.Add(collider);
            UpdateMass(body);
            UpdateMaterial(body);
            if (o != body.Object)
                childParts.Add(collider);
        }
        foreach (RigidBodyShape shape in collider.Shapes)
            shapeOwners[shape.ShapeId] = collider;
        collider.SeenVersion = o.TransformVersion;
        collider.SeenLayer = o.Layer;
        collider.SeenScale = o.LossyScale;
        collider.SeenFrame = frame.ToBody;
        collider.ForgetInterest();
        if (collider.IsTrigger && body == null)
            WakeAround(collider);
    }

    void Detach(Collider collider)
    {
        if (collider.Shapes.Count == 0)
            return;
        Rigidbody? body = collider.Body;
        JBody? staticBody = collider.StaticBody;
        List<RigidBodyShape> shapes = collider.Shapes;
        collider.Stint++;
        PurgePairs(collider);
        foreach (RigidBodyShape shape in shapes)
            shapeOwners.Remove(shape.ShapeId);
        if (staticBody != null)
        {
            world.Remove(staticBody);
            collider.StaticBody = null;
            statics.Remove(collider);
            if (collider is MeshCollider mesh)
                staticMeshes.Remove(mesh);
        }
        else if (body?.JitterBody is JBody holder)
        {
            foreach (RigidBodyShape shape in shapes)
                holder.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            body.Parts.Remove(collider);
            childParts.Remove(collider);
            UpdateMass(body);
            UpdateMaterial(body);
        }
        shapes.Clear();
        collider.Body = null;
        collider.ForgetInterest();
    }

    void ForgetShapes(Collider collider)
    {
        collider.Stint++;
        PurgePairs(collider);
        foreach (RigidBodyShape shape in collider.Shapes)
            shapeOwners.Remove(shape.ShapeId);
        collider.Shapes.Clear();
        collider.ForgetInterest();
    }

    /// <summary>The collider object's local space seen from the simulation body's frame (its object's pose, without scale).</summary>
    static PartFrame FrameOf(SceneObject colliderObject, SceneObject bodyObject, bool onDynamicBody)
    {
        Quaternion bodyRotation = bodyObject.Rotation;
        Matrix4x4 worldToBody = Matrix4x4.CreateTranslation(-bodyObject.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(bodyRotation));
        Matrix4x4 toBody = colliderObject.LocalToWorld * worldToBody;
        Quaternion relative = Quaternion.Normalize(Quaternion.Conjugate(bodyRotation) * colliderObject.Rotation);
        return new PartFrame(toBody, relative, colliderObject.LossyScale, onDynamicBody);
    }

    // ---- body settings ----

    internal void ApplyMotionType(Rigidbody body)
    {
        JBody simulated = body.JitterBody!;
        RememberContacts(simulated);
        simulated.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.IsKinematic)
        {
            simulated.Velocity = JVector.Zero;
            simulated.AngularVelocity = JVector.Zero;
            body.KinematicMoving = false;
        }
        // Contacts between two bodies that are no longer dynamic are dropped by the simulation.
        EndForgottenContacts();
        body.WakeUp();
    }

    internal void ApplyDamping(Rigidbody body)
    {
        float dt = Scene.Time.FixedDeltaTime;
        body.JitterBody!.Damping = (PerStep(body.LinearDamping, dt), PerStep(body.AngularDamping, dt));
    }

    static float PerStep(float rate, float dt) => Math.Clamp(1 - MathF.Exp(-rate * dt), 0, 1);

    /// <summary>Mass from <see cref="Rigidbody.Mass"/>; inertia from the shapes of solid parts, as if of even density.</summary>
    internal static void UpdateMass(Rigidbody body)
    {
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0;
        foreach (Collider part in body.Parts)
        {
            foreach (RigidBodyShape shape in part.Shapes)
            {
                if (shape is TriangleShape)
                    continue;
                shape.CalculateMassInertia(out JSymmetricMatrix own, out _, out float shapeVolume);
                inertia += own;
                volume += shapeVolume;
            }
        }
        JSymmetricMatrix scaled = volume > 0 ? inertia * (body.Mass / volume) : JSymmetricMatrix.Identity * body.Mass;
        body.JitterBody!.SetMassInertia(scaled, body.Mass, false);
    }

    static void UpdateMaterial(Rigidbody body)
    {
        float friction = body.Parts.Count == 0 ? DEFAULT_FRICTION : 0;
        float restitution = 0;
        foreach (Collider part in body.Parts)
        {
            friction = MathF.Max(friction, part.Friction);
            restitution = MathF.Max(restitution, part.Restitution);
        }
        body.JitterBody!.Friction = friction;
        body.JitterBody.Restitution = restitution;
    }

    internal void OnMaterialChanged(Collider collider)
    {
        JBody? holder = collider.Holder;
        if (holder == null)
            return;
        if (collider.StaticBody != null)
        {
            holder.Friction = collider.Friction;
            holder.Restitution = collider.Restitution;
        }
        else
        {
            UpdateMaterial(collider.Body!);
        }
        // Touching pairs keep the values they began with unless told.
        foreach (Arbiter arbiter in holder.Contacts)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            data.Friction = MathF.Max(arbiter.Body1.Friction, arbiter.Body2.Friction);
            data.Restitution = MathF.Max(arbiter.Body1.Restitution, arbiter.Body2.Restitution);
        }
    }

    void Listen(JBody simulated)
    {
        // Both bodies of a pair raise the event; the first body's handler speaks for the pair.
        simulated.BeginCollide += arbiter =>
        {
            if (arbiter.Body1 == simulated)
                OnArbiterBegin(arbiter);
        };
        simulated.EndCollide += arbiter =>
        {
            if (arbiter.Body1 == simulated)
                OnArbiterEnd(arbiter);
        };
    }

    /// <summary>Wakes what lies in or overlaps a static trigger that appeared or moved, so that sleeping bodies are tested against it.</summary>
    void WakeAround(Collider trigger)
    {
        var sink = new WakeSink();
        foreach (RigidBodyShape shape in trigger.Shapes)
            world.DynamicTree.Query(ref sink, shape.WorldBoundingBox);
        WakeTriggerPartners(trigger);
    }

    struct WakeSink : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape { RigidBody: { MotionType: not MotionType.Static } body })
                body.SetActivationState(true);
        }
    }

    public override void Dispose()
    {
        world.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Decides, for every pair of shapes whose bounds overlap, whether the pair is tested: the layer
    /// matrix first; then a pair with a trigger is tested here for overlap and recorded, and never
    /// reaches the contact solver.
    /// </summary>
    sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape partA || proxyB is not IColliderShape partB)
                return false;
            Collider a = partA.Collider;
            Collider b = partB.Collider;
            if (((owner.layerMasks[a.Object.Layer] >> b.Object.Layer) & 1) == 0)
                return false;
            if (!a.IsTrigger && !b.IsTrigger)
                return true;
            var shapeA = (RigidBodyShape)proxyA;
            var shapeB = (RigidBodyShape)proxyB;
            JBody bodyA = shapeA.RigidBody;
            JBody bodyB = shapeB.RigidBody;
            if (bodyA == bodyB || (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static))
                return false;
            if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
                owner.RecordTriggerOverlap(a, b);
            return false;
        }
    }
}

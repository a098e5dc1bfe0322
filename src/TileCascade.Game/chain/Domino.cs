using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Presentation;
using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade.Chain;

/// <summary>
/// One domino. When it meets a standing domino hard enough it reports the hit (which keeps the run
/// alive and pulls the camera forward), clacks, moves that domino off the standing layer and starts
/// the colour change of both;
/// once it has lain tilted for a second it freezes. Reset every time its pooled copy is handed out.
/// </summary>
/// <remarks>Both bodies of a contact run these rules, but they test the other object's layer, so only the falling domino's rules pass.</remarks>
public sealed class Domino : Component, BasePool.IPoolableObject
{
    public const int DOMINO_LAYER = 9;
    public const int HIT_LAYER = 10;
    public const float COLOR_CHANGE_TIME = 0.7f;
    public const float MINIMUM_HIT_FORCE = 0.5f;
    public const float FREEZING_TIME = 1.0f;
    public const float FREEZING_ANGLE = 60f;

    // The one definition of the domino's body, used by the game's templates and by both benchmarks.

    /// <summary>The collider box: width (x), height (y), thickness (z), centred on the body.</summary>
    public static readonly Vector3 SIZE = new(0.5f, 1f, 0.2f);

    /// <summary>The name of the soft spot on the ground under a standing domino, beside its body.</summary>
    public const string CONTACT = "Contact";

    public const float MASS = 1f;

    /// <summary>
    /// The sizes of the other dominoes, as a share of the standard one's in every direction. A
    /// domino topples one up to about half as big again, but not one twice its size.
    /// </summary>
    public const float BIG = 1.5f;

    public const float SMALL = 0.5f;

    /// <summary>
    /// Low enough that a falling domino slides down the face of the next instead of wedging against it
    /// (which stalls close chains and slows the wave); the pair with the ground takes the ground's larger
    /// value, so the bases do not slip.
    /// </summary>
    public const float FRICTION = 0.2f;

    /// <summary>Distance between dominoes along a drawn stroke on level ground, centre to centre.</summary>
    public const float SPACING = 0.5f;

    /// <summary>
    /// The steepest ground a domino stands on, in degrees: standing square to the ground, it tips over by
    /// itself on ground steeper than atan(thickness / height), 11.3°.
    /// </summary>
    public const float MAX_SLOPE = 10f;

    /// <summary>
    /// The spacing for ground that climbs <paramref name="climbDegrees"/> along the way (downhill is
    /// negative), given the spacing on level ground.
    /// </summary>
    /// <remarks>
    /// Standing square to rising ground, a domino leans back, and must turn further forward before it
    /// goes over: atan(thickness / height) + the climb. It meets the next domino when it has turned
    /// asin((spacing − thickness) / height). On level ground the game's spacing meets it well past its
    /// tipping point, so gravity carries it on; uphill the spacing grows to keep that margin (0.67 at 10°),
    /// where at 0.5 the chain stalls after two dominoes. Downhill the level spacing serves.
    /// </remarks>
    public static float SpacingFor(float levelSpacing, float climbDegrees)
    {
        if (climbDegrees <= 0)
            return levelSpacing;
        float tip = MathF.Atan(SIZE.Z / SIZE.Y);
        float climb = MathF.Min(climbDegrees, MAX_SLOPE) * (MathF.PI / 180f);
        return levelSpacing + SIZE.Y * (MathF.Sin(tip + climb) - MathF.Sin(tip));
    }

    /// <summary>Gives a domino's body object its rigid body and collider.</summary>
    public static void AddBody(SceneObject body)
    {
        body.AddComponent<Rigidbody>().Mass = MASS;
        BoxCollider box = body.AddComponent<BoxCollider>();
        box.Size = SIZE;
        box.Friction = FRICTION;
    }

    /// <summary>The freezing rule's test: the body leans forward or back beyond <see cref="FREEZING_ANGLE"/> (its x angle between 60° and 300°).</summary>
    public static bool IsTilted(SceneObject body)
    {
        float tilt = body.EulerAngles.X;
        return tilt > FREEZING_ANGLE && tilt < 360f - FREEZING_ANGLE;
    }

    /// <summary>
    /// One frame of the freezing rule: the time <paramref name="timer"/> the body has lain tilted grows by
    /// <paramref name="dt"/>, or restarts while it stands; true when the body is to be frozen.
    /// </summary>
    public static bool FreezeStep(SceneObject body, ref float timer, float dt)
    {
        timer = IsTilted(body) ? timer + dt : 0;
        return timer >= FREEZING_TIME;
    }

    /// <summary>Whether this domino takes part in the colour change.</summary>
    public bool changeColor = true;

    /// <summary>Whether its hits lead the camera.</summary>
    public bool gainFocus = true;

    MeshRenderer? meshRenderer;
    SceneObject? contact;
    Rigidbody? body;
    Animator? animator;
    Vector3 initialPosition;
    Quaternion initialRotation;

    [NotCopied]
    public bool isHit;

    [NotCopied]
    public float freezingTimer;

    protected override void OnCreate()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        body = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        contact = Object.Parent?.Find(CONTACT);
        initialPosition = Object.LocalPosition;
        initialRotation = Object.LocalRotation;
    }

    protected override void OnFirstFrame() => OnSpawn();

    public void OnSpawn()
    {
        if (body != null)
            body.IsKinematic = false;
        Object.Layer = DOMINO_LAYER;
        isHit = false;
        Object.LocalPosition = initialPosition;
        Object.LocalRotation = initialRotation;
        if (animator != null)
            animator.Enabled = true;
        freezingTimer = 0;
        contact?.SetActive(true);
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        if (changeColor && meshRenderer != null && SkinManager.instance != null)
            meshRenderer.Material = SkinManager.instance.domino;
    }

    protected override void OnContactBegin(in Collision contact) => Strike(contact.Object, contact.RelativeSpeed);

    /// <summary>The hit rules, for a contact that began with <paramref name="other"/> at <paramref name="relativeSpeed"/>.</summary>
    public void Strike(SceneObject other, float relativeSpeed)
    {
        if (other.Layer != DOMINO_LAYER || relativeSpeed <= MINIMUM_HIT_FORCE)
            return;
        Game? game = Game.instance;
        game?.ReportHit(other.Position, gainFocus);
        AudioManager.instance?.Play(AudioManager.AudioClips.Domino, true);
        other.Layer = HIT_LAYER;
        // Both are falling now: the shadow map shows where they lie.
        Domino? hit = other.GetComponent<Domino>();
        contact?.SetActive(false);
        hit?.contact?.SetActive(false);

        bool active = Object.ActiveInHierarchy;
        if (!isHit && changeColor)
        {
            if (active && meshRenderer != null)
                RunRoutine(ColorChange.For(Scene, meshRenderer));
            isHit = true;
            ChainDust.instance?.Struck(Object);
        }

        if (hit is { changeColor: true, isHit: false } struck)
        {
            struck.isHit = true;
            if (active && struck.meshRenderer != null)
                RunRoutine(ColorChange.For(Scene, struck.meshRenderer));
            ChainDust.instance?.Struck(other);
        }

        if (active)
            RunRoutine(Freezing.For(Scene, this));
    }

    // The two routines below run once per hit, many times a second along a chain; they are written
    // as reusable steppers rather than iterator methods so that running them allocates nothing. The
    // spare ones wait in their scene.

    /// <summary>Runs a renderer through the eight hit-gradient materials over <see cref="COLOR_CHANGE_TIME"/>; the last one stays.</summary>
    sealed class ColorChange : IEnumerator<Wait>
    {
        Stack<ColorChange> spare = null!;
        MeshRenderer? target;
        int step;

        public static ColorChange For(Scene scene, MeshRenderer target)
        {
            Stack<ColorChange> spare = scene.Keep<Stack<ColorChange>>();
            ColorChange c = spare.Count > 0 ? spare.Pop() : new ColorChange { spare = spare };
            c.target = target;
            c.step = 0;
            return c;
        }

        public Wait Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (target == null)
                return false;
            if (step == SkinManager.GRADIENT_COUNT)
            {
                Release();
                return false;
            }
            target.Material = SkinManager.instance!.OnHitGradientMaterial[step++];
            Current = Wait.ForSeconds(COLOR_CHANGE_TIME / SkinManager.GRADIENT_COUNT);
            return true;
        }

        public void Dispose() => Release();

        public void Reset() => throw new NotSupportedException();

        void Release()
        {
            if (target == null)
                return;
            target = null;
            spare.Push(this);
        }
    }

    /// <summary>
    /// Freezes the domino (makes it kinematic) once it has lain tilted beyond <see cref="FREEZING_ANGLE"/>
    /// for <see cref="FREEZING_TIME"/>. Every hit starts one; all of a domino's add to its one timer.
    /// </summary>
    sealed class Freezing : IEnumerator<Wait>
    {
        Stack<Freezing> spare = null!;
        Domino? domino;
        bool started;

        public static Freezing For(Scene scene, Domino domino)
        {
            Stack<Freezing> spare = scene.Keep<Stack<Freezing>>();
            Freezing f = spare.Count > 0 ? spare.Pop() : new Freezing { spare = spare };
            f.domino = domino;
            f.started = false;
            return f;
        }

        public Wait Current => Wait.Frame;

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            Domino? d = domino;
            if (d?.body == null || (!started && d.body.IsKinematic))
            {
                Release();
                return false;
            }
            if (!started)
            {
                started = true;
                return true; // a frame passes first
            }
            if (FreezeStep(d.Object, ref d.freezingTimer, d.Time.DeltaTime))
            {
                d.body.IsKinematic = true;
                Release();
                return false;
            }
            if (d.body.IsKinematic)
            {
                Release();
                return false;
            }
            return true;
        }

        public void Dispose() => Release();

        public void Reset() => throw new NotSupportedException();

        void Release()
        {
            if (domino == null)
                return;
            domino = null;
            spare.Push(this);
        }
    }
}

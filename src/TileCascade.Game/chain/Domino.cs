using TileCascade.Engine.Physics;

namespace TileCascade;

/// <summary>
/// One domino. When it meets a standing domino hard enough it keeps the run alive, clacks, moves that
/// domino off the standing layer, pulls the camera forward and starts the colour change of both;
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

    /// <summary>Whether this domino takes part in the colour change.</summary>
    public bool changeColor = true;

    /// <summary>Whether its hits move the camera target.</summary>
    public bool gainFocus = true;

    MeshRenderer? meshRenderer;
    Rigidbody? body;
    Animator? animator;
    Vector3 initialPosition;
    Quaternion initialRotation;

    [NonSerialized]
    public bool isHit;

    [NonSerialized]
    public float freezingTimer;

    protected override void OnCreate()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        body = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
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
        if (Game.instance != null)
            Game.instance.timeWithoutHits = 0;
        AudioManager.instance?.Play(AudioManager.AudioClips.Domino, true);
        other.Layer = HIT_LAYER;

        bool active = Object.ActiveInHierarchy;
        if (!isHit && changeColor)
        {
            if (active && meshRenderer != null)
                StartRoutine(SetColorGradually(meshRenderer));
            isHit = true;
        }

        if (gainFocus && Game.instance != null)
        {
            Vector3 p = other.Position + new Vector3(0, 0, 5);
            FollowCamera camera = Game.instance.followCamera;
            if (p.Z > camera.target.Z)
                camera.target = p;
        }

        if (other.GetComponent<Domino>() is { changeColor: true, isHit: false } struck)
        {
            struck.isHit = true;
            if (active && struck.meshRenderer != null)
                StartRoutine(SetColorGradually(struck.meshRenderer));
        }

        if (active)
            StartRoutine(FreezingRoutine());
    }

    /// <summary>Runs the renderer through the eight hit-gradient materials over <see cref="COLOR_CHANGE_TIME"/>.</summary>
    IEnumerator<Wait> SetColorGradually(MeshRenderer target)
    {
        Material?[] gradient = SkinManager.instance!.OnHitGradientMaterial;
        for (int i = 0; i < SkinManager.GRADIENT_COUNT; i++)
        {
            target.Material = gradient[i];
            yield return Wait.ForSeconds(COLOR_CHANGE_TIME / SkinManager.GRADIENT_COUNT);
        }
    }

    /// <summary>Freezes the domino (makes it kinematic) once it has lain tilted beyond <see cref="FREEZING_ANGLE"/> for <see cref="FREEZING_TIME"/>.</summary>
    IEnumerator<Wait> FreezingRoutine()
    {
        if (body == null || body.IsKinematic)
            yield break;
        yield return Wait.Frame;
        while (true)
        {
            float tilt = Object.EulerAngles.X;
            if (tilt > FREEZING_ANGLE && tilt < 360f - FREEZING_ANGLE)
                freezingTimer += Time.DeltaTime;
            else
                freezingTimer = 0;
            if (freezingTimer >= FREEZING_TIME)
            {
                body.IsKinematic = true;
                yield break;
            }
            if (body.IsKinematic)
                yield break;
            yield return Wait.Frame;
        }
    }
}

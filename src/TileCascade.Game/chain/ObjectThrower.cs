using TileCascade.Progress;

namespace TileCascade.Chain;

/// <summary>
/// A pool of each throwable kind, in the order of the profile's throwable list; every activation
/// launches one unlocked kind from the thrower's position along its forward direction. It stands
/// behind the start of every level, aimed at the first domino: the menu's throw control starts a
/// run with it instead of the start hammer.
/// </summary>
public sealed class ObjectThrower : BasePool
{
    public const int DRAWS = 50;

    /// <summary>The single ObjectThrower of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static ObjectThrower? instance => Scene.Current?.Single<ObjectThrower>();

    /// <summary>The impulse given to a thrown object.</summary>
    public float force = 10;

    /// <summary>
    /// The kind the next activation throws, settled ahead so that the throw control can show it;
    /// while −1, or when it is not unlocked, one is drawn. Each throw clears it: the next is drawn anew.
    /// </summary>
    [NotCopied]
    public int kind = -1;

    /// <summary>The object of the last throw.</summary>
    [NotCopied]
    public SceneObject? thrown;

    protected override void OnCreate()
    {
        base.OnCreate();
        Scene.Register(this);
    }

    protected override void OnDestroyed() => Scene.Unregister(this);

    protected override void OnActivate()
    {
        Throw(KindToThrow());
        kind = -1;
    }

    /// <summary>The chosen kind when it is owned, else a draw: kind 0 while more than four are locked, otherwise a random kind, drawn again until an unlocked one comes up (at most 50 draws).</summary>
    public int KindToThrow()
    {
        bool[] unlocked = SaveManager.Instance.throwablesUnlocked;
        if (kind >= 0 && kind < unlocked.Length && unlocked[kind])
            return kind;
        int k = 0;
        for (int i = 0; i < DRAWS; i++)
        {
            k = SaveManager.Instance.LockedThrowablesCount > 4 ? 0 : Rng.Range(0, poolsInfo.Count);
            if (k < unlocked.Length && unlocked[k])
                break;
        }
        return k;
    }

    void Throw(int k)
    {
        // The identity rather than an all-zero rotation: the copy keeps its template's own rotation.
        thrown = Spawn(k, Object.Position, Quaternion.Identity, null);
        if (thrown == null || thrown.Children.Count == 0)
            return;
        SceneObject child = thrown.Children[0];
        child.Position = Object.Position;
        child.Rotation = Euler.LookRotation(Object.Forward, Vector3.UnitY);
        if (child.GetComponent<Engine.Physics.Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.AddRelativeImpulse(new Vector3(0, 0, force));
        }
    }
}

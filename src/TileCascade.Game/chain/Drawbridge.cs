namespace TileCascade;

/// <summary>
/// A bridge standing up on the far side of a gap in the track: a tap lets it fall across, and once it
/// lies there it runs its authored actions (its own dominoes stand up on it). Tapped too late, the
/// chain has already run into the gap. The first tap counts towards the tapping goal.
/// </summary>
public sealed class Drawbridge : Component, IActivatable
{
    /// <summary>What turns about its x axis: the deck's hinge at the far edge of the gap.</summary>
    public SceneObject? deck;

    /// <summary>The deck's angle standing up, in degrees about its x axis; it lies at 0.</summary>
    public float raisedAngle = 90f;

    /// <summary>Seconds of game time the deck takes to fall, faster and faster, as a plank does.</summary>
    public float fallTime = 0.6f;

    /// <summary>Invoked once, when the deck lies across.</summary>
    public Callbacks onLanded = new();

    /// <summary>How far it has fallen, 0 (standing) to 1 (lying across); set falling by the first tap.</summary>
    [NonSerialized]
    public float fallen;

    bool falling;

    public bool IsDown => fallen >= 1;

    /// <summary>Whether it is still up with nothing yet set to lower it.</summary>
    public bool IsWaiting => !falling;

    protected override void OnCreate() => Pose();

    public void Activate()
    {
        if (falling)
            return;
        falling = true;
        SaveManager.Instance.goalActivate.Add();
        VibrationManager.Vibration.Vibrate(15, -1, false);
        AudioManager.instance?.Play(AudioManager.AudioClips.UI, true);
    }

    protected override void OnUpdate()
    {
        if (!falling || IsDown)
            return;
        fallen = MathF.Min(1, fallen + Time.DeltaTime / fallTime);
        Pose();
        if (IsDown)
            onLanded.Invoke();
    }

    void Pose()
    {
        if (deck != null)
            deck.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, raisedAngle * (1 - fallen * fallen) * MathF.PI / 180f);
    }
}

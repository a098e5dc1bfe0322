using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade.Chain;

/// <summary>
/// A bridge standing up on the far side of a gap in the track (or lying along it): a tap lets
/// it fall (or swing) across, and once it lies there it runs its authored actions (its own dominoes
/// stand up on it). Tapped too late, the chain has already run into the gap. The first tap counts
/// towards the tapping goal.
/// </summary>
public sealed class Drawbridge : Component, IActivatable
{
    /// <summary>What turns: the deck's hinge at the edge of the gap.</summary>
    public SceneObject? deck;

    /// <summary>The axis it turns about, in its parent's space: x to fall across the way, y to swing across it.</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>The deck's angle standing up (or swung aside), in degrees about its axis; it lies across at 0.</summary>
    public float raisedAngle = 90f;

    /// <summary>Seconds of game time the deck takes to fall, faster and faster, as a plank does.</summary>
    public float fallTime = 0.6f;

    /// <summary>Invoked once, when the deck lies across.</summary>
    public Callbacks onLanded = new();

    /// <summary>How far it has fallen, 0 (standing) to 1 (lying across); set falling by the first tap.</summary>
    [NotCopied]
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
            deck.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), raisedAngle * (1 - fallen * fallen) * MathF.PI / 180f);
    }
}

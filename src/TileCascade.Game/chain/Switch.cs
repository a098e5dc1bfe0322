using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade.Chain;

/// <summary>
/// Points the player taps to send the chain down one branch or the other: each tap opens the closed
/// barriers it works and closes the open ones, and throws its lever over to the way now open. The
/// first tap counts towards the tapping goal; every tap ticks the haptics.
/// </summary>
public sealed class Switch : Component, IActivatable
{
    /// <summary>The barriers it works: across one branch open, across the other closed.</summary>
    public List<Barrier> barriers = [];

    /// <summary>The lever, turned about its z axis to lean over the open way.</summary>
    public SceneObject? lever;

    /// <summary>Degrees the lever leans either side of upright.</summary>
    public float leverAngle = 30f;

    /// <summary>Degrees a second the lever turns, in game time.</summary>
    public float leverSpeed = 240f;

    [NotCopied]
    public int taps;

    float angle;

    protected override void OnCreate() => angle = LeverTarget;

    /// <summary>The lever leans towards +x while the barrier furthest towards +x is open.</summary>
    float LeverTarget
    {
        get
        {
            Barrier? right = barriers.Count == 0 ? null : barriers.MaxBy(b => b.Object.Position.X);
            return right is { IsOpen: true } ? -leverAngle : leverAngle;
        }
    }

    public void Activate()
    {
        foreach (Barrier barrier in barriers)
            barrier.Toggle();
        if (taps++ == 0)
            SaveManager.Instance.goalActivate.Add();
        VibrationManager.Vibration.Vibrate(15, -1, false);
        AudioManager.instance?.Play(AudioManager.AudioClips.UI, true);
    }

    protected override void OnUpdate()
    {
        float target = LeverTarget, step = leverSpeed * Time.DeltaTime;
        angle = MathF.Abs(target - angle) <= step ? target : angle + MathF.Sign(target - angle) * step;
        if (lever != null)
            lever.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
    }
}

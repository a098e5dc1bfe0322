using TileCascade.Engine.Physics;
using TileCascade.Flow;
using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade.Chain;

/// <summary>
/// A general contraption: a tap starts its hinge motor and, the first time, pays run coins, counts
/// towards the tapping goal, ticks the haptics and runs its authored actions.
/// </summary>
public sealed class Activatable : Component, IActivatable
{
    /// <summary>When set, a second tap does not even restart the motor.</summary>
    public bool once;

    /// <summary>Pays <see cref="Game.COINS_FOR_CLICKABLE"/> run coins on the first tap.</summary>
    public bool coinReward = true;

    public HingeJoint? hingeJoint;

    public Callbacks onClick = new();

    [NotCopied]
    public bool activatedOnce;

    public void Activate()
    {
        if (once && activatedOnce)
            return;
        if (hingeJoint != null)
            hingeJoint.UseMotor = true;
        if (activatedOnce)
            return;
        SaveManager profile = SaveManager.Instance;
        if (coinReward)
            profile.RunCoins += Game.COINS_FOR_CLICKABLE;
        onClick.Invoke();
        profile.goalActivate.Add();
        VibrationManager.Vibration.Vibrate(15, -1, false);
        activatedOnce = true;
    }
}

/*
 * Entering the trigger adds one to the run's key or coin counter, sets off the feedback and
 * disables the box collider, so that one pickup counts once until OnSpawn enables it again.
 */
using TileCascade.Engine.Physics;
using TileCascade.Presentation;
using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade.Chain;

/// <summary>A coin or a key lying in the level: collected once by whatever enters it, into the run's counters.</summary>
public sealed class Pickable : Component, BasePool.IPoolableObject
{
    public enum PickableType
    {
        Coins = 0,
        Key = 1,
    }

    /// <summary>
    /// Selects the counter only; PickableSpawner picks the pool from its own type field, so the
    /// template in each pool has to carry the matching value.
    /// </summary>
    public PickableType type;

    Animator? animator;
    BoxCollider? boxCollider;
    VibrationController? vibro;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        boxCollider = GetComponent<BoxCollider>();
        vibro = GetComponent<VibrationController>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SaveManager profile = SaveManager.Instance;
        if (type == PickableType.Key)
            profile.RunKeys++;
        else
        {
            profile.RunCoins++;
            CoinFlight.instance?.Launch(Object.Position);
        }
        AudioManager.instance?.Play(AudioManager.AudioClips.Coin, true);
        animator?.SetTrigger("Pickup");
        if (boxCollider != null)
            boxCollider.Enabled = false;
        vibro?.Vibrate();
    }

    /// <summary>
    /// PickableSpawner also switches this collider: off while a pickup is merely shown, on once its
    /// zone is entered.
    /// </summary>
    public void OnSpawn()
    {
        if (boxCollider != null)
            boxCollider.Enabled = true;
    }
}

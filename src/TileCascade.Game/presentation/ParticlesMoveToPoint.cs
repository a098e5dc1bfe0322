namespace TileCascade.Presentation;

/// <summary>A one-off burst: <see cref="PlayParticles"/> shows the object, emits, and switches the object off again once the particles have lived out.</summary>
public sealed class ParticlesMoveToPoint : Component
{
    [NotCopied] public ParticleSystem? particles;

    /// <summary>How many particles one play emits.</summary>
    public int burst = 1;

    protected override void OnCreate() => particles = Object.GetComponent<ParticleSystem>();

    public void PlayParticles()
    {
        Object.SetActive(true);
        // A burst played again while the last one shows gets its whole life: the earlier switch-off is dropped.
        StopAllRoutines();
        StartRoutine(DisableAfterParticles());
    }

    IEnumerator<Wait> DisableAfterParticles()
    {
        particles ??= Object.GetComponent<ParticleSystem>();
        if (particles == null)
            yield break;
        particles.Emit(burst);
        yield return Wait.ForSeconds(particles.StartLifetime);
        Object.SetActive(false);
    }
}

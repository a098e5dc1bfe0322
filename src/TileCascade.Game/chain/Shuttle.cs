using TileCascade.Progress;
using TileCascade.Services;

namespace TileCascade.Chain;

/// <summary>
/// A carriage that runs to and fro across the tile (along x), either side of where it stands, carrying what
/// stands on it (its object holds a kinematic body, so friction takes them along). A tap stops it,
/// braking, where it is; another sets it running again. It slows into each turn, gently enough that
/// a domino standing on it keeps its feet. The first tap counts towards the tapping goal.
/// </summary>
public sealed class Shuttle : Component, IActivatable
{
    /// <summary>How far either side of where it stands it runs.</summary>
    public float travel = 2.5f;

    /// <summary>Units a second between the turns.</summary>
    public float speed = 1f;

    /// <summary>Units a second each second it slows by, into a turn and when stopped.</summary>
    public float braking = 2f;

    /// <summary>Whether it runs from the start.</summary>
    public bool running = true;

    [NotCopied]
    public int taps;

    Vector3 home;
    float offset;
    float velocity;
    float heading = 1;

    /// <summary>How far along x it is from where it stands, and how fast it goes (units a second, + along +x).</summary>
    public float Offset => offset;

    public float Velocity => velocity;

    public bool Running => running;

    /// <summary>Where it would come to rest were it stopped now.</summary>
    public float StopsAt => offset + velocity * MathF.Abs(velocity) / (2 * braking);

    protected override void OnCreate() => home = Object.LocalPosition;

    public void Activate()
    {
        running = !running;
        if (taps++ == 0)
            SaveManager.Instance.goalActivate.Add();
        VibrationManager.Vibration.Vibrate(15, -1, false);
        AudioManager.instance?.Play(AudioManager.AudioClips.UI, true);
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0)
            return;
        float target = 0;
        if (running)
        {
            // Turn where braking from here would stop it at the end of its run.
            if (heading * offset + velocity * velocity / (2 * braking) >= travel && heading * velocity > 0)
                heading = -heading;
            target = heading * speed;
        }
        float change = braking * dt;
        velocity = MathF.Abs(target - velocity) <= change ? target : velocity + MathF.Sign(target - velocity) * change;
        offset += velocity * dt;
        Object.LocalPosition = home + new Vector3(offset, 0, 0);
    }
}

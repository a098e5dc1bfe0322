using System.Numerics;

namespace TileCascade.Engine.Animation;

/// <summary>How a tween moves from its start to its end over its duration.</summary>
public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    InOutSine,
}

/// <summary>One running move or rotation of an object; ends by itself or by <see cref="Kill"/>.</summary>
public sealed class Tween
{
    internal Tween(SceneObject target, bool rotate, Vector3 toPosition, Quaternion toRotation, float duration, Ease ease)
    {
        Target = target;
        Rotates = rotate;
        FromPosition = target.Position;
        FromRotation = target.Rotation;
        ToPosition = toPosition;
        ToRotation = toRotation;
        Duration = duration;
        Ease = ease;
    }

    public SceneObject Target { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public bool IsPlaying { get; private set; } = true;
    internal bool Rotates { get; }
    internal Vector3 FromPosition { get; }
    internal Quaternion FromRotation { get; }
    internal Vector3 ToPosition { get; }
    internal Quaternion ToRotation { get; }
    internal float Elapsed { get; set; }

    public void Kill() => IsPlaying = false;

    internal void Apply(float t)
    {
        float e = Tweens.Evaluate(Ease, t);
        if (Rotates)
            Target.Rotation = Quaternion.Slerp(FromRotation, ToRotation, e);
        else
            Target.Position = Vector3.Lerp(FromPosition, ToPosition, e);
    }
}

/// <summary>
/// Moves and turns objects to a target over a duration of game time, before the per-frame updates
/// of each frame. A tween whose object is destroyed ends.
/// </summary>
public sealed class Tweens : SceneSystem
{
    readonly List<Tween> running = [];
    readonly List<Tween> processing = [];

    public int Count => running.Count;

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public Tween Move(SceneObject target, Vector3 to, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween(target, false, to, Quaternion.Identity, duration, ease));

    /// <summary>Turns the object to the Euler angles <paramref name="toEuler"/> (degrees), the shortest way round.</summary>
    public Tween Rotate(SceneObject target, Vector3 toEuler, float duration, Ease ease = Ease.OutQuad) =>
        Add(new Tween(target, true, target.Position, Euler.ToQuaternion(toEuler), duration, ease));

    Tween Add(Tween tween)
    {
        running.Add(tween);
        if (tween.Duration <= 0)
        {
            tween.Apply(1);
            tween.Kill();
        }
        return tween;
    }

    protected internal override void OnUpdate()
    {
        if (running.Count == 0)
            return;
        processing.AddRange(running);
        running.Clear();
        float dt = Scene.Time.DeltaTime;
        foreach (Tween t in processing)
        {
            if (!t.IsPlaying || t.Target.IsDestroyed)
                continue;
            t.Elapsed += dt;
            float f = Math.Clamp(t.Elapsed / t.Duration, 0, 1);
            t.Apply(f);
            if (f >= 1)
                t.Kill();
            else
                running.Add(t);
        }
        processing.Clear();
    }

    internal static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        _ => t,
    };
}

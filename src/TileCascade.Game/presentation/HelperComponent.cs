using TileCascade.Engine.Physics;

namespace TileCascade.Presentation;

/// <summary>
/// The shared helper that lives in the scene: stepped movement and value changes that need a
/// component to run on, and a copy of an object that wears another mesh.
/// </summary>
public sealed class HelperComponent : Component
{
    /// <summary>The single HelperComponent of the scene the code runs in (<see cref="Scene.Current"/>): the first one made there.</summary>
    public static HelperComponent? instance => Scene.Current?.Single<HelperComponent>();

    /// <summary>The value <see cref="GradualChange"/> is moving, for whatever shows it (a counter, a bar).</summary>
    public float value;

    protected override void OnCreate() => Scene.Register(this);

    protected override void OnDestroyed() => Scene.Unregister(this);

    /// <summary>
    /// Slides this object in its x–y plane to <paramref name="target"/> at one unit a second of game
    /// time, landing exactly on it with z = 0. Already there, it ends at once and moves nothing.
    /// </summary>
    public IEnumerator<Wait> GradualVectorChange(Vector2 target)
    {
        var start = new Vector2(Object.Position.X, Object.Position.Y);
        float duration = Vector2.Distance(start, target);
        if (duration == 0)
            yield break;
        double startTime = Time.GameTimeAsDouble;
        yield return Wait.EndOfFrame;
        while (true)
        {
            double now = Time.GameTimeAsDouble;
            Vector2 p = Vector2.Lerp(start, target, Math.Clamp((float)((now - startTime) / duration), 0, 1));
            Object.Position = new Vector3(p, 0);
            if (now >= startTime + duration)
                yield break;
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Moves <see cref="value"/> from 0 to <paramref name="targetValue"/> over one second of game time, a step at the end of every frame.</summary>
    public IEnumerator<Wait> GradualChange(float targetValue)
    {
        double startTime = Time.GameTimeAsDouble;
        value = 0;
        while (true)
        {
            yield return Wait.EndOfFrame;
            float t = Math.Clamp((float)(Time.GameTimeAsDouble - startTime), 0, 1);
            value = targetValue * t;
            if (t >= 1)
                yield break;
        }
    }

    /// <summary>
    /// A copy of <paramref name="template"/> at its world pose with no parent, its mesh filter and mesh
    /// collider given <paramref name="mesh"/>, and the first component of each listed kind removed.
    /// A template that belongs to no scene is copied into the helper's.
    /// </summary>
    public static SceneObject InstantiateObjectWithMesh(SceneObject template, Mesh mesh, IEnumerable<Type> remove)
    {
        Scene scene = template.Scene ?? instance?.Object.Scene ?? throw new InvalidOperationException($"'{template.Name}' is a template and there is no helper in a scene to copy it into.");
        SceneObject copy = scene.Instantiate(template, template.Position, template.Rotation);
        copy.GetComponent<MeshCollider>()!.SharedMesh = mesh;
        copy.GetComponent<MeshFilter>()!.Mesh = mesh;
        foreach (Type kind in remove)
        {
            foreach (Component c in copy.Components)
            {
                if (kind.IsInstanceOfType(c) && !c.IsDestroyed)
                {
                    scene.Destroy(c);
                    break;
                }
            }
        }
        return copy;
    }
}

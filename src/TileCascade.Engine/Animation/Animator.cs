using System.Linq.Expressions;

namespace TileCascade.Engine.Animation;

/// <summary>
/// A state machine of clips driven by named triggers. The first state is the entry state. Triggers
/// stay set until a transition consumes them or <see cref="ResetTrigger"/> clears them. A disabled
/// animator holds its pose.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> states = [];

    /// <summary>Transitions checked from every state before the state's own.</summary>
    public List<AnimatorTransition> anyStateTransitions = [];

    /// <summary>Advance by real time rather than game time, for interface animations that must run while the game is stopped.</summary>
    public bool useRealTime;

    readonly HashSet<string> triggers = [];
    readonly Dictionary<AnimationTrack, Action<float>?> bindings = [];
    AnimatorState? current;
    float stateTime;

    public string? CurrentState => current?.name;

    public float StateTime => stateTime;

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Enters a state by name from its start.</summary>
    public void Play(string state)
    {
        AnimatorState? s = FindState(state) ?? throw new ArgumentException($"Animator on '{Object.Name}' has no state '{state}'.", nameof(state));
        Enter(s);
    }

    /// <summary>Each activation starts over from the entry state, triggers cleared, as a pooled object handed out again expects.</summary>
    protected internal override void OnActivate()
    {
        current = states.Count > 0 ? states[0] : null;
        stateTime = 0;
        triggers.Clear();
        Scene.GetSystem<AnimationSystem>()?.Animators.Add(this);
    }

    protected internal override void OnDeactivate() => Scene.GetSystem<AnimationSystem>()?.Animators.Remove(this);

    internal void Advance()
    {
        if (current == null)
            return;
        if (!TryTransition(anyStateTransitions))
            TryTransition(current.transitions);
        float dt = useRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        stateTime += dt * current.speed;
        Sample();
    }

    bool TryTransition(List<AnimatorTransition> transitions)
    {
        foreach (AnimatorTransition t in transitions)
        {
            bool fire = t.trigger != null
                ? triggers.Remove(t.trigger)
                : current!.clip == null || (!current.clip.loop && stateTime >= current.clip.Length);
            if (!fire)
                continue;
            AnimatorState? next = FindState(t.to);
            if (next == null)
            {
                Log.Warning($"Animator on '{Object.Name}' has no state '{t.to}'.");
                continue;
            }
            Enter(next);
            return true;
        }
        return false;
    }

    // A plain loop: a lambda capturing the transition would allocate on every check, every frame.
    AnimatorState? FindState(string name)
    {
        foreach (AnimatorState s in states)
            if (s.name == name)
                return s;
        return null;
    }

    void Enter(AnimatorState state)
    {
        current = state;
        stateTime = 0;
        foreach (StateMachineBehaviour behaviour in state.behaviours)
            behaviour.OnStateEnter(this, state);
    }

    void Sample()
    {
        AnimationClip? clip = current?.clip;
        if (clip == null)
            return;
        float length = clip.Length;
        float t = clip.loop && length > 0 ? stateTime % length : MathF.Min(stateTime, length);
        foreach (AnimationTrack track in clip.tracks)
        {
            if (!bindings.TryGetValue(track, out Action<float>? set))
                bindings[track] = set = Bind(track);
            set?.Invoke(track.curve.Evaluate(t));
        }
    }

    Action<float>? Bind(AnimationTrack track)
    {
        SceneObject? target = track.path.Length == 0 ? Object : Object.Find(track.path);
        string[] parts = track.property.Split('.');
        if (target == null || parts.Length != 2)
        {
            Log.Warning($"Animator on '{Object.Name}': cannot animate '{track.path}' '{track.property}'.");
            return null;
        }
        if (parts[1].Length != 1)
            return BindField(target, parts[0], parts[1]) ?? Unbound(track);
        int axis = "xyzrgba".IndexOf(parts[1][0], StringComparison.Ordinal);
        switch (parts[0])
        {
            case "localPosition" when axis < 3:
                return v => target.LocalPosition = With(target.LocalPosition, axis, v);
            case "localEulerAngles" when axis < 3:
                return v => target.LocalEulerAngles = With(target.LocalEulerAngles, axis, v);
            case "localScale" when axis < 3:
                return v => target.LocalScale = With(target.LocalScale, axis, v);
            case "color" when axis >= 3:
                IColored? colored = target.GetComponent<IColored>();
                if (colored == null)
                    break;
                int channel = axis - 3;
                return v =>
                {
                    Color c = colored.Color;
                    colored.Color = channel switch
                    {
                        0 => c with { R = v },
                        1 => c with { G = v },
                        2 => c with { B = v },
                        _ => c with { A = v },
                    };
                };
        }
        return BindField(target, parts[0], parts[1]) ?? Unbound(track);
    }

    Action<float>? Unbound(AnimationTrack track)
    {
        Log.Warning($"Animator on '{Object.Name}': cannot animate '{track.path}' '{track.property}'.");
        return null;
    }

    /// <summary>A public float field of the target's component of that kind (named by its type), as "Kind.field" names it.</summary>
    static Action<float>? BindField(SceneObject target, string kind, string field)
    {
        foreach (Component c in target.Components)
        {
            if (c.GetType().Name != kind)
                continue;
            if (c.GetType().GetField(field) is not { FieldType: var type } info || type != typeof(float))
                return null;
            // A compiled setter: setting the field through reflection would box the value every frame.
            ParameterExpression value = Expression.Parameter(typeof(float));
            return Expression.Lambda<Action<float>>(Expression.Assign(Expression.Field(Expression.Constant(c), info), value), value).Compile();
        }
        return null;
    }

    static System.Numerics.Vector3 With(System.Numerics.Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };
}

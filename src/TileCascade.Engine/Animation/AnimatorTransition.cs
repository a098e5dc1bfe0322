namespace TileCascade.Engine.Animation;

/// <summary>Leaves a state when its trigger is set (consuming it), or, without a trigger, when the state's clip has played through.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public string? trigger;
    public string to = "";
}

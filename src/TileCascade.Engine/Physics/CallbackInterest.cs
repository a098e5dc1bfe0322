using System.Collections.Concurrent;
using System.Reflection;

namespace TileCascade.Engine.Physics;

/// <summary>The physics callbacks a component kind overrides.</summary>
[Flags]
internal enum CallbackInterest
{
    None = 0,
    ContactStay = 1,
    TriggerStay = 2,
}

/// <summary>
/// Finds, once per component kind, whether it overrides the per-step callbacks. Begin, end, enter and
/// exit are rare and reach every component as an empty virtual call; stay callbacks would be made for
/// every touching pair on every step, so they are only generated where some component listens.
/// </summary>
internal static class CallbackInterests
{
    static readonly ConcurrentDictionary<Type, CallbackInterest> Kinds = new();

    public static CallbackInterest Of(SceneObject obj)
    {
        CallbackInterest all = CallbackInterest.None;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            all |= Of(components[i].GetType());
        return all;
    }

    static CallbackInterest Of(Type type) => Kinds.GetOrAdd(type, static t => Find(t));

    static CallbackInterest Find(Type type)
    {
        CallbackInterest interest = CallbackInterest.None;
        if (Overrides(type, nameof(Component.OnContactStay)))
            interest |= CallbackInterest.ContactStay;
        if (Overrides(type, nameof(Component.OnTriggerStay)))
            interest |= CallbackInterest.TriggerStay;
        return interest;
    }

    static bool Overrides(Type type, string name)
    {
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}

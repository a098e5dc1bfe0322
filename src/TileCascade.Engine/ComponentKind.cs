using System.Collections.Concurrent;
using System.Reflection;

namespace TileCascade.Engine;

/// <summary>
/// What the scene needs to know about a component type, worked out once per type: which callbacks it
/// overrides (so that only those are called) and which fields a template copy carries over.
/// </summary>
internal sealed class ComponentKind
{
    static readonly ConcurrentDictionary<Type, ComponentKind> Kinds = new();

    ComponentKind(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasLateUpdate = Overrides(type, nameof(Component.OnLateUpdate));
        HasFixedStep = Overrides(type, nameof(Component.OnFixedStep));
        HasFirstFrame = Overrides(type, nameof(Component.OnFirstFrame));
        CopiedFields = FindCopiedFields(type);
        CopiedProperties = FindCopiedProperties(type);
    }

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool HasFixedStep { get; }
    public bool HasFirstFrame { get; }

    /// <summary>Public instance fields, plus non-public ones marked <see cref="AuthoredAttribute"/>, but none marked <see cref="NotCopiedAttribute"/>: the authored settings.</summary>
    public FieldInfo[] CopiedFields { get; }

    /// <summary>Public read-write properties of the kind itself (the engine components' settings) not marked <see cref="NotCopiedAttribute"/>, in declaration order.</summary>
    public PropertyInfo[] CopiedProperties { get; }

    public static ComponentKind Of(Type type) => Kinds.GetOrAdd(type, t => new ComponentKind(t));

    static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    /// <summary>Whether a copy carries the field over: public or <see cref="AuthoredAttribute"/>, writable, and not <see cref="NotCopiedAttribute"/>.</summary>
    internal static bool IsCopied(FieldInfo f) =>
        !f.IsInitOnly && !f.IsDefined(typeof(NotCopiedAttribute)) && (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute)));

    /// <summary>Whether a copy carries the property over: public, read-write, not indexed, and not <see cref="NotCopiedAttribute"/>.</summary>
    internal static bool IsCopied(PropertyInfo p) =>
        p.GetIndexParameters().Length == 0 && p.GetMethod?.IsPublic == true && p.SetMethod?.IsPublic == true
        && !p.IsDefined(typeof(NotCopiedAttribute));

    static PropertyInfo[] FindCopiedProperties(Type type)
    {
        var properties = new List<PropertyInfo>();
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (PropertyInfo p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (IsCopied(p))
                    properties.Add(p);
            }
        }
        return [.. properties];
    }

    static FieldInfo[] FindCopiedFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsCopied(f))
                    fields.Add(f);
            }
        }
        return [.. fields];
    }
}

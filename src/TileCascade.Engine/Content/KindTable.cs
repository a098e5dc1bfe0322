using System.Reflection;

namespace TileCascade.Engine.Content;

/// <summary>The component kinds of the registered assemblies, found by name as content files write them.</summary>
internal sealed class KindTable
{
    readonly Dictionary<string, List<Type>> byName = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> concreteNames = [];

    public KindTable(IEnumerable<Assembly> assemblies)
    {
        foreach (Assembly assembly in assemblies.Distinct())
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Component) || type.IsGenericTypeDefinition)
                    continue;
                // Both the short name and the full one, so that two kinds of the same name in
                // different namespaces can still be told apart.
                Add(type.Name, type);
                Add(type.FullName!.Replace('+', '.'), type);
                if (IsConcrete(type))
                    concreteNames.Add(type.Name);
            }
        }
        concreteNames.Sort(StringComparer.Ordinal);
    }

    void Add(string name, Type type)
    {
        if (!byName.TryGetValue(name, out List<Type>? types))
            byName[name] = types = [];
        if (!types.Contains(type))
            types.Add(type);
    }

    static bool IsConcrete(Type type) => !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>
    /// The kind called <paramref name="name"/>; with <paramref name="concrete"/> it must be one that
    /// can be added to an object. Null with <paramref name="error"/> saying why otherwise.
    /// </summary>
    public Type? Find(string name, bool concrete, out string error)
    {
        error = "";
        if (!byName.TryGetValue(name, out List<Type>? types))
        {
            error = $"there is no component kind '{Quote.Cut(name)}'{Suggest.Closest(name, concreteNames)}";
            return null;
        }
        if (types.Count > 1)
        {
            error = $"'{Quote.Cut(name)}' names several component kinds; write one of {Suggest.List(types.Select(t => t.FullName!.Replace('+', '.')))}";
            return null;
        }
        Type type = types[0];
        if (concrete && !IsConcrete(type))
        {
            string[] derived = [.. concreteNames.Where(n => byName[n].Any(type.IsAssignableFrom))];
            error = derived.Length > 0
                ? $"{type.Name} is a general kind and cannot be added itself; use one of {Suggest.List(derived)}"
                : $"{type.Name} cannot be added to an object: it is abstract or has no constructor without parameters";
            return null;
        }
        return type;
    }
}

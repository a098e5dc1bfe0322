using System.Collections;
using System.Reflection;

namespace TileCascade.Engine;

/// <summary>
/// The correspondence between a template's objects and components and their copies, used while
/// copying settings: a reference into the copied hierarchy is pointed at the copy, a reference
/// outside it (a material, a mesh, another scene object) is kept.
/// </summary>
/// <remarks>
/// Arrays and lists are copied element by element; classes marked <see cref="SerializableAttribute"/>
/// are copied field by field, as plain authored records are; <see cref="Callbacks"/> are copied with
/// their targets re-pointed. Everything else is shared, as assets are.
/// </remarks>
public sealed class CloneMap
{
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object source, object copy) => map[source] = copy;

    /// <summary>The copy of <paramref name="source"/> if it lies in the copied hierarchy, else <paramref name="source"/> itself.</summary>
    public T Remap<T>(T source) where T : class => source != null && map.TryGetValue(source, out object? copy) ? (T)copy : source!;

    /// <summary>Copies a component's authored settings: its public fields and read-write properties, and fields marked <see cref="AuthoredAttribute"/>, but nothing marked <see cref="NotCopiedAttribute"/>.</summary>
    public void CopyPublicFields(Component source, Component target)
    {
        foreach (FieldInfo field in source.Kind.CopiedFields)
            field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType));
        foreach (PropertyInfo property in source.Kind.CopiedProperties)
            property.SetValue(target, CopyValue(property.GetValue(source), property.PropertyType));
    }

    /// <summary>Copies one authored value as a template copy carries it over.</summary>
    public object? CopyValue(object? value, Type declaredType)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return Remap(value);
            case Callbacks callbacks:
                return callbacks.CloneFor(this);
            case string:
                return value;
            case Array array:
            {
                Type elementType = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elementType, array.Length);
                for (int i = 0; i < array.Length; i++)
                    copy.SetValue(CopyValue(array.GetValue(i), elementType), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                Type elementType = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list)
                    copy.Add(CopyValue(item, elementType));
                return copy;
            }
        }

        Type type = value.GetType();
        if (!type.IsValueType && type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type)
            && type.GetConstructor(Type.EmptyTypes) != null)
        {
            object copy = Activator.CreateInstance(type)!;
            foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!f.IsInitOnly)
                    f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType));
            return copy;
        }
        _ = declaredType;
        return value;
    }
}

using System.Reflection;

namespace TileCascade.Engine.Content;

/// <summary>One setting a content file may write: a field or a read-write property.</summary>
internal sealed class Member
{
    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    public Member(FieldInfo field, NullabilityInfo nullability)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
        Nullability = nullability;
    }

    public Member(PropertyInfo property, NullabilityInfo nullability)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Nullability = nullability;
    }

    public string Name { get; }

    public Type Type { get; }

    public NullabilityInfo Nullability { get; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    /// <summary>Sets the value; a property setter that refuses it throws <see cref="TargetInvocationException"/>.</summary>
    public void Set(object target, object? value)
    {
        if (field != null)
            field.SetValue(target, value);
        else
            property!.SetValue(target, value);
    }
}

/// <summary>
/// The settings of component kinds and of plain [Serializable] records, worked out once per type.
/// A component's are those a template copy carries over, and whether it is enabled; a record's follow the same rules.
/// </summary>
internal sealed class MemberTable
{
    readonly Dictionary<Type, Member[]> tables = [];
    readonly NullabilityInfoContext nullability = new();

    public IReadOnlyList<Member> Of(Type type)
    {
        if (!tables.TryGetValue(type, out Member[]? members))
            tables[type] = members = typeof(Component).IsAssignableFrom(type) ? ForComponent(type) : ForRecord(type);
        return members;
    }

    /// <summary>The member called <paramref name="name"/>, the exact spelling first, else ignoring case; null with a reason otherwise.</summary>
    public Member? Find(Type type, string name, out string error)
    {
        error = "";
        IReadOnlyList<Member> members = Of(type);
        foreach (Member m in members)
            if (m.Name == name)
                return m;
        Member[] matches = [.. members.Where(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase))];
        if (matches.Length == 1)
            return matches[0];
        error = matches.Length > 1
            ? $"'{Quote.Cut(name)}' matches several settings of {type.Name}; write one of {Suggest.List(matches.Select(m => m.Name))} exactly"
            : $"{type.Name} has no setting '{Quote.Cut(name)}'{Suggest.Closest(name, members.Select(m => m.Name))}; its settings are: {Suggest.List(members.Select(m => m.Name))}";
        return null;
    }

    Member[] ForComponent(Type type)
    {
        ComponentKind kind = ComponentKind.Of(type);
        // Whether it is switched on, which a copy keeps (as the object's active flag) without its being a setting of its kind.
        PropertyInfo enabled = typeof(Component).GetProperty(nameof(Component.Enabled))!;
        return
        [
            .. kind.CopiedFields.Select(f => new Member(f, nullability.Create(f))),
            .. kind.CopiedProperties.Select(p => new Member(p, nullability.Create(p))),
            new Member(enabled, nullability.Create(enabled)),
        ];
    }

    Member[] ForRecord(Type type)
    {
        var members = new List<Member>();
        foreach (FieldInfo f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (ComponentKind.IsCopied(f))
                members.Add(new Member(f, nullability.Create(f)));
        }
        foreach (PropertyInfo p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (ComponentKind.IsCopied(p))
                members.Add(new Member(p, nullability.Create(p)));
        }
        return [.. members];
    }
}

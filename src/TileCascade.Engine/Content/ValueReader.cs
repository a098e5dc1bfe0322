using System.Collections;
using System.Globalization;
using System.Reflection;
using TileCascade.Engine.Animation;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TileCascade.Engine.Content;

/// <summary>One wrong value and what is wrong with it.</summary>
internal readonly record struct Problem(YamlNode Node, string Message);

/// <summary>Values in a content file that cannot become what their settings take: one, or every wrong item of a list or record.</summary>
internal sealed class ContentValueException : Exception
{
    public ContentValueException(YamlNode node, string message)
        : this([new Problem(node, message)])
    {
    }

    public ContentValueException(IReadOnlyList<Problem> problems)
        : base(problems[0].Message)
    {
        Problems = problems;
    }

    public IReadOnlyList<Problem> Problems { get; }
}

/// <summary>
/// Turns a YAML value into the C# value a setting takes, by the setting's type. References
/// ("@Path/To/Object") are looked up under <c>scope</c>, the root of the file being read, so they
/// must be read once the whole template is built.
/// </summary>
internal sealed class ValueReader(ContentAssets assets, KindTable kinds, MemberTable members)
{
    static readonly MethodInfo AddWithArgument = typeof(Callbacks).GetMethods()
        .Single(m => m.Name == nameof(Callbacks.Add) && m.IsGenericMethodDefinition);

    /// <param name="nullability">Whether null is allowed, from the setting's annotations; null allows it for reference types.</param>
    /// <param name="current">The setting's present value: a record written as a map updates it rather than starting afresh.</param>
    public object? Read(YamlNode node, Type type, NullabilityInfo? nullability, object? current, SceneObject? scope)
    {
        if (IsNull(node))
        {
            if (Nullable.GetUnderlyingType(type) != null || (!type.IsValueType && nullability?.WriteState != NullabilityState.NotNull))
                return null;
            throw Fail(node, $"expected {Expected(type)}, found nothing");
        }
        type = Nullable.GetUnderlyingType(type) ?? type;

        if (type == typeof(string))
            return Text(node, type);
        if (type == typeof(bool))
        {
            string text = Text(node, type);
            return string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) ? true
                : string.Equals(text, "false", StringComparison.OrdinalIgnoreCase) ? false
                : throw Fail(node, $"expected true or false, found '{Quote.Cut(text)}'");
        }
        if (IsWholeNumber(type))
            return WholeNumber(node, type);
        if (type == typeof(float))
            return Number(node);
        if (type == typeof(double) || type == typeof(decimal))
            return Convert.ChangeType(Number(node, type), type, CultureInfo.InvariantCulture);
        if (type.IsEnum)
            return EnumValue(node, type);
        if (type == typeof(System.Numerics.Vector2))
        {
            float[] v = Numbers(node, type, 2, 2);
            return new System.Numerics.Vector2(v[0], v[1]);
        }
        if (type == typeof(System.Numerics.Vector3))
        {
            float[] v = Numbers(node, type, 3, 3);
            return new System.Numerics.Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(System.Numerics.Vector4))
        {
            float[] v = Numbers(node, type, 4, 4);
            return new System.Numerics.Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(System.Numerics.Quaternion))
        {
            float[] v = Numbers(node, type, 3, 3);
            return Euler.ToQuaternion(v[0], v[1], v[2]);
        }
        if (type == typeof(Color))
            return ColorValue(node);
        if (type == typeof(Keyframe))
        {
            float[] v = Numbers(node, type, 2, 4);
            return v.Length == 3
                ? throw Fail(node, $"expected {Expected(type)}, found a list of 3")
                : new Keyframe(v[0], v[1], v.Length > 2 ? v[2] : 0, v.Length > 3 ? v[3] : 0);
        }
        if (type == typeof(AnimationCurve))
        {
            var keys = new List<Keyframe>();
            Each(Sequence(node, type), k => keys.Add((Keyframe)Read(k, typeof(Keyframe), null, null, scope)!));
            return new AnimationCurve([.. keys]);
        }
        if (type == typeof(Callbacks))
            return ReadCallbacks(node, scope);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            Type element = type.GetElementType()!;
            IList<YamlNode> items = Sequence(node, type);
            var array = Array.CreateInstance(element, items.Count);
            Each(Enumerable.Range(0, items.Count), i => array.SetValue(Read(items[i], element, nullability?.ElementType, null, scope), i));
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            Each(Sequence(node, type), item => list.Add(Read(item, element, nullability?.GenericTypeArguments[0], null, scope)));
            return list;
        }
        if (!type.IsValueType)
            return ReadObject(node, type, current, scope);
        throw Fail(node, $"a {type.Name} cannot be written in a content file");
    }

    /// <summary>Scene objects, components, named or generated assets, and plain records.</summary>
    object ReadObject(YamlNode node, Type type, object? current, SceneObject? scope)
    {
        bool isReference = type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;
        if (node is YamlScalarNode scalar)
        {
            string text = scalar.Value ?? "";
            if (isReference && text.StartsWith('@'))
                return Reference(node, text, type, scope);
            if (assets.Find(type, text) is object asset)
                return asset;
            string[] names = [.. assets.NamesOf(type)];
            if (isReference)
                throw Fail(node, $"expected a reference like \"@Path/To/Object\" (it starts with '@'), found '{Quote.Cut(text)}'"
                    + (names.Length > 0 ? $", and no {type.Name} of that name is registered{Suggest.Closest(text, names)}" : ""));
            if (names.Length > 0)
                throw Fail(node, $"there is no {type.Name} named '{Quote.Cut(text)}'{Suggest.Closest(text, names)}; the {type.Name} names are: {Suggest.List(names)}");
            throw Fail(node, assets.Knows(type)
                ? $"a {type.Name} is made by a generator, as in {{ {assets.GeneratorsOf(type).First()}: … }}, not named"
                : $"expected {Expected(type)}, found '{Quote.Cut(text)}'" + (IsRecord(type) ? "" : $"; no {type.Name} is registered by that name"));
        }
        if (node is YamlMappingNode map)
        {
            if (map.Children.Count == 1 && map.Children.Keys.First() is YamlScalarNode key)
            {
                string name = key.Value ?? "";
                if (assets.FindGenerator(name, type) is ContentAssets.Generator generator)
                    return Generate(generator, map.Children[key]);
                if (!IsRecord(type) && assets.GeneratorsOf(type).Any())
                    throw Fail(key, $"there is no {type.Name} generator '{Quote.Cut(name)}'{Suggest.Closest(name, assets.GeneratorsOf(type))}; the generators are: {Suggest.List(assets.GeneratorsOf(type))}");
            }
            if (IsRecord(type))
                return ReadRecord(map, type, current, scope);
        }
        throw Fail(node, $"expected {Expected(type)}, found {Found(node)}");
    }

    object Generate(ContentAssets.Generator generator, YamlNode arguments)
    {
        // Arguments written alike (numbers compared by value, names in any order) reuse the first result.
        string key = generator.Name.ToLowerInvariant() + Canonical(arguments);
        return assets.Generate(key, () =>
        {
            var args = new ContentArgs(generator.Name, arguments, this);
            object? made;
            try
            {
                made = generator.Make(args);
            }
            catch (ContentValueException)
            {
                throw;
            }
            catch (Exception e)
            {
                throw Fail(arguments, $"the '{generator.Name}' generator failed: {Plain(e)}");
            }
            args.CheckAllRead();
            return made ?? throw Fail(arguments, $"the '{generator.Name}' generator made nothing");
        });
    }

    static string Canonical(YamlNode node) => node switch
    {
        YamlScalarNode s when double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) => d.ToString("R", CultureInfo.InvariantCulture),
        YamlScalarNode s => "'" + s.Value + "'",
        YamlSequenceNode seq => "[" + string.Join(",", seq.Children.Select(Canonical)) + "]",
        YamlMappingNode map => "{" + string.Join(",", map.Children
            .Select(p => Canonical(p.Key).ToLowerInvariant() + ":" + Canonical(p.Value))
            .Order(StringComparer.Ordinal)) + "}",
        _ => "",
    };

    static bool IsRecord(Type type) =>
        type.IsClass && !type.IsAbstract && type.IsDefined(typeof(SerializableAttribute), false)
        && !typeof(Delegate).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) != null;

    object ReadRecord(YamlMappingNode map, Type type, object? current, SceneObject? scope)
    {
        object record = current != null && current.GetType() == type ? current : Activator.CreateInstance(type)!;
        Each(map.Children, entry =>
        {
            string name = (entry.Key as YamlScalarNode)?.Value ?? "";
            Member member = members.Find(type, name, out string error) ?? throw Fail(entry.Key, error);
            Assign(member, record, Read(entry.Value, member.Type, member.Nullability, member.Get(record), scope), entry.Value);
        });
        return record;
    }

    /// <summary>Sets a member, turning a setter's refusal (a mass of 0, say) into a content error at <paramref name="node"/>.</summary>
    public static void Assign(Member member, object target, object? value, YamlNode node)
    {
        try
        {
            member.Set(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            throw Fail(node, $"{member.Name} cannot be {Found(node)}: {Plain(e.InnerException)}");
        }
    }

    /// <summary>An exception's message without the parameter details .NET appends to argument errors.</summary>
    static string Plain(Exception e)
    {
        string message = e.Message;
        int cut = message.IndexOf(" (Parameter '", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.');
    }

    object Reference(YamlNode node, string text, Type type, SceneObject? scope)
    {
        SceneObject target = FindObject(node, text, scope);
        if (type == typeof(SceneObject))
            return target;
        foreach (Component c in target.Components)
            if (type.IsInstanceOfType(c))
                return c;
        throw Fail(node, $"{target.PathName} has no {type.Name}; its components are: {Suggest.List(target.Components.Select(c => c.GetType().Name))}");
    }

    /// <summary>The object at "@Path/To/Object" under <paramref name="scope"/>; "@" alone is the scope itself.</summary>
    static SceneObject FindObject(YamlNode node, string text, SceneObject? scope)
    {
        if (!text.StartsWith('@'))
            throw Fail(node, $"expected a reference like \"@Path/To/Object\" (it starts with '@'), found '{Quote.Cut(text)}'");
        if (scope == null)
            throw Fail(node, "a reference to an object cannot be used here");
        SceneObject current = scope;
        foreach (string part in text[1..].Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = current.Children.FirstOrDefault(c => c.Name == part);
            if (next == null)
            {
                IEnumerable<string> names = current.Children.Select(c => c.Name);
                throw Fail(node, $"there is no object '{Quote.Cut(part)}' under {current.PathName}{Suggest.Closest(part, names)}; its children are: {Suggest.List(names)}");
            }
            current = next;
        }
        return current;
    }

    Callbacks ReadCallbacks(YamlNode node, SceneObject? scope)
    {
        var callbacks = new Callbacks();
        Each(Sequence(node, typeof(Callbacks)), item =>
        {
            if (item is not YamlMappingNode map)
                throw Fail(item, $"expected a call {{ target: \"@Object\", call: Method, arg: value }}, found {Found(item)}");
            YamlNode? target = null, component = null, call = null, arg = null;
            foreach ((YamlNode key, YamlNode value) in map.Children)
            {
                switch ((key as YamlScalarNode)?.Value)
                {
                    case "target": target = value; break;
                    case "component": component = value; break;
                    case "call": call = value; break;
                    case "arg": arg = value; break;
                    default:
                        string name = (key as YamlScalarNode)?.Value ?? "";
                        throw Fail(key, $"a call has no key '{Quote.Cut(name)}'{Suggest.Closest(name, ["target", "component", "call", "arg"])}; it has target, component, call and arg");
                }
            }
            if (target == null || call == null)
                throw Fail(item, "a call needs a target (\"@Object\") and a call (the method's name)");
            Bind(callbacks, map, FindObject(target, Text(target, typeof(SceneObject)), scope), component, call, arg, scope);
        });
        return callbacks;
    }

    void Bind(Callbacks callbacks, YamlMappingNode entry, SceneObject obj, YamlNode? componentNode, YamlNode callNode, YamlNode? argNode, SceneObject? scope)
    {
        object target = obj;
        if (componentNode != null)
        {
            string kindName = Text(componentNode, typeof(Component));
            Type kind = kinds.Find(kindName, false, out string error) ?? throw Fail(componentNode, error);
            target = obj.Components.FirstOrDefault(kind.IsInstanceOfType)
                ?? throw Fail(componentNode, $"{obj.PathName} has no {kind.Name}; its components are: {Suggest.List(obj.Components.Select(c => c.GetType().Name))}");
        }
        string methodName = Text(callNode, typeof(string));
        MethodInfo[] callable = [.. target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => !m.IsSpecialName && !m.IsGenericMethodDefinition && m.ReturnType == typeof(void)
                && m.DeclaringType != typeof(object) && m.GetParameters().Length <= 1
                && m.GetParameters().All(p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer))];
        MethodInfo[] named = [.. callable.Where(m => string.Equals(m.Name, methodName, StringComparison.OrdinalIgnoreCase))];
        string owner = target is SceneObject ? "an object" : target.GetType().Name;
        if (named.Length == 0)
        {
            IEnumerable<string> names = callable.Select(m => m.Name).Distinct().Order(StringComparer.Ordinal);
            throw Fail(callNode, $"{owner} has no method '{Quote.Cut(methodName)}'{Suggest.Closest(methodName, names)} that a call can use "
                + $"(public, returning nothing, at most one parameter); it has: {Suggest.List(names)}");
        }
        if (argNode == null)
        {
            MethodInfo method = named.FirstOrDefault(m => m.GetParameters().Length == 0)
                ?? throw Fail(entry, $"{named[0].Name} needs an argument (arg:) of type {named[0].GetParameters()[0].ParameterType.Name}");
            callbacks.Add((Action)Delegate.CreateDelegate(typeof(Action), target, method));
            return;
        }
        MethodInfo[] withParameter = [.. named.Where(m => m.GetParameters().Length == 1)];
        if (withParameter.Length == 0)
            throw Fail(argNode, $"{named[0].Name} takes no argument; remove arg:");
        ContentValueException? firstError = null;
        foreach (MethodInfo method in withParameter)
        {
            ParameterInfo parameter = method.GetParameters()[0];
            object? argument;
            try
            {
                argument = Read(argNode, parameter.ParameterType, new NullabilityInfoContext().Create(parameter), null, scope);
            }
            catch (ContentValueException e)
            {
                firstError ??= e;
                continue;
            }
            Delegate action = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(parameter.ParameterType), target, method);
            AddWithArgument.MakeGenericMethod(parameter.ParameterType).Invoke(callbacks, [action, argument]);
            return;
        }
        throw firstError!;
    }

    /// <summary>Reads every item, so that one wrong item does not hide the next; throws once with all the problems found.</summary>
    static void Each<T>(IEnumerable<T> items, Action<T> read)
    {
        List<Problem>? problems = null;
        foreach (T item in items)
        {
            try
            {
                read(item);
            }
            catch (ContentValueException e)
            {
                (problems ??= []).AddRange(e.Problems);
            }
        }
        if (problems != null)
            throw new ContentValueException(problems);
    }

    // ---- scalars and lists ----

    /// <summary>A plain empty value, "~" or "null": YAML's ways of writing nothing.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain, Value: null or "" or "~" or "null" or "Null" or "NULL" };

    static string Text(YamlNode node, Type type) =>
        node is YamlScalarNode s ? s.Value ?? "" : throw Fail(node, $"expected {Expected(type)}, found {Found(node)}");

    static IList<YamlNode> Sequence(YamlNode node, Type type) =>
        node is YamlSequenceNode s ? s.Children : throw Fail(node, $"expected {Expected(type)}, found {Found(node)}");

    static bool IsWholeNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(sbyte)
        || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort) || type == typeof(byte);

    static object WholeNumber(YamlNode node, Type type)
    {
        string text = Text(node, type);
        if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out decimal value))
            throw Fail(node, $"expected a whole number, found '{Quote.Cut(text)}'");
        if (value != decimal.Truncate(value))
            throw Fail(node, $"expected a whole number, found {text}");
        try
        {
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Fail(node, $"{text} is out of range for {Expected(type)}");
        }
    }

    static float Number(YamlNode node) => (float)Number(node, typeof(float));

    static double Number(YamlNode node, Type type)
    {
        string text = Text(node, type);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
            throw Fail(node, $"expected a number, found '{Quote.Cut(text)}'");
        bool fits = type == typeof(float) ? float.IsFinite((float)value) : double.IsFinite(value);
        return fits ? value : throw Fail(node, $"{text} is too large");
    }

    static float[] Numbers(YamlNode node, Type type, int min, int max)
    {
        IList<YamlNode> items = Sequence(node, type);
        if (items.Count < min || items.Count > max)
            throw Fail(node, $"expected {Expected(type)}, found a list of {items.Count}");
        return [.. items.Select(Number)];
    }

    static object EnumValue(YamlNode node, Type type)
    {
        string text = Text(node, type);
        foreach (string name in Enum.GetNames(type))
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                return Enum.Parse(type, name);
        throw Fail(node, $"'{Quote.Cut(text)}' is not a {type.Name}{Suggest.Closest(text, Enum.GetNames(type))}; expected {Expected(type)}");
    }

    static Color ColorValue(YamlNode node)
    {
        if (node is YamlScalarNode s)
            return Color.TryParseHex(s.Value ?? "", out Color c) ? c : throw Fail(node, $"expected {Expected(typeof(Color))}, found '{Quote.Cut(s.Value ?? "")}'");
        float[] v = Numbers(node, typeof(Color), 3, 4);
        return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1);
    }

    // ---- messages ----

    static ContentValueException Fail(YamlNode node, string message) => new(node, message);

    static string Expected(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string))
            return "a text";
        if (type == typeof(bool))
            return "true or false";
        if (IsWholeNumber(type))
            return type == typeof(int) ? "a whole number" : $"a whole number ({type.Name})";
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return "a number";
        if (type.IsEnum)
            return "one of " + Suggest.List(Enum.GetNames(type));
        if (type == typeof(System.Numerics.Vector2))
            return "a list of 2 numbers [x, y]";
        if (type == typeof(System.Numerics.Vector3))
            return "a list of 3 numbers [x, y, z]";
        if (type == typeof(System.Numerics.Vector4))
            return "a list of 4 numbers [x, y, z, w]";
        if (type == typeof(System.Numerics.Quaternion))
            return "a list of 3 angles in degrees [x, y, z]";
        if (type == typeof(Color))
            return "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] / [r, g, b, a] from 0 to 1";
        if (type == typeof(Keyframe))
            return "a key [time, value] or [time, value, in-slope, out-slope]";
        if (type == typeof(AnimationCurve))
            return "a list of keys [time, value] or [time, value, in-slope, out-slope]";
        if (type == typeof(Callbacks))
            return "a list of calls { target: \"@Object\", call: Method, arg: value }";
        if (type == typeof(SceneObject))
            return "a reference like \"@Path/To/Object\"";
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return $"a reference to a {type.Name}, like \"@Path/To/Object\"";
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            return "a list [ … ]";
        if (IsRecord(type))
            return $"a map of {type.Name} settings {{ name: value, … }}";
        return $"a {type.Name}";
    }

    public static string Found(YamlNode node) => node switch
    {
        _ when IsNull(node) => "nothing",
        YamlScalarNode s => $"'{Quote.Cut(s.Value ?? "")}'",
        YamlSequenceNode seq => $"a list of {seq.Children.Count}",
        YamlMappingNode map => $"a map ({Suggest.List(map.Children.Keys.Select(k => (k as YamlScalarNode)?.Value ?? "?"))})",
        _ => "something else",
    };
}

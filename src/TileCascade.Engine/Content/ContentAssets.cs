using YamlDotNet.RepresentationModel;

namespace TileCascade.Engine.Content;

/// <summary>
/// The assets content files may name: values registered under a name (materials, textures, sprites,
/// sounds, other templates, any reference type), and generators that make a value from arguments,
/// written <c>{ box: [8, 1, 20] }</c>. A generator is called once per distinct set of arguments and
/// its result reused, so that every renderer given the same mesh shares one instance.
/// </summary>
public sealed class ContentAssets
{
    readonly Dictionary<string, List<Named>> named = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, Generator> generators = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, object> generated = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="value"/> available under <paramref name="name"/> to fields of its type.</summary>
    public void Register<T>(string name, T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        Add(name, new Named(value.GetType(), new Lazy<object>(value)));
    }

    /// <summary>
    /// Makes a <typeparamref name="T"/> available under <paramref name="name"/> that <paramref name="make"/>
    /// makes the first time a file names it: an asset still being made elsewhere when the content
    /// starts to load, which the files that come first do not wait for.
    /// </summary>
    public void Register<T>(string name, Func<T> make) where T : class =>
        Add(name, new Named(typeof(T), new Lazy<object>(() => make() ?? throw new InvalidOperationException($"The {typeof(T).Name} '{name}' was made as nothing."))));

    void Add(string name, Named value)
    {
        if (!named.TryGetValue(name, out List<Named>? values))
            named[name] = values = [];
        if (values.Any(v => v.Type == value.Type))
            throw new ArgumentException($"A {value.Type.Name} named '{name}' is already registered.", nameof(name));
        values.Add(value);
    }

    /// <summary>Makes the generator <paramref name="generator"/> available to fields that take a <typeparamref name="T"/>.</summary>
    public void RegisterFactory<T>(string generator, Func<ContentArgs, T> make) where T : class
    {
        if (!generators.TryAdd(generator, new Generator(generator, typeof(T), make)))
            throw new ArgumentException($"A generator named '{generator}' is already registered.", nameof(generator));
    }

    internal object? Find(Type type, string name)
    {
        if (named.TryGetValue(name, out List<Named>? values))
            foreach (Named v in values)
                if (type.IsAssignableFrom(v.Type))
                    return v.Value.Value;
        return null;
    }

    internal IEnumerable<string> NamesOf(Type type) =>
        named.Where(p => p.Value.Any(v => type.IsAssignableFrom(v.Type))).Select(p => p.Key).Order(StringComparer.Ordinal);

    internal Generator? FindGenerator(string name, Type type) =>
        generators.TryGetValue(name, out Generator? g) && type.IsAssignableFrom(g.Makes) ? g : null;

    internal IEnumerable<string> GeneratorsOf(Type type) =>
        generators.Values.Where(g => type.IsAssignableFrom(g.Makes)).Select(g => g.Name).Order(StringComparer.Ordinal);

    /// <summary>True when a file can name or generate a <paramref name="type"/> at all.</summary>
    internal bool Knows(Type type) => NamesOf(type).Any() || GeneratorsOf(type).Any();

    /// <summary>The value generated before for the same arguments, else a new one (kept only when made without error).</summary>
    internal object Generate(string key, Func<object> make)
    {
        if (!generated.TryGetValue(key, out object? value))
            generated[key] = value = make();
        return value;
    }

    internal sealed record Generator(string Name, Type Makes, Func<ContentArgs, object> Make);

    /// <summary>A named asset: its type, and the asset itself or what makes it.</summary>
    sealed record Named(Type Type, Lazy<object> Value);
}

/// <summary>
/// The arguments of one generator use: the value after the generator's name, either a single value
/// (<c>{ box: [8, 1, 20] }</c>, read with <see cref="Value{T}"/>) or named ones
/// (<c>{ cylinder: { radius: 0.5, height: 1 } }</c>, read with <see cref="Get{T}(string)"/>).
/// A wrong argument stops the generator and is reported at its line in the file.
/// </summary>
public sealed class ContentArgs
{
    readonly ValueReader reader;
    readonly YamlNode node;
    readonly HashSet<string> asked = new(StringComparer.OrdinalIgnoreCase);

    internal ContentArgs(string generator, YamlNode node, ValueReader reader)
    {
        Generator = generator;
        this.node = node;
        this.reader = reader;
    }

    public string Generator { get; }

    /// <summary>The whole argument as a <typeparamref name="T"/>.</summary>
    public T Value<T>() => (T)reader.Read(node, typeof(T), null, null, null)!;

    /// <summary>A named argument that must be given.</summary>
    public T Get<T>(string name) =>
        Entry(name) is YamlNode value
            ? (T)reader.Read(value, typeof(T), null, null, null)!
            : throw new ContentValueException(node, $"the '{Generator}' generator needs the argument '{Quote.Cut(name)}'");

    /// <summary>A named argument, or <paramref name="fallback"/> when it is not given.</summary>
    public T Get<T>(string name, T fallback) =>
        Entry(name) is YamlNode value ? (T)reader.Read(value, typeof(T), null, null, null)! : fallback;

    YamlNode? Entry(string name)
    {
        if (node is not YamlMappingNode map)
            throw new ContentValueException(node, $"the '{Generator}' generator takes named arguments, as in {{ {Generator}: {{ {name}: … }} }}");
        asked.Add(name);
        foreach ((YamlNode key, YamlNode value) in map.Children)
            if (key is YamlScalarNode k && string.Equals(k.Value, name, StringComparison.OrdinalIgnoreCase))
                return value;
        return null;
    }

    /// <summary>Throws for a named argument the generator never asked for: a misspelt one would otherwise be ignored.</summary>
    internal void CheckAllRead()
    {
        if (node is not YamlMappingNode map || asked.Count == 0)
            return;
        foreach (YamlNode key in map.Children.Keys)
        {
            string name = (key as YamlScalarNode)?.Value ?? "";
            if (!asked.Contains(name))
                throw new ContentValueException(key, $"the '{Generator}' generator has no argument '{Quote.Cut(name)}'{Suggest.Closest(name, asked)}; it reads {Suggest.List(asked)}");
        }
    }
}

using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TileCascade.Engine.Content;

/// <summary>
/// Builds one template from its file and the parts it uses, collecting every error on the way.
/// Objects and components are made first; component settings are read once the whole tree stands,
/// so that a reference may point at an object written further down.
/// </summary>
internal sealed class TemplateBuilder(ContentLoader loader)
{
    /// <summary>More than this many errors in one file are counted, not listed: past the first few, most follow from those.</summary>
    const int MAX_ERRORS = 20;

    static readonly string[] TopKeys = ["name", "tags", "use", "layer", "active", "position", "rotation", "scale", "components", "objects"];
    static readonly string[] ChildKeys = ["name", "use", "layer", "active", "position", "rotation", "scale", "components", "children"];

    /// <summary>
    /// Every well-formed file's tree by its text, for the process: a game is built from the same files
    /// many times in one (the level report, the tests), and reading YAML is most of a build. Keyed by
    /// the text itself, so an edited file is read afresh; the trees are only ever read.
    /// </summary>
    static readonly ConcurrentDictionary<string, YamlMappingNode> Parsed = new(StringComparer.Ordinal);

    List<ContentError> errors = [];
    readonly List<Setting> settings = [];
    readonly Dictionary<string, ContentFile> files = [];
    // The files being built, outermost first, to refuse a part that uses itself.
    readonly List<ContentFile> useChain = [];
    // How deep in uses each object was made, or last updated. A child entry updates a same-named child
    // only if a part used deeper down made it, and takes it over: two entries of one file always make
    // or update two objects.
    readonly Dictionary<SceneObject, int> madeAtDepth = new(ReferenceEqualityComparer.Instance);
    // Where each tag of the template was written, for a tag the file must carry.
    readonly Dictionary<string, (ContentFile File, YamlNode Value)> tagPlaces = new(StringComparer.OrdinalIgnoreCase);
    int partDepth;

    /// <summary>The errors found, in the order of files, lines and columns.</summary>
    public IReadOnlyList<ContentError> Errors => errors;

    public int Omitted { get; private set; }

    /// <summary>One component setting, read after the tree is built; later ones (overrides) win.</summary>
    sealed record Setting(Component Component, Member Member, YamlNode Value, Scope Scope);

    /// <summary>The file a node is in and the object its references start from (its root, or the object using it as a part).</summary>
    sealed record Scope(ContentFile File, SceneObject Root);

    /// <summary>The template, or null when the file has errors (then in <see cref="Errors"/>).</summary>
    /// <param name="tag">A tag the file must carry with this value (ignoring case), as every file of a folder of one kind does.</param>
    public SceneObject? Build(string relativePath, (string Key, string Value)? tag = null) =>
        Build(Open(relativePath, null, null, null), relativePath, tag);

    /// <summary>The template of a file outside the content folder as well as in it, shown in messages as <paramref name="display"/>.</summary>
    /// <param name="text">The file's text as it is to be, in place of what the disk holds; null reads the disk.</param>
    public SceneObject? BuildFile(string fullPath, string display, (string Key, string Value)? tag = null, string? text = null)
    {
        if (text == null && !File.Exists(fullPath))
        {
            Report(display, 0, 0, null, "there is no such file");
            return null;
        }
        var file = new ContentFile(fullPath, display);
        files[fullPath] = file;
        try
        {
            Parse(file, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(display, 0, 0, null, $"the file cannot be read: {e.Message}");
            return null;
        }
        return Build(file, display, tag);
    }

    SceneObject? Build(ContentFile? file, string relativePath, (string Key, string Value)? tag)
    {
        if (file?.Root == null)
            return null;
        string name = NameOf(file) ?? Path.GetFileNameWithoutExtension(relativePath);
        var root = new SceneObject(name);
        var tags = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        useChain.Add(file);
        BuildObject(file.Root, root, new Scope(file, root), tags);
        useChain.Clear();
        if (tag is (string tagKey, string tagValue))
            CheckTag(file, root, tags, tagKey, tagValue);

        foreach (Setting s in settings)
        {
            try
            {
                object? value = loader.Reader.Read(s.Value, s.Member.Type, s.Member.Nullability, s.Member.Get(s.Component), s.Scope.Root);
                ValueReader.Assign(s.Member, s.Component, value, s.Value);
            }
            catch (ContentValueException e)
            {
                foreach (Problem p in e.Problems)
                    Report(s.Scope.File, p.Node, s.Component.Object, s.Component.GetType().Name, s.Member.Name, p.Message);
            }
        }
        if (errors.Count > 0)
        {
            errors = [.. errors.OrderBy(e => e.File, StringComparer.Ordinal).ThenBy(e => e.Line).ThenBy(e => e.Column)];
            return null;
        }
        root.AddComponent<TemplateInfo>().Set(file.Display, tags.AsReadOnly());
        return root;
    }

    /// <summary>Reads a file once per build; null (reported at <paramref name="at"/>, the use: of <paramref name="user"/>) when it is missing or outside the content folder.</summary>
    ContentFile? Open(string relativePath, ContentFile? from, YamlNode? at, SceneObject? user)
    {
        string? full = loader.FullPath(relativePath, out string display);
        if (full == null)
        {
            Report(from?.Display ?? display, at, user, "", user == null ? "" : "use", $"'{Quote.Cut(relativePath)}' is outside the content folder");
            return null;
        }
        if (files.TryGetValue(full, out ContentFile? known))
            return known;
        if (!File.Exists(full))
        {
            string? folder = Path.GetDirectoryName(full);
            string[] near = folder != null && Directory.Exists(folder)
                ? [.. Directory.GetFiles(folder, "*.yaml").Select(f => Path.GetFileName(f))]
                : [];
            Report(from?.Display ?? display, at, user, "", user == null ? "" : "use",
                $"there is no file '{Quote.Cut(display)}'{Suggest.Closest(Path.GetFileName(full), near)}");
            return null;
        }
        var file = new ContentFile(full, display);
        files[full] = file;
        Parse(file);
        return file;
    }

    /// <summary>Reads and parses a file into <see cref="Parsed"/> when it is well formed; anything else is left for its build to report.</summary>
    internal static void ReadAhead(ContentLoader loader, string fullPath)
    {
        try
        {
            new TemplateBuilder(loader).Parse(new ContentFile(fullPath, fullPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    void Parse(ContentFile file, string? text = null)
    {
        text ??= File.ReadAllText(file.FullPath);
        if (Parsed.TryGetValue(text, out YamlMappingNode? known))
        {
            file.Root = known;
            return;
        }
        var parser = new Parser(new StringReader(text));
        var stream = new YamlStream();
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            (long line, long column) = Place(e, text, parser);
            Report(file.Display, line, column, null, "YAML syntax error: " + Quote.Cut(e.Message.TrimEnd('.'), 200));
            return;
        }
        catch (InvalidOperationException)
        {
            // The parser gives up without a position on some unclosed brackets; its last token is the best place to point at.
            Mark at = parser.Current?.End ?? Mark.Empty;
            Report(file.Display, at.Line, at.Column, null, "YAML syntax error: the text cannot be read past this point (an unclosed '[' or '{'?)");
            return;
        }
        if (stream.Documents.Count == 0)
            Report(file.Display, 0, 0, null, "the file is empty");
        else if (stream.Documents.Count > 1)
            Report(file.Display, stream.Documents[1].RootNode.Start.Line, stream.Documents[1].RootNode.Start.Column, null,
                "the file holds several YAML documents (separated by '---'); a content file holds one");
        else if (stream.Documents[0].RootNode is not YamlMappingNode map)
            Report(file.Display, stream.Documents[0].RootNode.Start.Line, stream.Documents[0].RootNode.Start.Column, null,
                "the file must be a map of keys such as name:, components: and objects:");
        else
            Parsed[text] = file.Root = map;
    }

    /// <summary>
    /// Where a syntax error is. The YAML reader gives no place (1:1) for a tab in the indentation or
    /// an alias of no anchor, and the line before for some tabs: those are looked for in the text,
    /// a tab from the last place the reader got to, an alias anywhere.
    /// </summary>
    static (long Line, long Column) Place(YamlException e, string text, Parser parser)
    {
        bool placed = e.Start.Index > 0 || e.Start.Line > 1;
        Mark last = placed ? e.Start : parser.Current?.Start ?? Mark.Empty;
        Match found = Match.Empty;
        if (e is AnchorNotFoundException && Regex.Match(e.Message, "'(.*)'") is { Success: true } anchor)
            found = Regex.Match(text, @"\*" + Regex.Escape(anchor.Groups[1].Value) + @"(?![^\s,\[\]{}])");
        else if (e.Message.Contains("tab", StringComparison.Ordinal))
            found = new Regex(@"^ *(\t)", RegexOptions.Multiline).Match(text, LineStart(text, last.Line));
        if (!found.Success)
            return placed ? (e.Start.Line, e.Start.Column) : (last.Line, last.Column);
        int at = found.Groups.Count > 1 && found.Groups[1].Success ? found.Groups[1].Index : found.Index;
        int lineStart = text.LastIndexOf('\n', Math.Max(at - 1, 0)) + 1;
        return (text.AsSpan(0, at).Count('\n') + 1, at - lineStart + 1);
    }

    static int LineStart(string text, long line)
    {
        int at = 0;
        for (long i = 1; i < line && at >= 0; i++)
            at = text.IndexOf('\n', at) is int n and >= 0 ? n + 1 : -1;
        return Math.Max(at, 0);
    }

    string? NameOf(ContentFile file)
    {
        YamlNode? node = Get(file.Root!, "name");
        if (node is YamlScalarNode { Value.Length: > 0 } name)
            return name.Value;
        Report(file.Display, node ?? file.Root, null, "", "", "the file needs a name: (the name of its root object)");
        return null;
    }

    /// <summary>
    /// Applies one object's keys to <paramref name="obj"/>: first the part it uses, then its own
    /// keys over that. <paramref name="tags"/> is given for the top of a file whose tags count.
    /// </summary>
    void BuildObject(YamlMappingNode node, SceneObject obj, Scope scope, Dictionary<string, string>? tags)
    {
        bool top = node == scope.File.Root;
        string[] allowed = top ? TopKeys : ChildKeys;
        foreach (YamlNode key in node.Children.Keys)
        {
            string name = (key as YamlScalarNode)?.Value ?? "";
            if (allowed.Contains(name))
                continue;
            string hint = name == "children" && top ? "; the root's children go under objects:"
                : name == "objects" && !top ? "; an object's children go under children:"
                : name == "tags" ? "; tags: belongs at the top of a file"
                : Suggest.Closest(name, allowed);
            Report(scope.File, key, obj, "", "", $"unknown key '{Quote.Cut(name)}'{hint}; an object has {Suggest.List(allowed)}");
        }

        if (Get(node, "use") is YamlNode use)
            Use(use, obj, scope, tags);
        if (top && tags != null && Get(node, "tags") is YamlNode tagNode)
            ReadTags(tagNode, tags, scope, obj);
        if (Get(node, "layer") is YamlNode layer)
            ReadLayer(layer, obj, scope);
        if (Get(node, "active") is YamlNode active)
            ReadObjectValue(active, typeof(bool), obj, scope, "active", v => obj.SetActive((bool)v));
        if (Get(node, "position") is YamlNode position)
            ReadObjectValue(position, typeof(System.Numerics.Vector3), obj, scope, "position", v => obj.LocalPosition = (System.Numerics.Vector3)v);
        if (Get(node, "rotation") is YamlNode rotation)
            ReadObjectValue(rotation, typeof(System.Numerics.Vector3), obj, scope, "rotation", v => obj.LocalEulerAngles = (System.Numerics.Vector3)v);
        if (Get(node, "scale") is YamlNode scale)
            ReadObjectValue(scale, typeof(System.Numerics.Vector3), obj, scope, "scale", v => obj.LocalScale = (System.Numerics.Vector3)v);
        if (Get(node, "components") is YamlNode components)
            ReadComponents(components, obj, scope);
        if (Get(node, top ? "objects" : "children") is YamlNode children)
            ReadChildren(children, obj, scope);
    }

    /// <summary>
    /// Merges the part <paramref name="use"/> names into <paramref name="obj"/>, or each part of a list
    /// in turn, every one over those before it: a later part's components and children update an
    /// earlier part's, as the object's own keys then update them all.
    /// </summary>
    void Use(YamlNode use, SceneObject obj, Scope scope, Dictionary<string, string>? tags)
    {
        if (use is not YamlSequenceNode { Children.Count: > 0 } list)
        {
            UsePart(use, obj, scope, tags);
            return;
        }
        // An earlier part is merged as if used from deeper down, so that a later one's children
        // update its children (see ReadChildren).
        int depth = partDepth;
        for (int i = 0; i < list.Children.Count; i++)
        {
            partDepth = depth + list.Children.Count - 1 - i;
            UsePart(list.Children[i], obj, scope, tags);
        }
        partDepth = depth;
    }

    void UsePart(YamlNode use, SceneObject obj, Scope scope, Dictionary<string, string>? tags)
    {
        if (use is not YamlScalarNode { Value.Length: > 0 } path)
        {
            Report(scope.File, use, obj, "", "use", $"expected the path of a part file, or a list of them, found {ValueReader.Found(use)}");
            return;
        }
        ContentFile? part = Open(path.Value!, scope.File, use, obj);
        if (part == null)
            return;
        if (useChain.Contains(part))
        {
            string chain = string.Join(" → ", useChain.SkipWhile(f => f != part).Select(f => f.Display).Append(part.Display));
            Report(scope.File, use, obj, "", "use", $"circular use: {chain}");
            return;
        }
        if (part.Root == null)
            return;
        if (obj.Name.Length == 0)
            obj.Name = NameOf(part) ?? "";
        useChain.Add(part);
        partDepth++;
        BuildObject(part.Root, obj, new Scope(part, obj), tags);
        partDepth--;
        useChain.RemoveAt(useChain.Count - 1);
    }

    void ReadTags(YamlNode node, Dictionary<string, string> tags, Scope scope, SceneObject obj)
    {
        if (node is not YamlMappingNode map)
        {
            Report(scope.File, node, obj, "", "tags", $"expected a map of tags {{ kind: Pre, … }}, found {ValueReader.Found(node)}");
            return;
        }
        foreach ((YamlNode key, YamlNode value) in map.Children)
        {
            if (key is YamlScalarNode k && value is YamlScalarNode v)
            {
                tags[k.Value ?? ""] = v.Value ?? "";
                tagPlaces[k.Value ?? ""] = (scope.File, v);
            }
            else
                Report(scope.File, value, obj, "", "tags", $"a tag is a name and a single value, found {ValueReader.Found(value)}");
        }
    }

    void CheckTag(ContentFile file, SceneObject root, Dictionary<string, string> tags, string key, string value)
    {
        if (!tags.TryGetValue(key, out string? found))
            Report(file, Get(file.Root!, "tags") ?? file.Root, root, "", "tags", $"the file needs the tag {key}: {value}, as every file in its folder has");
        else if (!string.Equals(found, value, StringComparison.OrdinalIgnoreCase))
            Report(tagPlaces[key].File, tagPlaces[key].Value, root, "", "tags", $"{key}: {Quote.Cut(found)} does not match its folder, whose files are {key}: {value}");
    }

    void ReadLayer(YamlNode node, SceneObject obj, Scope scope)
    {
        string text = (node as YamlScalarNode)?.Value ?? "";
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            if (number is >= 0 and <= 31)
                obj.Layer = number;
            else
                Report(scope.File, node, obj, "", "layer", $"a layer number is 0 to 31, found {number}");
            return;
        }
        ContentAssets assets = loader.Assets;
        for (int i = 0; i < 32; i++)
        {
            if (assets.LayerName(i).Length > 0 && string.Equals(assets.LayerName(i), text, StringComparison.OrdinalIgnoreCase))
            {
                obj.Layer = i;
                return;
            }
        }
        IEnumerable<string> names = Enumerable.Range(0, 32).Where(i => assets.LayerName(i).Length > 0).Select(i => $"{assets.LayerName(i)} ({i})");
        Report(scope.File, node, obj, "", "layer",
            $"there is no layer '{Quote.Cut(text)}'{Suggest.Closest(text, Enumerable.Range(0, 32).Select(assets.LayerName).Where(n => n.Length > 0))}; "
            + $"a layer is a number 0 to 31 or one of {Suggest.List(names, "no names (none is registered)")}");
    }

    void ReadObjectValue(YamlNode node, Type type, SceneObject obj, Scope scope, string key, Action<object> apply)
    {
        try
        {
            apply(loader.Reader.Read(node, type, null, null, null)!);
        }
        catch (ContentValueException e)
        {
            foreach (Problem p in e.Problems)
                Report(scope.File, p.Node, obj, "", key, p.Message);
        }
    }

    /// <summary>
    /// A map of kind → settings gives one component per kind, updating one the object already has
    /// from a part; a list of such single-entry maps adds one component per entry.
    /// </summary>
    void ReadComponents(YamlNode node, SceneObject obj, Scope scope)
    {
        if (node is YamlMappingNode map)
        {
            foreach ((YamlNode key, YamlNode value) in map.Children)
                ReadComponent(key, value, obj, scope, update: true);
        }
        else if (node is YamlSequenceNode list)
        {
            foreach (YamlNode item in list.Children)
            {
                if (item is YamlMappingNode { Children.Count: 1 } entry)
                    ReadComponent(entry.Children.Keys.First(), entry.Children.Values.First(), obj, scope, update: false);
                else
                    Report(scope.File, item, obj, "", "components", $"each entry of a components list is one Kind: {{ settings }}, found {ValueReader.Found(item)}");
            }
        }
        else
        {
            Report(scope.File, node, obj, "", "components", $"expected a map Kind: {{ settings }} (or a list of them), found {ValueReader.Found(node)}");
        }
    }

    void ReadComponent(YamlNode key, YamlNode value, SceneObject obj, Scope scope, bool update)
    {
        string kindName = (key as YamlScalarNode)?.Value ?? "";
        Type? kind = loader.Kinds.Find(kindName, true, out string error);
        if (kind == null)
        {
            Report(scope.File, key, obj, kindName, "", error);
            return;
        }
        if (value is not YamlMappingNode && !ValueReader.IsNull(value))
        {
            Report(scope.File, value, obj, kind.Name, "", $"expected a map of {kind.Name} settings {{ name: value, … }}, found {ValueReader.Found(value)}");
            return;
        }
        Component? component = update ? obj.Components.FirstOrDefault(c => c.GetType() == kind) : null;
        if (component == null)
        {
            try
            {
                component = obj.AddComponent(kind);
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                Report(scope.File, key, obj, kind.Name, "", $"{kind.Name} could not be made: {e.InnerException.Message}");
                return;
            }
        }
        if (value is not YamlMappingNode members)
            return;
        foreach ((YamlNode memberKey, YamlNode memberValue) in members.Children)
        {
            string memberName = (memberKey as YamlScalarNode)?.Value ?? "";
            Member? member = loader.Members.Find(kind, memberName, out string memberError);
            if (member == null)
                Report(scope.File, memberKey, obj, kind.Name, memberName, memberError);
            else
                settings.Add(new Setting(component, member, memberValue, scope));
        }
    }

    void ReadChildren(YamlNode node, SceneObject parent, Scope scope)
    {
        if (node is not YamlSequenceNode list)
        {
            Report(scope.File, node, parent, "", "", $"expected a list of objects (- name: …), found {ValueReader.Found(node)}");
            return;
        }
        foreach (YamlNode item in list.Children)
        {
            if (item is not YamlMappingNode map)
            {
                Report(scope.File, item, parent, "", "", $"expected an object (name: …, components: …), found {ValueReader.Found(item)}");
                continue;
            }
            YamlNode? nameNode = Get(map, "name");
            string? name = (nameNode as YamlScalarNode)?.Value;
            SceneObject? child = name == null ? null : parent.Children.FirstOrDefault(c => c.Name == name && madeAtDepth[c] > partDepth);
            if (child == null)
            {
                child = new SceneObject(name ?? "");
                child.SetParent(parent, worldPositionStays: false);
            }
            madeAtDepth[child] = partDepth;
            BuildObject(map, child, scope, null);
            if (child.Name.Length == 0)
            {
                Report(scope.File, nameNode ?? map, parent, "", "", "an object needs a name: (or a use: whose part has one)");
                child.Name = "?";
            }
        }
    }

    // ---- helpers ----

    static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach ((YamlNode k, YamlNode v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key)
                return v;
        return null;
    }

    void Report(ContentFile file, YamlNode? at, SceneObject? obj, string component, string member, string message) =>
        Report(file.Display, at, obj, component, member, message);

    void Report(string file, YamlNode? at, SceneObject? obj, string component, string member, string message) =>
        Add(new ContentError(file, (int)(at?.Start.Line ?? 0), (int)(at?.Start.Column ?? 0), obj?.PathName ?? "", component, member, message));

    void Report(string file, long line, long column, SceneObject? obj, string message) =>
        Add(new ContentError(file, (int)line, (int)column, obj?.PathName ?? "", "", "", message));

    void Add(ContentError error)
    {
        if (errors.Count < MAX_ERRORS)
            errors.Add(error);
        else
            Omitted++;
    }
}

/// <summary>A content file as read once during a build; <see cref="Root"/> is null when it could not be read.</summary>
internal sealed class ContentFile(string fullPath, string display)
{
    public string FullPath { get; } = fullPath;

    /// <summary>The path relative to the content root, with '/' separators, as messages show it.</summary>
    public string Display { get; } = display;

    public YamlMappingNode? Root { get; set; }
}

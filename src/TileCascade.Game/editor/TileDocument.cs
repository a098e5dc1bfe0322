using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TileCascade.Editor;

/// <summary>
/// A tile's file as its tree of keys: what the editor changes and writes back. Only the keys an edit
/// touches change; everything else (settings written by hand, parts' overrides) is written back as it
/// was read, so a tile saved without changes is the same tile.
/// </summary>
public sealed class TileDocument
{
    TileDocument(YamlMappingNode root) => Root = root;

    public YamlMappingNode Root { get; }

    /// <summary>Reads a tile's text; an empty text is a new tile named <paramref name="name"/>.</summary>
    /// <exception cref="YamlException">The text is not YAML.</exception>
    /// <exception cref="FormatException">The text is YAML but not a map of keys.</exception>
    public static TileDocument Parse(string text, string name)
    {
        var stream = new YamlStream();
        stream.Load(new StringReader(text));
        if (stream.Documents.Count == 0)
        {
            var root = new YamlMappingNode { { "name", name } };
            return new TileDocument(root);
        }
        return stream.Documents[0].RootNode is YamlMappingNode map
            ? new TileDocument(map)
            : throw new FormatException("a tile's file is a map of keys such as name:, tags: and objects:");
    }

    public string Text => TileYaml.Write(Root);

    public TileDocument Copy() => Parse(Text, "");

    public string Name => (Get(Root, "name") as YamlScalarNode)?.Value ?? "";

    /// <summary>The root's children, one entry each, in order: entry i is the template's child i.</summary>
    public IList<YamlNode> Objects
    {
        get
        {
            if (Get(Root, "objects") is not YamlSequenceNode list)
                Set(Root, "objects", list = new YamlSequenceNode());
            return list.Children;
        }
    }

    public string? Tag(string key) => Get(Root, "tags") is YamlMappingNode tags ? (Get(tags, key) as YamlScalarNode)?.Value : null;

    /// <summary>Sets a tag, after the name (a new tags map keeps to one line, as the files write it); a note is written in quotes.</summary>
    public void SetTag(string key, string value)
    {
        if (Get(Root, "tags") is not YamlMappingNode tags)
        {
            tags = new YamlMappingNode();
            // The tags come second in every file, after the name.
            var rest = Root.Children.Where(c => ((YamlScalarNode)c.Key).Value != "name").ToList();
            foreach (var entry in rest)
                Root.Children.Remove(entry.Key);
            Root.Add("tags", tags);
            foreach (var entry in rest)
                Root.Add(entry.Key, entry.Value);
        }
        var node = new YamlScalarNode(value) { Style = key == "note" ? ScalarStyle.DoubleQuoted : ScalarStyle.Plain };
        Set(tags, key, node);
    }

    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach ((YamlNode k, YamlNode v) in map.Children)
            if (k is YamlScalarNode s && s.Value == key)
                return v;
        return null;
    }

    /// <summary>Sets a key in place where it is written, or adds it at the end.</summary>
    public static void Set(YamlMappingNode map, string key, YamlNode value)
    {
        foreach (YamlNode k in map.Children.Keys)
        {
            if (k is YamlScalarNode s && s.Value == key)
            {
                map.Children[k] = value;
                return;
            }
        }
        map.Add(key, value);
    }

    public static void Remove(YamlMappingNode map, string key)
    {
        foreach (YamlNode k in map.Children.Keys)
        {
            if (k is YamlScalarNode s && s.Value == key)
            {
                map.Children.Remove(k);
                return;
            }
        }
    }

    /// <summary>A vector as the files write one, [x, y, z].</summary>
    public static YamlSequenceNode Vector(Vector3 v)
    {
        var node = new YamlSequenceNode(new YamlScalarNode(TileYaml.Number(v.X)), new YamlScalarNode(TileYaml.Number(v.Y)), new YamlScalarNode(TileYaml.Number(v.Z)))
        {
            Style = YamlDotNet.Core.Events.SequenceStyle.Flow,
        };
        return node;
    }
}

using System.Globalization;
using System.Text;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace TileCascade.Editor;

/// <summary>
/// Writes a content file's tree in the form the hand-written files have: block keys at the top,
/// each object on one line in braces where it fits, broken into block keys where it does not, and
/// numbers, vectors and lists of them always on one line. Comments are not in the tree, so they are not written.
/// </summary>
public static class TileYaml
{
    /// <summary>The width an object or setting is kept to on one line, where it can be.</summary>
    public const int WIDTH = 160;

    public static string Write(YamlMappingNode root)
    {
        var text = new StringBuilder();
        foreach ((YamlNode key, YamlNode value) in root.Children)
            BlockEntry(text, 0, Scalar((YamlScalarNode)key, flow: false), value);
        return text.ToString();
    }

    /// <summary>A number as the files write one: no more places than a thousandth, and no "-0".</summary>
    public static string Number(float value)
    {
        string text = MathF.Round(value, 3).ToString("0.###", CultureInfo.InvariantCulture);
        return text == "-0" ? "0" : text;
    }

    /// <summary>"key: value" at <paramref name="indent"/>, the value on the same line where it fits, else below.</summary>
    static void BlockEntry(StringBuilder text, int indent, string key, YamlNode value)
    {
        text.Append(' ', indent).Append(key).Append(':');
        if (IsEmpty(value))
        {
            text.Append('\n');
            return;
        }
        // A list of objects (or of calls, states …) is one a line, as the files write them.
        string? flow = value is YamlSequenceNode { Children: var items } && items.Any(i => i is YamlMappingNode) ? null : Flow(value);
        if (flow != null && (AlwaysFlow(value) || indent + key.Length + 2 + flow.Length <= WIDTH))
        {
            text.Append(' ').Append(flow).Append('\n');
            return;
        }
        text.Append('\n');
        Block(text, indent + 2, value);
    }

    /// <summary>A map's keys or a list's items as block lines at <paramref name="indent"/>.</summary>
    static void Block(StringBuilder text, int indent, YamlNode node)
    {
        if (node is YamlMappingNode map)
        {
            foreach ((YamlNode key, YamlNode value) in map.Children)
                BlockEntry(text, indent, Scalar((YamlScalarNode)key, flow: false), value);
            return;
        }
        foreach (YamlNode item in ((YamlSequenceNode)node).Children)
        {
            string? flow = Flow(item);
            if (flow != null && indent + 2 + flow.Length <= WIDTH)
            {
                text.Append(' ', indent).Append("- ").Append(flow).Append('\n');
                continue;
            }
            if (item is not YamlMappingNode itemMap)
            {
                text.Append(' ', indent).Append("- ").Append(flow).Append('\n');
                continue;
            }
            // The item's first key on the dash's line, the rest under it.
            var lines = new StringBuilder();
            Block(lines, indent + 2, itemMap);
            text.Append(' ', indent).Append("- ").Append(lines.ToString(indent + 2, lines.Length - indent - 2));
        }
    }

    /// <summary>The node on one line, or null when it cannot be written so (an empty value inside braces but last).</summary>
    static string? Flow(YamlNode node)
    {
        switch (node)
        {
            case YamlScalarNode scalar:
                return Scalar(scalar, flow: true);
            case YamlSequenceNode list:
                var items = new List<string>();
                foreach (YamlNode item in list.Children)
                {
                    if (Flow(item) is not string f)
                        return null;
                    items.Add(f);
                }
                return "[" + string.Join(", ", items) + "]";
            default:
                var map = (YamlMappingNode)node;
                var entries = new List<string>();
                int i = 0;
                foreach ((YamlNode key, YamlNode value) in map.Children)
                {
                    string k = Scalar((YamlScalarNode)key, flow: true);
                    i++;
                    if (IsEmpty(value))
                    {
                        // "{ Kind: }" reads as an empty setting only where nothing follows it.
                        if (i < map.Children.Count)
                            return null;
                        entries.Add(k + ":");
                        continue;
                    }
                    if (Flow(value) is not string v)
                        return null;
                    entries.Add(k + ": " + v);
                }
                return entries.Count == 0 ? "{}" : "{ " + string.Join(", ", entries) + " }";
        }
    }

    /// <summary>Lists of numbers and of such lists (vectors, ways, curves) stay on one line, however long.</summary>
    // A scalar has no block form, however long (a tile's note, say).
    static bool AlwaysFlow(YamlNode node) =>
        node is YamlScalarNode || node is YamlSequenceNode list && list.Children.All(c => c is YamlScalarNode || AlwaysFlow(c));

    static bool IsEmpty(YamlNode node) => node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any, Value: null or "" };

    static string Scalar(YamlScalarNode node, bool flow)
    {
        string value = node.Value ?? "";
        bool quoted = node.Style is ScalarStyle.DoubleQuoted or ScalarStyle.SingleQuoted or ScalarStyle.Literal or ScalarStyle.Folded;
        return quoted || !Plain(value, flow) ? Quoted(value) : value;
    }

    /// <summary>Whether the text reads back as itself unquoted: no indicator at its start, no comment or key inside, nothing a brace list would split at.</summary>
    static bool Plain(string value, bool flow)
    {
        if (value.Length == 0 || value != value.Trim() || "-?:,[]{}#&*!|>'\"%@`".Contains(value[0], StringComparison.Ordinal))
            return value.Length > 0 && value[0] == '-' && value.Length > 1 && value[1] != ' ' && Plain(value[1..], flow);
        if (value.Contains(": ", StringComparison.Ordinal) || value.Contains(" #", StringComparison.Ordinal) || value.EndsWith(':') || value.Contains('\n'))
            return false;
        return !flow || value.IndexOfAny([',', '[', ']', '{', '}']) < 0;
    }

    static string Quoted(string value)
    {
        var text = new StringBuilder("\"");
        foreach (char c in value)
        {
            text.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                '\n' => "\\n",
                '\t' => "\\t",
                _ => c < ' ' ? $"\\x{(int)c:x2}" : c.ToString(),
            });
        }
        return text.Append('"').ToString();
    }
}

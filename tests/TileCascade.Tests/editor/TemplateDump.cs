/*
 * Turns a scene object tree into text with one line per object, component and setting, so that two
 * trees can be compared as strings and their first differing line shown. Of starts the walk,
 * Object writes a node and then its children in order, and Value formats what each member holds.
 * The member table decides which settings of a component appear.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using TileCascade.Engine.Content;

namespace TileCascade.Tests.Editor;

/// <summary>A template written out object by object, setting by setting (what a copy of it carries), so that two templates built from different text can be compared.</summary>
static class TemplateDump
{
    static readonly MemberTable Members = new();

    public static string Of(SceneObject root)
    {
        var text = new StringBuilder();
        Object(text, root, root);
        return text.ToString();
    }

    static void Object(StringBuilder text, SceneObject obj, SceneObject root)
    {
        text.Append(obj.PathName).Append(" layer=").Append(obj.Layer).Append(" active=").Append(obj.ActiveSelf)
            .Append(" p=").Append(obj.LocalPosition).Append(" r=").Append(obj.LocalRotation).Append(" s=").Append(obj.LocalScale).Append('\n');
        foreach (Component c in obj.Components)
        {
            // Tags are sorted by key so that the order they were written in does not count as a
            // difference.
            if (c is TemplateInfo info)
            {
                // The file it came from differs by where the copy lies; its tags must not.
                text.Append("  tags ").Append(string.Join(", ", info.Tags.OrderBy(t => t.Key).Select(t => $"{t.Key}={t.Value}"))).Append('\n');
                continue;
            }
            text.Append("  ").Append(c.GetType().Name).Append('\n');
            foreach (Member m in Members.Of(c.GetType()))
                text.Append("    ").Append(m.Name).Append('=').Append(Value(m.Get(c), 0)).Append('\n');
        }
        foreach (SceneObject child in obj.Children)
            Object(text, child, root);
    }

    /// <summary>
    /// The order of the arms matters: a string is also an IEnumerable and must be caught before the
    /// list arm. Objects and components are written as a path, not opened up, so a reference back
    /// up the tree cannot loop. Lists and plain classes are opened only while depth is below 6,
    /// which ends any other cycle; at depth 6 a value falls through to ToString. Numbers use the
    /// invariant culture, so the machine's language does not change the text.
    /// </summary>
    static string Value(object? value, int depth) => value switch
    {
        null => "null",
        string s => '"' + s + '"',
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f when value.GetType().IsPrimitive || value is Enum or Vector2 or Vector3 or Vector4 or Quaternion or Color => f.ToString(null, CultureInfo.InvariantCulture),
        bool b => b.ToString(),
        SceneObject o => "@" + o.PathName,
        Component c => "@" + c.Object.PathName + ":" + c.GetType().Name,
        Material m => "material " + m.Name,
        Mesh m => $"mesh {m.Name} {m.Vertices.Length} {string.Join(' ', m.Vertices.Take(8))}",
        Delegate d => "delegate " + d.Method.Name,
        IEnumerable list when depth < 6 => "[" + string.Join(", ", list.Cast<object?>().Select(v => Value(v, depth + 1))) + "]",
        _ when depth < 6 && value.GetType().IsClass && Members.Of(value.GetType()).Count > 0 =>
            "{" + string.Join(", ", Members.Of(value.GetType()).Select(m => m.Name + ": " + Value(m.Get(value), depth + 1))) + "}",
        _ => value.ToString() ?? "",
    };
}

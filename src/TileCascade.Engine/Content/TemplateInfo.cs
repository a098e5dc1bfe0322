namespace TileCascade.Engine.Content;

/// <summary>
/// Put by the loader on the root of every template it builds: the file it came from and the file's
/// free <c>tags</c> (a tile's kind, notes). Copies of the template carry it, so the game can ask a
/// placed tile what it is.
/// </summary>
public sealed class TemplateInfo : Component
{
    static readonly IReadOnlyDictionary<string, string> NoTags = System.Collections.ObjectModel.ReadOnlyDictionary<string, string>.Empty;

    /// <summary>The file, relative to the content root, with '/' separators.</summary>
    public string Source { get; private set; } = "";

    /// <summary>The file's tags, keys compared ignoring case.</summary>
    public IReadOnlyDictionary<string, string> Tags { get; private set; } = NoTags;

    internal void Set(string source, IReadOnlyDictionary<string, string> tags)
    {
        Source = source;
        Tags = tags;
    }

    // Neither is a public read-write setting, so the ordinary copy would leave them out; the tags
    // are never changed after loading and can be shared.
    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var info = (TemplateInfo)source;
        Set(info.Source, info.Tags);
    }
}

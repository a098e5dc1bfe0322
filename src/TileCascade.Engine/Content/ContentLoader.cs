using System.Reflection;

namespace TileCascade.Engine.Content;

/// <summary>
/// Builds object templates from the YAML files under a content folder. Component kinds are found by
/// name in the given assemblies; materials, meshes and other assets come from the given registry.
/// A file with mistakes stops the load with a <see cref="ContentException"/> listing all of them,
/// each with its file, line, object, component and setting.
/// </summary>
/// <remarks>
/// A template is a root <see cref="SceneObject"/> in no scene, carrying a <see cref="TemplateInfo"/>
/// with the file's tags; copy it into a scene with <see cref="Scene.Instantiate(SceneObject, SceneObject?)"/>.
/// </remarks>
public sealed class ContentLoader
{
    const string EXTENSION = ".yaml";

    public ContentLoader(string contentRoot, ContentAssets assets, params Assembly[] componentAssemblies)
    {
        Root = Path.GetFullPath(contentRoot);
        Kinds = new KindTable(componentAssemblies);
        Members = new MemberTable();
        Assets = assets;
        Reader = new ValueReader(assets, Kinds, Members);
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    internal KindTable Kinds { get; }

    internal MemberTable Members { get; }

    internal ValueReader Reader { get; }

    internal ContentAssets Assets { get; }

    /// <summary>Builds the template of one file, e.g. "tiles/pre/ramp.yaml".</summary>
    public SceneObject LoadTemplate(string relativePath)
    {
        var builder = new TemplateBuilder(this);
        return builder.Build(relativePath) ?? throw new ContentException(builder.Errors, builder.Omitted);
    }

    /// <summary>
    /// Builds the template of a file that may lie anywhere on disk (a draft being made), named in
    /// messages by <paramref name="path"/> as given; the parts it uses are the content folder's.
    /// </summary>
    /// <param name="tag">A tag the file must carry with this value, as in <see cref="LoadFolder"/>.</param>
    public SceneObject LoadFile(string path, (string Key, string Value)? tag = null)
    {
        var builder = new TemplateBuilder(this);
        return builder.BuildFile(Path.GetFullPath(path), path, tag) ?? throw new ContentException(builder.Errors, builder.Omitted);
    }

    /// <summary>Builds the template of <paramref name="text"/>, as if it were the file at <paramref name="path"/> (a file being edited, not yet saved).</summary>
    public SceneObject LoadText(string text, string path)
    {
        var builder = new TemplateBuilder(this);
        return builder.BuildFile(Path.GetFullPath(path), path, null, text) ?? throw new ContentException(builder.Errors, builder.Omitted);
    }

    /// <summary>
    /// Builds the template of every .yaml file directly in a folder, in the order of their file names
    /// (ordinal, the same on every machine). Errors of all the files are reported together.
    /// </summary>
    /// <param name="tag">A tag every file of the folder carries with this value (its kind, say); a file without it, or with another value, is an error.</param>
    public IReadOnlyList<SceneObject> LoadFolder(string relativeFolder, (string Key, string Value)? tag = null)
    {
        var templates = new List<SceneObject>();
        var errors = new List<ContentError>();
        int omitted = 0;
        foreach (string file in Files(relativeFolder, SearchOption.TopDirectoryOnly, errors))
        {
            var builder = new TemplateBuilder(this);
            SceneObject? template = builder.Build(file, tag);
            if (template != null)
                templates.Add(template);
            errors.AddRange(builder.Errors);
            omitted += builder.Omitted;
        }
        return errors.Count > 0 ? throw new ContentException(errors, omitted) : templates;
    }

    /// <summary>Loads every .yaml file in a folder and below it (the whole content by default) and returns all their errors; empty when all are sound.</summary>
    public IReadOnlyList<ContentError> Validate(string relativeFolder = "")
    {
        var errors = new List<ContentError>();
        foreach (string file in Files(relativeFolder, SearchOption.AllDirectories, errors))
        {
            var builder = new TemplateBuilder(this);
            builder.Build(file);
            errors.AddRange(builder.Errors);
        }
        return errors;
    }

    /// <summary>
    /// Reads every file of the content, on all cores, so that the loads that follow find them read.
    /// A file that cannot be read is left for its load, which says what is wrong with it.
    /// </summary>
    public void ReadAhead()
    {
        if (Directory.Exists(Root))
            Parallel.ForEach(Directory.EnumerateFiles(Root, "*" + EXTENSION, SearchOption.AllDirectories), path => TemplateBuilder.ReadAhead(this, path));
    }

    IEnumerable<string> Files(string relativeFolder, SearchOption depth, List<ContentError> errors)
    {
        string? folder = FullPath(relativeFolder, out string display);
        if (folder == null || !Directory.Exists(folder))
        {
            errors.Add(new ContentError(display, 0, 0, "", "", "", folder == null ? "the folder is outside the content folder" : "there is no such folder"));
            return [];
        }
        return Directory.EnumerateFiles(folder, "*" + EXTENSION, depth)
            .Where(f => f.EndsWith(EXTENSION, StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>The full path of a path relative to the content root, or null when it leads outside; <paramref name="display"/> is the path as messages show it.</summary>
    internal string? FullPath(string relativePath, out string display)
    {
        string full = Path.GetFullPath(Path.Combine(Root, relativePath));
        string relative = Path.GetRelativePath(Root, full);
        display = relative.Replace('\\', '/');
        if (display == ".")
            display = "./";
        bool outside = relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative);
        return outside ? null : full;
    }
}

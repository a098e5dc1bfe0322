using System.Text;

namespace TileCascade.Engine.Content;

/// <summary>
/// One mistake in a content file: where it is (the file relative to the content root, the line and
/// column, both from 1, or 0 when the whole file is meant), the object's path in the template, the
/// component kind and its member being set (or no kind and an object key such as "position"; empty
/// when neither applies), and what is wrong.
/// </summary>
public sealed record ContentError(string File, int Line, int Column, string Object, string Component, string Member, string Message)
{
    /// <summary>"file:line:column: object, Component.member: message" (or "object, key" for an object's own keys), the form editors turn into a link.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(File);
        if (Line > 0)
            text.Append(':').Append(Line).Append(':').Append(Column);
        text.Append(": ");
        if (Object.Length > 0)
        {
            text.Append(Object);
            if (Component.Length > 0)
                text.Append(", ").Append(Component).Append(Member.Length > 0 ? "." + Member : "");
            else if (Member.Length > 0)
                text.Append(", ").Append(Member);
            text.Append(": ");
        }
        return text.Append(Message).ToString();
    }
}

/// <summary>A load stopped by bad content files; the message lists every error found, one a line.</summary>
public sealed class ContentException : Exception
{
    /// <summary>Several loads' errors gathered into one report.</summary>
    public ContentException(IReadOnlyList<ContentError> errors, int omitted = 0)
        : base(Describe(errors, omitted))
    {
        Errors = errors;
        Omitted = omitted;
    }

    public IReadOnlyList<ContentError> Errors { get; }

    /// <summary>Errors found past the per-file limit and left out of <see cref="Errors"/>.</summary>
    public int Omitted { get; }

    static string Describe(IReadOnlyList<ContentError> errors, int omitted)
    {
        int total = errors.Count + omitted;
        int files = errors.Select(e => e.File).Distinct().Count();
        var text = new StringBuilder();
        text.Append(total == 1 ? "1 content error" : $"{total} content errors");
        text.Append(files == 1 ? $" in {errors[0].File}:" : $" in {files} files:");
        foreach (ContentError e in errors)
            text.Append("\n  ").Append(e);
        if (omitted > 0)
            text.Append("\n  … and ").Append(omitted).Append(" more");
        return text.ToString();
    }
}

namespace TileCascade.Engine.Storage;

/// <summary>Whole-file writes that a crash cannot leave half done: a temporary file, flushed to the disk, renamed over the old one, the directory flushed.</summary>
public static class AtomicFile
{
    /// <exception cref="IOException">The file could not be written; the old one is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The file could not be written; the old one is untouched.</exception>
    public static void Write(string path, byte[] bytes)
    {
        string temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            // Without this the rename can reach the disk before the data and a power cut leaves an empty file.
            stream.Flush(true);
        }
        File.Move(temporary, path, true);
        DirectorySync.Flush(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Moves an unreadable file aside to "NAME.corrupt-DATE", never over another file; returns the new name, or null when it could not be moved.</summary>
    public static string? MoveAside(string path)
    {
        string stem = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        string target = stem;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{stem}-{n}";
        try
        {
            File.Move(path, target, false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

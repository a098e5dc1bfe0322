namespace TileCascade.Engine.Storage;

/// <summary>
/// One file written whole, so that a crash, a power cut or a full disk leaves the old file or the
/// new one, never half of one: a temporary file beside it, flushed to the disk, renamed over the
/// old one, the directory flushed. A failed write takes its temporary file away again. Where the
/// file is a link, the link's target is written: the link stays.
/// </summary>
/// <param name="what">What the file holds, for the warning, e.g. "the settings".</param>
public sealed class AtomicFile(string path, string what, Disk? disk = null)
{
    readonly Disk disk = disk ?? Disk.Real;

    public string FilePath { get; } = Path.GetFullPath(path);

    /// <summary>From a failed write until the next one that works.</summary>
    public bool Failing { get; private set; }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole file. A failure is warned of once, and again only
    /// after a write that worked; the old file is left as it was.
    /// </summary>
    /// <returns>False when the file could not be written.</returns>
    public bool TryWrite(byte[] bytes)
    {
        try
        {
            Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!Failing)
                Log.Warning($"Could not save {what} to {FilePath}: {e.Message}. The game keeps trying and says so again if it fails after a save that worked.");
            Failing = true;
            return false;
        }
        if (Failing)
            Log.Info($"Saved {what} to {FilePath} again.");
        Failing = false;
        return true;
    }

    void Write(byte[] bytes)
    {
        string target = Target(FilePath);
        string temporary = target + ".tmp";
        try
        {
            using (FileStream stream = disk.Create(temporary, FileMode.Create))
            {
                stream.Write(bytes);
                // Without this the rename can reach the disk before the data and a power cut leaves an empty file.
                stream.Flush(true);
            }
            File.Move(temporary, target, true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        // The rename lives in the directory: until that is on disk too, a power cut can bring back the old file.
        DirectorySync.Flush(Path.GetDirectoryName(target)!);
    }

    /// <summary>The file a link leads to in the end, or the path itself when it is no link.</summary>
    static string Target(string path) =>
        new FileInfo(path).LinkTarget == null ? path : File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What is left is a .tmp, which no load reads.
        }
    }

    /// <summary>A free name beside <paramref name="path"/> for a file kept aside: "NAME.corrupt-DATE", then "-2", "-3" … when taken.</summary>
    public static string AsideName(string path)
    {
        string stem = $"{path}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        string target = stem;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{stem}-{n}";
        return target;
    }

    /// <summary>Moves an unreadable file aside under <see cref="AsideName"/>, never over another file; returns the new name, or null when it could not be moved.</summary>
    public static string? MoveAside(string path)
    {
        string target = AsideName(path);
        try
        {
            // No overwrite: if the name was taken in the meantime this fails instead of destroying a file.
            File.Move(path, target, false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps <paramref name="bytes"/> (a file as it was read, before a repair replaces it) beside <paramref name="path"/> under <see cref="AsideName"/>; returns the name.</summary>
    /// <exception cref="IOException">The copy could not be written; nothing of it is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The copy could not be written; nothing of it is left.</exception>
    public static string CopyAside(string path, byte[] bytes, Disk? disk = null)
    {
        string target = AsideName(path);
        bool created = false;
        try
        {
            using FileStream stream = (disk ?? Disk.Real).Create(target, FileMode.CreateNew);
            created = true;
            stream.Write(bytes);
            stream.Flush(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only what this call made: CreateNew fails on a name another file took meanwhile.
            if (created)
                TryDelete(target);
            throw;
        }
        DirectorySync.Flush(Path.GetDirectoryName(target)!);
        return target;
    }
}

namespace TileCascade.Engine.Storage;

/// <summary>
/// Creates the files the storage layer writes. The game uses <see cref="Real"/>; a test gives one
/// whose files fail part-way, as on a full disk, to show that a failed save loses nothing.
/// </summary>
public class Disk
{
    public static readonly Disk Real = new();

    /// <param name="mode"><see cref="FileMode.Create"/>, or <see cref="FileMode.CreateNew"/> to refuse a name already taken.</param>
    public virtual FileStream Create(string path, FileMode mode) => new(path, mode, FileAccess.Write, FileShare.None);
}

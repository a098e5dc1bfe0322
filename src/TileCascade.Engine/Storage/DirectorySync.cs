using System.Runtime.InteropServices;

namespace TileCascade.Engine.Storage;

/// <summary>
/// Makes a rename in a directory durable: a rename is a change to the directory, and until the
/// directory itself is flushed a power cut can bring back the old name. .NET cannot open a directory,
/// so on Linux this asks the C library directly; elsewhere the file system's own ordering is trusted.
/// </summary>
static partial class DirectorySync
{
    const int O_RDONLY = 0;
    const int O_DIRECTORY = 0x10000; // Linux's value

    /// <exception cref="IOException">The directory could not be flushed.</exception>
    public static void Flush(string directory)
    {
        if (!OperatingSystem.IsLinux())
            return;
        int fd = Open(directory, O_RDONLY | O_DIRECTORY);
        if (fd < 0)
            throw new IOException($"Cannot open the directory {directory} to flush it (error {Marshal.GetLastPInvokeError()}).");
        try
        {
            if (Fsync(fd) != 0)
                throw new IOException($"Cannot flush the directory {directory} (error {Marshal.GetLastPInvokeError()}).");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}

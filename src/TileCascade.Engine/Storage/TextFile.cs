using System.Runtime.InteropServices;
using System.Text;

namespace TileCascade.Engine.Storage;

/// <summary>
/// Reads the small text files the player's data is kept in (settings, reminders, remote settings)
/// whole, as UTF-8 with or without a byte-order mark. Only an ordinary file is opened: a pipe in its
/// place would block the start forever and a device such as /dev/zero would never end.
/// </summary>
public static partial class TextFile
{
    /// <summary>The largest file read; the game's own files are a few kilobytes.</summary>
    public const int MAX_BYTES = 1 << 20;

    static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's text, or null when there is no file.</summary>
    /// <exception cref="IOException">The file cannot be read: a directory or no ordinary file in its place, or a read error; the message says which.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    /// <exception cref="InvalidDataException">The file was read but holds no text it could hold: larger than <see cref="MAX_BYTES"/>, or not UTF-8.</exception>
    public static string? Read(string path) => Read(path, out _);

    /// <inheritdoc cref="Read(string)"/>
    /// <param name="bytes">The file as it was read, mark and all, when it was read.</param>
    public static string? Read(string path, out byte[]? bytes)
    {
        bytes = null;
        if (Directory.Exists(path))
            throw new IOException("it is a directory");
        if (!File.Exists(path))
            return null;
        if (!IsOrdinary(path))
            throw new IOException("it is not an ordinary file (a pipe or a device?)");
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1))
        {
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > MAX_BYTES)
                    throw new InvalidDataException($"it is larger than {MAX_BYTES / 1024} KB");
            }
            bytes = buffer.ToArray();
        }
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith("\uFEFF"u8))
            text = text[3..];
        try
        {
            return Strict.GetString(text);
        }
        catch (DecoderFallbackException e)
        {
            string bad = e.BytesUnknown is { Length: > 0 } b ? $"byte 0x{b[0]:X2}" : "a byte";
            int at = e.Index + (bytes.Length - text.Length);
            throw new InvalidDataException($"it is not UTF-8 text ({bad} at offset {at})", e);
        }
    }

    const int AT_FDCWD = -100;
    const uint STATX_TYPE = 1;
    const int S_IFMT = 0xF000;
    const int S_IFREG = 0x8000;
    // stx_mode's place in struct statx, which is the same on every Linux architecture.
    const int STATX_MODE_OFFSET = 28;

    /// <summary>Whether the path (its final target, for a link) is an ordinary file; where the type cannot be asked, it is taken to be one.</summary>
    static unsafe bool IsOrdinary(string path)
    {
        if (!OperatingSystem.IsLinux())
            return true;
        byte* buffer = stackalloc byte[256];
        if (Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0)
            return true; // gone meanwhile, or an old kernel: opening it says what is wrong
        int mode = *(ushort*)(buffer + STATX_MODE_OFFSET);
        return (mode & S_IFMT) == S_IFREG;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}

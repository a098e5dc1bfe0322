using TileCascade.Engine.Storage;

namespace TileCascade.Tests;

/// <summary>
/// A disk with <see cref="Free"/> bytes left for the files the storage layer writes: a write past
/// them puts what fits, then fails as a full disk does. The files are real, so what a failed save
/// leaves behind can be looked for.
/// </summary>
sealed class FullDisk(long free) : Disk
{
    public long Free { get; set; } = free;

    /// <summary>How many files were begun, whether or not they were finished.</summary>
    public int Created { get; private set; }

    public override FileStream Create(string path, FileMode mode)
    {
        Created++;
        return new Limited(this, path, mode);
    }

    sealed class Limited(FullDisk disk, string path, FileMode mode) : FileStream(path, mode, FileAccess.Write, FileShare.None)
    {
        // FileStream's span and byte writes come back to this one in a derived class.
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void WriteByte(byte value) => Write([value], 0, 1);

        public override void Write(byte[] buffer, int offset, int count)
        {
            int fits = (int)Math.Min(count, disk.Free);
            base.Write(buffer, offset, fits);
            disk.Free -= fits;
            if (fits < count)
                throw new IOException($"No space left on device : '{Name}'");
        }
    }
}

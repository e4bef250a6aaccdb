/*
 * Gives font-reading code a view of a byte array in which positions count from the window's own
 * start, so callers never add the table offset themselves. Each read passes through the range
 * check first, and slicing narrows the window over the same array without copying.
 */
using System.Buffers.Binary;

namespace Platform.UI.Text;

/// <summary>A bounds-checked big-endian window onto one table (or the whole file) of a font.</summary>
internal readonly struct FontTable
{
    /// <summary>
    /// Null only in a default instance, which is how a table that was not found is represented.
    /// </summary>
    private readonly byte[]? data;

    public readonly int Offset;
    public readonly int Length;

    public FontTable(byte[] data, int offset, int length)
    {
        this.data = data;
        Offset = offset;
        Length = length;
    }

    public bool Exists => this.data != null;

    /// <summary>Throws unless [at, at + count) lies inside the window.</summary>
    public void Require(long at, long count)
    {
        // The sum is done in long, so two 32-bit values from a file cannot wrap past the check.
        if (this.data == null || at < 0 || count < 0 || at + count > Length)
            throw new FontFormatException("read outside a table");
    }

    public ushort U16(long at)
    {
        Require(at, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(this.data.AsSpan(Offset + (int)at, 2));
    }

    public short I16(long at)
    {
        Require(at, 2);
        return BinaryPrimitives.ReadInt16BigEndian(this.data.AsSpan(Offset + (int)at, 2));
    }

    public uint U32(long at)
    {
        Require(at, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(this.data.AsSpan(Offset + (int)at, 4));
    }

    public FontTable Slice(long at, long length)
    {
        Require(at, length);
        return new FontTable(this.data!, Offset + (int)at, (int)length);
    }
}

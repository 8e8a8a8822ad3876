using System.Buffers.Binary;
using System.Text;

namespace Quarrow;

/// <summary>
/// A reader of raw bytes in either byte order over a seekable stream. Counts read from the data
/// are checked against what is left before anything is allocated for them.
/// </summary>
public class EndianBinaryReader : BinaryReader
{
    public EndianType endian;
    readonly byte[] mScratch = new byte[8];

    public EndianBinaryReader(Stream stream, EndianType endian = EndianType.BigEndian) : base(stream, Encoding.UTF8, leaveOpen: true)
    {
        this.endian = endian;
    }

    public long Position
    {
        get => BaseStream.Position;
        set => BaseStream.Position = value;
    }

    /// <summary>Bytes between the position and the end of the data.</summary>
    public long Remaining => BaseStream.Length - BaseStream.Position;

    ReadOnlySpan<byte> Take(int n)
    {
        var span = mScratch.AsSpan(0, n);
        if (BaseStream.Read(span) != n)
            throw new EndOfStreamException();
        return span;
    }

    bool Big => endian == EndianType.BigEndian;

    public override short ReadInt16() => Big ? BinaryPrimitives.ReadInt16BigEndian(Take(2)) : BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public override ushort ReadUInt16() => Big ? BinaryPrimitives.ReadUInt16BigEndian(Take(2)) : BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public override int ReadInt32() => Big ? BinaryPrimitives.ReadInt32BigEndian(Take(4)) : BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public override uint ReadUInt32() => Big ? BinaryPrimitives.ReadUInt32BigEndian(Take(4)) : BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public override long ReadInt64() => Big ? BinaryPrimitives.ReadInt64BigEndian(Take(8)) : BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public override ulong ReadUInt64() => Big ? BinaryPrimitives.ReadUInt64BigEndian(Take(8)) : BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public override float ReadSingle() => Big ? BinaryPrimitives.ReadSingleBigEndian(Take(4)) : BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public override double ReadDouble() => Big ? BinaryPrimitives.ReadDoubleBigEndian(Take(8)) : BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>Exactly <paramref name="count"/> bytes; a count the data cannot hold is corrupt data.</summary>
    public byte[] ReadBytesChecked(long count)
    {
        if (count < 0 || count > Remaining)
            throw new InvalidDataException($"size {count} at {Position} exceeds the {Remaining} bytes left");
        return ReadBytes((int)count);
    }

    /// <summary>A 32-bit count of items of at least <paramref name="minItemSize"/> bytes each, checked against the data left.</summary>
    public int ReadCount(int minItemSize = 1)
    {
        int n = ReadInt32();
        if (n < 0 || (long)n * Math.Max(1, minItemSize) > Remaining)
            throw new InvalidDataException($"count {n} at {Position} does not fit the {Remaining} bytes left");
        return n;
    }
}

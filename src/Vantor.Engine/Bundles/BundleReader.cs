using System.Buffers.Binary;
using System.Text;

namespace Vantor.Engine.Bundles;

/// <summary>
/// Bounds-checked reader over a byte range; every read that would pass the end throws
/// <see cref="BundleFormatException"/>, so sizes from the file can never cause a huge allocation.
/// </summary>
public sealed class BundleReader
{
    readonly byte[] mData;
    readonly int mStart;
    readonly int mEnd;
    int mPos;

    public BundleReader(byte[] data, bool bigEndian = true) : this(data, 0, data.Length, bigEndian) { }

    public BundleReader(byte[] data, int start, int length, bool bigEndian)
    {
        if (start < 0 || length < 0 || start > data.Length - length)
            throw new BundleFormatException("range outside the data");
        mData = data;
        mStart = start;
        mEnd = start + length;
        mPos = start;
        BigEndian = bigEndian;
    }

    public bool BigEndian { get; set; }

    /// <summary>Position relative to the start of the range.</summary>
    public int Position
    {
        get => mPos - mStart;
        set
        {
            if (value < 0 || value > mEnd - mStart)
                throw new BundleFormatException($"seek to {value} outside {mEnd - mStart} bytes");
            mPos = mStart + value;
        }
    }

    public int Length => mEnd - mStart;
    public int Remaining => mEnd - mPos;

    ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > mEnd - mPos)
            throw new BundleFormatException($"need {count} bytes at {Position}, {Remaining} left");
        var span = new ReadOnlySpan<byte>(mData, mPos, count);
        mPos += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];
    public bool ReadBool() => ReadByte() != 0;
    public short ReadInt16() => BigEndian ? BinaryPrimitives.ReadInt16BigEndian(Take(2)) : BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public ushort ReadUInt16() => BigEndian ? BinaryPrimitives.ReadUInt16BigEndian(Take(2)) : BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt32() => BigEndian ? BinaryPrimitives.ReadInt32BigEndian(Take(4)) : BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt32() => BigEndian ? BinaryPrimitives.ReadUInt32BigEndian(Take(4)) : BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long ReadInt64() => BigEndian ? BinaryPrimitives.ReadInt64BigEndian(Take(8)) : BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float ReadSingle() => BigEndian ? BinaryPrimitives.ReadSingleBigEndian(Take(4)) : BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BigEndian ? BinaryPrimitives.ReadDoubleBigEndian(Take(8)) : BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public byte[] ReadBytes(int count)
    {
        var span = Take(count);
        // every byte is written at once, so a large copy skips the zeroing
        byte[] bytes = count >= 4096 ? GC.AllocateUninitializedArray<byte>(count) : new byte[count];
        span.CopyTo(bytes);
        return bytes;
    }

    public ReadOnlySpan<byte> ReadSpan(int count) => Take(count);

    /// <summary>A count that must fit in what is left, each item taking at least <paramref name="minItemSize"/> bytes.</summary>
    public int ReadCount(int minItemSize = 1)
    {
        int n = ReadInt32();
        if (n < 0 || (long)n * Math.Max(1, minItemSize) > Remaining)
            throw new BundleFormatException($"count {n} does not fit in {Remaining} bytes");
        return n;
    }

    /// <summary>UTF-8 text up to a zero byte; a missing terminator is corrupt data.</summary>
    public string ReadCString()
    {
        int end = Array.IndexOf(mData, (byte)0, mPos, mEnd - mPos);
        if (end < 0)
            throw new BundleFormatException("string without terminator");
        string s = Encoding.UTF8.GetString(mData, mPos, end - mPos);
        mPos = end + 1;
        return s;
    }

    /// <summary>32-bit length, UTF-8 bytes, then alignment to 4.</summary>
    public string ReadAlignedString()
    {
        int n = ReadCount();
        string s = Encoding.UTF8.GetString(Take(n));
        Align(4);
        return s;
    }

    /// <summary>32-bit length, bytes, then alignment to 4.</summary>
    public byte[] ReadByteArray()
    {
        int n = ReadCount();
        byte[] b = ReadBytes(n);
        Align(4);
        return b;
    }

    public void Align(int alignment)
    {
        int rel = Position % alignment;
        if (rel != 0)
            Position = Math.Min(Length, Position + alignment - rel);
    }
}

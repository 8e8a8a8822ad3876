/*
 * Builds binary data in memory: each write appends to one growing array through Grow, in the byte
 * order BigEndian holds at that moment. Strings go out either zero-terminated or, like byte
 * arrays, with a length in front and padding to 4 bytes behind. PatchInt32 goes back to fill in a
 * value that was not known when its place was written, and ToArray hands out the result.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vantor.Engine.Bundles;

/// <summary>Growable byte writer, the counterpart of <see cref="BundleReader"/>.</summary>
public sealed class BundleWriter
{
    byte[] mBuf = new byte[256];
    int mLen;

    public BundleWriter(bool bigEndian = true) => BigEndian = bigEndian;

    public bool BigEndian { get; set; }
    public int Position => mLen;

    /// <summary>
    /// The span points into the current array, so fill it before the next Grow, which may replace
    /// that array. Doubling keeps small writes cheap, and the Max covers a single large one: 1000
    /// bytes at length 200 resize 256 to 1200, not 512.
    /// </summary>
    Span<byte> Grow(int count)
    {
        if (mLen + count > mBuf.Length)
            Array.Resize(ref mBuf, Math.Max(mBuf.Length * 2, mLen + count));
        var span = new Span<byte>(mBuf, mLen, count);
        mLen += count;
        return span;
    }

    public void WriteByte(byte v) => Grow(1)[0] = v;
    public void WriteBool(bool v) => WriteByte(v ? (byte)1 : (byte)0);
    public void WriteInt16(short v) { if (BigEndian) BinaryPrimitives.WriteInt16BigEndian(Grow(2), v); else BinaryPrimitives.WriteInt16LittleEndian(Grow(2), v); }
    public void WriteUInt16(ushort v) { if (BigEndian) BinaryPrimitives.WriteUInt16BigEndian(Grow(2), v); else BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), v); }
    public void WriteInt32(int v) { if (BigEndian) BinaryPrimitives.WriteInt32BigEndian(Grow(4), v); else BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v); }
    public void WriteUInt32(uint v) { if (BigEndian) BinaryPrimitives.WriteUInt32BigEndian(Grow(4), v); else BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), v); }
    public void WriteInt64(long v) { if (BigEndian) BinaryPrimitives.WriteInt64BigEndian(Grow(8), v); else BinaryPrimitives.WriteInt64LittleEndian(Grow(8), v); }
    public void WriteSingle(float v) { if (BigEndian) BinaryPrimitives.WriteSingleBigEndian(Grow(4), v); else BinaryPrimitives.WriteSingleLittleEndian(Grow(4), v); }
    public void WriteDouble(double v) { if (BigEndian) BinaryPrimitives.WriteDoubleBigEndian(Grow(8), v); else BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), v); }
    public void WriteBytes(ReadOnlySpan<byte> b) => b.CopyTo(Grow(b.Length));

    public void WriteCString(string s)
    {
        WriteBytes(Encoding.UTF8.GetBytes(s));
        WriteByte(0);
    }

    /// <summary>
    /// The length counts UTF-8 bytes, not characters, and leaves out the padding.
    /// </summary>
    public void WriteAlignedString(string s)
    {
        byte[] b = Encoding.UTF8.GetBytes(s);
        WriteInt32(b.Length);
        WriteBytes(b);
        Align(4);
    }

    public void WriteByteArray(ReadOnlySpan<byte> b)
    {
        WriteInt32(b.Length);
        WriteBytes(b);
        Align(4);
    }

    /// <summary>
    /// Counts from the start of this writer: length 10 aligned to 4 gains two zero bytes, length 12
    /// none.
    /// </summary>
    public void Align(int alignment)
    {
        while (mLen % alignment != 0)
            WriteByte(0);
    }

    /// <summary>Overwrites 4 bytes written earlier, in the current byte order.</summary>
    public void PatchInt32(int at, int v)
    {
        // Does not move the end, so later writes still append after the last byte.
        var span = new Span<byte>(mBuf, at, 4);
        if (BigEndian) BinaryPrimitives.WriteInt32BigEndian(span, v); else BinaryPrimitives.WriteInt32LittleEndian(span, v);
    }

    public byte[] ToArray() => mBuf.AsSpan(0, mLen).ToArray();
}

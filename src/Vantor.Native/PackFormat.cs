/*
 * Defines the binary layout of a pack (header, entry data, index) and reads, writes and checks it.
 * The write side encodes the index from entry records and fills the header last, once the index
 * offset, size and digest are known. ReadIndex goes the other way: it validates the header, checks
 * the index digest, then parses each record and returns null with a reason at the first one that
 * breaks a rule. VerifyData is a separate, slower pass over the entry data, which ReadIndex leaves
 * unread. Integers are little-endian, and both directions use the same offsets, so a layout change
 * must be made in both.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Vantor.Native;

/// <summary>How an entry's bytes are stored in a pack.</summary>
public enum EPackMethod : byte
{
    /// <summary>
    /// These numbers are written to disk as the method byte, so renumbering them would make
    /// existing packs unreadable.
    /// </summary>
    ePM_Stored = 0,
    ePM_Lzma = 1,
}

/// <summary>One index record of a pack file (see docs/formats/pack.md).</summary>
internal readonly record struct SPackIndexEntry(string Key, EPackMethod Method, long Offset, int StoredSize, int Size, byte[] Digest);

/// <summary>Layout constants and the index codec shared by the pack reader and writer.</summary>
internal static class PackFormat
{
    public static ReadOnlySpan<byte> kMagic => "VNPK"u8;
    public const ushort kVersion = 1;
    public const int kHeaderSize = 64;
    public const int kDigestSize = 32;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters; the writer and ReadIndex both enforce it.
    /// </summary>
    public const int kMaxKeyBytes = 1024;

    // fixed part of an index record after the key bytes: method, reserved, offset, stored size, size, digest
    public const int kEntryFixedSize = 1 + 1 + 8 + 4 + 4 + kDigestSize;

    /// <summary>
    /// The one key form every caller's name is reduced to: forward slashes, the resource
    /// folder and leading slashes removed, lower case. A key is only ever looked up, never opened.
    /// </summary>
    public static string NormalizeKey(string name, string resourceRoot)
    {
        // Only the name has its slashes converted, so resourceRoot must already use forward
        // slashes to match. With root "/data/res", "/Data/Res/UI\Main.LUA" becomes "ui/main.lua".
        var s = name.Replace('\\', '/');
        if (resourceRoot.Length > 1 && s.StartsWith(resourceRoot, StringComparison.OrdinalIgnoreCase))
            s = s[resourceRoot.Length..];
        // The invariant culture keeps keys identical on machines with different language settings.
        return s.TrimStart('/').ToLowerInvariant();
    }

    public static byte[] Digest(ReadOnlySpan<byte> data) => SHA256.HashData(data);

    /// <summary>
    /// Fields sit at 0 signature, 4 version, 6 header size, 8 entry count, 12 index size, 16 index
    /// offset and 24 to 55 digest. Clearing first leaves the remaining bytes, 56 to 63, as zero.
    /// </summary>
    public static void WriteHeader(Span<byte> header, int entryCount, long indexOffset, int indexSize, ReadOnlySpan<byte> indexDigest)
    {
        header.Clear();
        kMagic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], kVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(header[6..], kHeaderSize);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], entryCount);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], indexSize);
        BinaryPrimitives.WriteInt64LittleEndian(header[16..], indexOffset);
        indexDigest.CopyTo(header[24..]);
    }

    public static byte[] EncodeIndex(IReadOnlyList<SPackIndexEntry> entries)
    {
        using var ms = new MemoryStream();
        // One buffer serves every record; each pass overwrites all 50 bytes (18 bytes of fields,
        // then the 32-byte digest), so nothing leaks from the record before.
        Span<byte> fixedPart = stackalloc byte[kEntryFixedSize];
        Span<byte> len = stackalloc byte[2];
        foreach (var e in entries)
        {
            var key = Encoding.UTF8.GetBytes(e.Key);
            // The length field is 16 bits wide, so the cast relies on the caller having limited
            // the key beforehand; PackWriter does so with kMaxKeyBytes.
            BinaryPrimitives.WriteUInt16LittleEndian(len, (ushort)key.Length);
            ms.Write(len);
            ms.Write(key);
            fixedPart[0] = (byte)e.Method;
            fixedPart[1] = 0;
            BinaryPrimitives.WriteInt64LittleEndian(fixedPart[2..], e.Offset);
            BinaryPrimitives.WriteInt32LittleEndian(fixedPart[10..], e.StoredSize);
            BinaryPrimitives.WriteInt32LittleEndian(fixedPart[14..], e.Size);
            e.Digest.CopyTo(fixedPart[18..]);
            ms.Write(fixedPart);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// Reads and checks the header and index of one pack; null with <paramref name="reason"/> when
    /// anything is out of place. Entry data is not read here.
    /// </summary>
    public static List<SPackIndexEntry>? ReadIndex(Microsoft.Win32.SafeHandles.SafeFileHandle file, long fileLength, out string reason)
    {
        reason = "";
        if (fileLength < kHeaderSize)
        {
            reason = $"file of {fileLength} bytes is shorter than the header";
            return null;
        }
        Span<byte> header = stackalloc byte[kHeaderSize];
        if (!ReadExactly(file, header, 0))
        {
            reason = "header could not be read";
            return null;
        }
        if (!header[..4].SequenceEqual(kMagic))
        {
            reason = "not a pack file (bad signature)";
            return null;
        }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        int headerSize = BinaryPrimitives.ReadUInt16LittleEndian(header[6..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int indexSize = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        long indexOffset = BinaryPrimitives.ReadInt64LittleEndian(header[16..]);
        if (version != kVersion || headerSize != kHeaderSize)
        {
            reason = $"unsupported pack version {version}";
            return null;
        }
        // Subtracting from fileLength avoids the overflow that indexOffset + indexSize could
        // cause. An index larger than the file makes the difference negative, which the offset, at
        // least 64 here, always exceeds.
        if (count < 0 || indexSize < 0 || indexOffset < kHeaderSize || indexOffset > fileLength - indexSize)
        {
            reason = $"index ({indexOffset}, {indexSize} bytes) lies outside the file of {fileLength} bytes";
            return null;
        }
        // Bounds count before it sizes the list below. A record takes at least 52 bytes without
        // its key, so 100 entries need an index of 5200 bytes or more; the long product cannot
        // overflow.
        if ((long)count * (2 + kEntryFixedSize) > indexSize)
        {
            reason = $"index of {indexSize} bytes cannot hold {count} entries";
            return null;
        }
        var index = new byte[indexSize];
        if (!ReadExactly(file, index, indexOffset))
        {
            reason = "index could not be read";
            return null;
        }
        // Checked before parsing, so bytes damaged after writing are reported as a digest mismatch
        // and not as some odd record error.
        if (!Digest(index).AsSpan().SequenceEqual(header.Slice(24, kDigestSize)))
        {
            reason = "index digest mismatch";
            return null;
        }

        var entries = new List<SPackIndexEntry>(count);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        int pos = 0;
        for (int i = 0; i < count; i++)
        {
            if (indexSize - pos < 2)
            {
                reason = $"index ends inside entry {i}";
                return null;
            }
            int keyLength = BinaryPrimitives.ReadUInt16LittleEndian(index.AsSpan(pos));
            pos += 2;
            // Once this passes, the key and the 50 fixed bytes are known to lie inside the index,
            // so the slices below cannot run past its end.
            if (keyLength == 0 || keyLength > kMaxKeyBytes || indexSize - pos < keyLength + kEntryFixedSize)
            {
                reason = $"entry {i} has a bad key length {keyLength}";
                return null;
            }
            string key;
            try
            {
                // The second argument makes invalid bytes throw. The default decoder would
                // substitute a replacement character, and different byte sequences could then turn
                // into the same key.
                key = new UTF8Encoding(false, true).GetString(index, pos, keyLength);
            }
            catch (DecoderFallbackException)
            {
                reason = $"entry {i} has a key that is not UTF-8";
                return null;
            }
            pos += keyLength;
            var f = index.AsSpan(pos, kEntryFixedSize);
            pos += kEntryFixedSize;
            var method = (EPackMethod)f[0];
            long offset = BinaryPrimitives.ReadInt64LittleEndian(f[2..]);
            int stored = BinaryPrimitives.ReadInt32LittleEndian(f[10..]);
            int size = BinaryPrimitives.ReadInt32LittleEndian(f[14..]);
            // Copied out so that the record owns its digest and does not keep the whole index
            // array alive.
            var digest = f.Slice(18, kDigestSize).ToArray();

            // Lookups use normalised names, so a key in any other form, such as "UI/a.lua", could
            // never be found; a repeated key would make the lookup ambiguous.
            if (key != NormalizeKey(key, "") || !keys.Add(key))
            {
                reason = $"entry {i} key \"{key}\" is not normalised or repeats";
                return null;
            }
            // Casting a byte to the enum accepts any value, so undefined methods have to be
            // rejected explicitly.
            if (method is not (EPackMethod.ePM_Stored or EPackMethod.ePM_Lzma))
            {
                reason = $"entry \"{key}\" has unknown method {(int)method}";
                return null;
            }
            // data lies between the header and the index; offsets are handed out as 32-bit values
            if (stored < 0 || size < 0 || offset < kHeaderSize || offset > indexOffset - stored || offset > int.MaxValue)
            {
                reason = $"entry \"{key}\" ({offset}, {stored} bytes) lies outside the data area";
                return null;
            }
            // Stored data must have equal sizes. LZMA data needs room for its properties and a
            // non-empty result, because the writer never compresses an empty file; the codec then
            // judges whether the size is plausible for the remaining bytes.
            bool consistent = method == EPackMethod.ePM_Stored
                ? stored == size
                : stored >= LzmaCodec.kPropsSize && size > 0 && LzmaCodec.Plausible(size, stored - LzmaCodec.kPropsSize);
            if (!consistent)
            {
                reason = $"entry \"{key}\" has inconsistent sizes {stored}/{size}";
                return null;
            }
            entries.Add(new SPackIndexEntry(key, method, offset, stored, size, digest));
        }
        // The records must fill the index exactly; leftover bytes mean that count and contents
        // disagree.
        if (pos != indexSize)
        {
            reason = "index has trailing bytes";
            return null;
        }
        return entries;
    }

    /// <summary>Checks the stored bytes of every entry against its digest.</summary>
    public static bool VerifyData(Microsoft.Win32.SafeHandles.SafeFileHandle file, List<SPackIndexEntry> entries, out string reason)
    {
        reason = "";
        // One 1 MiB buffer is reused, so memory use does not grow with entry size; an entry of 2.5
        // MiB is hashed in three reads.
        var buffer = new byte[1 << 20];
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> digest = stackalloc byte[kDigestSize];
        foreach (var e in entries)
        {
            long done = 0;
            while (done < e.StoredSize)
            {
                int want = (int)Math.Min(buffer.Length, e.StoredSize - done);
                if (!ReadExactly(file, buffer.AsSpan(0, want), e.Offset + done))
                {
                    reason = $"entry \"{e.Key}\" could not be read";
                    return false;
                }
                hash.AppendData(buffer, 0, want);
                done += want;
            }
            // Also resets the hash for the next entry. An entry of zero bytes skips the loop and
            // is compared with the digest of empty data.
            hash.GetHashAndReset(digest);
            if (!digest.SequenceEqual(e.Digest))
            {
                reason = $"entry \"{e.Key}\" digest mismatch";
                return false;
            }
        }
        return true;
    }

    public static bool ReadExactly(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> buffer, long offset)
    {
        int done = 0;
        while (done < buffer.Length)
        {
            // A single read may return fewer bytes than asked for, hence the loop; zero means the
            // file ended early. An empty buffer succeeds without reading.
            int n = RandomAccess.Read(file, buffer[done..], offset + done);
            if (n <= 0)
                return false;
            done += n;
        }
        return true;
    }
}

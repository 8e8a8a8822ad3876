/*
 * Opens bundles from a file or from memory, either directly or through a request that wraps the
 * same work. Both routes end in the Open overload that takes a length, which unpacks the archive,
 * builds the bundle and enters it in the shared list of open bundles. The file route first probes
 * the header for the bundle's total size, then reads just that many bytes. Failures caught on the
 * way come back as a null bundle with a reason.
 */
using System.Buffers;

namespace Vantor.Engine.Bundles;

public sealed partial class AssetBundle
{
    const int kHeaderProbe = 4096;

    /// <summary>Opens the bundle stored in <paramref name="path"/> from byte <paramref name="offset"/> (bundles may sit inside packs).</summary>
    public static AssetBundle? LoadFromFile(string path, ulong offset = 0) => LoadFromFile(path, offset, out _);

    public static AssetBundle? LoadFromFile(string path, ulong offset, out string? error)
    {
        var (b, e) = OpenFile(path, offset);
        error = e;
        return b;
    }

    public static BundleCreateRequest LoadFromFileAsync(string path, ulong offset = 0) => new(() => OpenFile(path, offset));

    /// <summary>Opens a bundle held whole in <paramref name="data"/>.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data) => LoadFromMemory(data, out _);

    public static AssetBundle? LoadFromMemory(byte[] data, out string? error)
    {
        var (b, e) = Open("memory", data);
        error = e;
        return b;
    }

    public static BundleCreateRequest LoadFromMemoryAsync(byte[] data) => new(() => Open("memory", data));

    static (AssetBundle?, string?) OpenFile(string path, ulong offset)
    {
        // the file's bytes are needed only while the blocks decode: a pooled buffer serves
        byte[]? data = null;
        int size;
        try
        {
            if (!File.Exists(path))
                return (null, $"bundle file {path} not found");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            // Compared unsigned before any cast, so an offset too large for a long is refused here
            // and cannot turn negative below.
            if (offset > (ulong)fs.Length)
                return (null, $"offset {offset} beyond the end of {path}");
            fs.Position = (long)offset;
            long left = fs.Length - (long)offset;
            Span<byte> probe = stackalloc byte[(int)Math.Min(kHeaderProbe, left)];
            fs.ReadExactly(probe);
            long total = BundleArchive.ReadTotalSize(probe.ToArray());
            // Only a shortage is an error: bytes left over after the bundle may belong to the pack
            // around it.
            if (total > left)
                return (null, $"bundle {path} truncated: {total} bytes announced, {left} present");
            size = (int)total;
            // Rent may hand out a longer array, so size travels with it to Open.
            data = ArrayPool<byte>.Shared.Rent(size);
            // A 10,000-byte bundle takes 4,096 bytes from the probe and 5,904 from the stream,
            // which already stands behind the probe. A 1,000-byte bundle inside a larger pack
            // takes 1,000 from the probe and reads no more.
            int head = Math.Min(probe.Length, size);
            probe[..head].CopyTo(data);
            if (size > head)
                fs.ReadExactly(data, head, size - head);
        }
        catch (BundleFormatException e)
        {
            Give(data);
            return (null, $"bundle {path}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Give(data);
            return (null, $"bundle {path}: {e.Message}");
        }
        try
        {
            return Open(path, data, size);
        }
        finally
        {
            Give(data);
        }
    }

    /// <summary>
    /// Accepts null because a failure can come before the buffer is rented.
    /// </summary>
    static void Give(byte[]? data)
    {
        if (data is { Length: > 0 })
            ArrayPool<byte>.Shared.Return(data);
    }

    static (AssetBundle?, string?) Open(string source, byte[] data) => Open(source, data, data.Length);

    static (AssetBundle?, string?) Open(string source, byte[] data, int length)
    {
        // Declared outside the try so that the catch can release the rented stream when the
        // constructor throws; after success the bundle owns it.
        ArchiveLayout? layout = null;
        try
        {
            layout = BundleArchive.ReadLayout(data, 0, length, rentStream: true);
            var b = new AssetBundle(source, layout);
            // Listed only once the constructor has succeeded, so other threads do not see a
            // half-built bundle.
            lock (sOpenLock)
                sOpen.Add(b);
            return (b, null);
        }
        catch (Exception e)
        {
            layout?.Release();
            // Whatever a broken file makes the decoders throw, the open just fails.
            return (null, $"bundle {source}: {e.Message}");
        }
    }
}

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
        byte[] data;
        try
        {
            if (!File.Exists(path))
                return (null, $"bundle file {path} not found");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (offset > (ulong)fs.Length)
                return (null, $"offset {offset} beyond the end of {path}");
            fs.Position = (long)offset;
            long left = fs.Length - (long)offset;
            byte[] probe = new byte[(int)Math.Min(kHeaderProbe, left)];
            fs.ReadExactly(probe);
            long size = BundleArchive.ReadTotalSize(probe);
            if (size > left)
                return (null, $"bundle {path} truncated: {size} bytes announced, {left} present");
            data = new byte[size];
            probe.AsSpan(0, (int)Math.Min(probe.Length, size)).CopyTo(data);
            if (size > probe.Length)
                fs.ReadExactly(data, probe.Length, (int)(size - probe.Length));
        }
        catch (BundleFormatException e)
        {
            return (null, $"bundle {path}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"bundle {path}: {e.Message}");
        }
        return Open(path, data);
    }

    static (AssetBundle?, string?) Open(string source, byte[] data)
    {
        try
        {
            var b = new AssetBundle(source, BundleArchive.Read(data));
            lock (sOpenLock)
                sOpen.Add(b);
            return (b, null);
        }
        catch (Exception e)
        {
            // Whatever a broken file makes the decoders throw, the open just fails.
            return (null, $"bundle {source}: {e.Message}");
        }
    }
}

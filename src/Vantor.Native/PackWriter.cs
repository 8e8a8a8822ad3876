using System.Text;

namespace Vantor.Native;

/// <summary>What the pack writer compresses.</summary>
public sealed class PackWriterOptions
{
    /// <summary>Text-like content read whole through the gateway; worth compressing.</summary>
    public static readonly string[] kDefaultCompressExtensions = [".lua", ".xml", ".txt", ".json"];

    /// <summary>
    /// Files that are opened in place at their offset inside the pack (asset bundles). They are
    /// always stored, whatever <see cref="CompressExtensions"/> says: a compressed entry has no offset to open.
    /// </summary>
    public static readonly string[] kInPlaceExtensions = [".u"];

    /// <summary>Extensions (with the dot, any case) whose entries are LZMA-compressed when that saves space.</summary>
    public IReadOnlyCollection<string> CompressExtensions { get; init; } = kDefaultCompressExtensions;

    public bool ShouldCompress(string key)
    {
        var ext = Path.GetExtension(key);
        if (ext.Length == 0 || kInPlaceExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase))
            return false;
        return CompressExtensions.Contains(ext, StringComparer.OrdinalIgnoreCase);
    }
}

/// <summary>
/// Writes pack files (docs/formats/pack.md): the one writer used by the pack builder tool,
/// the tests and the content build.
/// </summary>
public static class PackWriter
{
    /// <summary>
    /// Packs every file under <paramref name="srcFolder"/> (any depth) under its relative path,
    /// lower-cased with forward slashes. Returns the number of entries.
    /// Throws when two files reduce to one key or the pack would pass 2 GiB.
    /// </summary>
    public static int WriteFolder(string srcFolder, string packPath, PackWriterOptions? options = null)
    {
        var root = Path.GetFullPath(srcFolder);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => (key: PackFormat.NormalizeKey(Path.GetRelativePath(root, f), ""), path: f))
            .OrderBy(f => f.key, StringComparer.Ordinal)
            .ToList();
        return Write(packPath, files.Select(f => (f.key, (Func<byte[]>)(() => File.ReadAllBytes(f.path)))), options);
    }

    /// <summary>Packs in-memory entries; keys are normalised like lookups are.</summary>
    public static int Write(string packPath, IEnumerable<KeyValuePair<string, byte[]>> entries, PackWriterOptions? options = null)
        => Write(packPath, entries.Select(e => (e.Key, (Func<byte[]>)(() => e.Value))), options);

    static int Write(string packPath, IEnumerable<(string key, Func<byte[]> read)> entries, PackWriterOptions? options)
    {
        options ??= new PackWriterOptions();
        var index = new List<SPackIndexEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var tmp = packPath + ".tmp";
        try
        {
            using (var output = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                output.Write(new byte[PackFormat.kHeaderSize]);
                foreach (var (rawKey, read) in entries)
                {
                    var key = PackFormat.NormalizeKey(rawKey, "");
                    if (key.Length == 0 || Encoding.UTF8.GetByteCount(key) > PackFormat.kMaxKeyBytes)
                        throw new InvalidOperationException($"bad pack key \"{rawKey}\"");
                    if (!seen.Add(key))
                        throw new InvalidOperationException($"two files reduce to the pack key \"{key}\"");
                    var data = read();
                    var stored = data;
                    var method = EPackMethod.ePM_Stored;
                    if (data.Length > 0 && options.ShouldCompress(key))
                    {
                        var packed = LzmaCodec.Compress(data);
                        if (packed.Length < data.Length)
                        {
                            stored = packed;
                            method = EPackMethod.ePM_Lzma;
                        }
                    }
                    long offset = output.Position;
                    if (offset + stored.Length > int.MaxValue)
                        throw new InvalidOperationException("pack would pass 2 GiB; split the content");
                    output.Write(stored);
                    index.Add(new SPackIndexEntry(key, method, offset, stored.Length, data.Length, PackFormat.Digest(stored)));
                }
                var indexBytes = PackFormat.EncodeIndex(index);
                long indexOffset = output.Position;
                output.Write(indexBytes);
                var header = new byte[PackFormat.kHeaderSize];
                PackFormat.WriteHeader(header, index.Count, indexOffset, indexBytes.Length, PackFormat.Digest(indexBytes));
                output.Position = 0;
                output.Write(header);
            }
            File.Move(tmp, packPath, true);
        }
        finally
        {
            if (File.Exists(tmp))
                File.Delete(tmp);
        }
        return index.Count;
    }
}

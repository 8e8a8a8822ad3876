using System.Text;
using Vantor.Native;

namespace Vantor.Tests.Native;

/// <summary>A temporary resource folder with a "packages" folder, removed on dispose.</summary>
internal sealed class PackTestFolder : IDisposable
{
    public readonly string mRoot;
    public readonly List<string> mLog = [];

    public PackTestFolder()
    {
        mRoot = Path.Combine(Path.GetTempPath(), "vantor-pack-" + Guid.NewGuid().ToString("N")).Replace('\\', '/') + "/";
        Directory.CreateDirectory(PackDir);
        NativeLog.Sink = (level, msg) => { lock (mLog) mLog.Add(msg); };
    }

    public string PackDir => mRoot + "packages";

    public string PackPath(string name) => PackDir + "/" + name;

    /// <summary>Text, empty, compressible and bundle entries: what a content pack holds.</summary>
    public static Dictionary<string, byte[]> SampleEntries() => new()
    {
        ["Data/xml/levels.xml"] = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("<level id=\"1\" name=\"Höhle\"/>\n", 200))),
        ["ui/empty.txt"] = [],
        ["scripts/main.lua"] = Encoding.UTF8.GetBytes("print('hi')"),
        ["ui/hero_prefab.u"] = Enumerable.Range(0, 5000).Select(i => (byte)(i % 7)).ToArray(),
        ["UI/Font.TTF"] = Enumerable.Range(0, 3000).Select(i => (byte)(i * 31)).ToArray(),
    };

    /// <summary>Writes a pack; .lua/.xml/.u are asked to be compressed (the bundle must still be stored).</summary>
    public string Write(string name, Dictionary<string, byte[]> entries)
    {
        var path = PackPath(name);
        PackWriter.Write(path, entries, new PackWriterOptions { CompressExtensions = [".xml", ".lua", ".u"] });
        return path;
    }

    public void Dispose()
    {
        QNetDll.QPackDestroy();
        NativeLog.Sink = null;
        try
        {
            Directory.Delete(mRoot, true);
        }
        catch (IOException)
        {
        }
    }
}

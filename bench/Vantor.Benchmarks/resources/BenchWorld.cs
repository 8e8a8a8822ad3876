/*
 * Sets up a temporary content folder, a host and the static managers that the resource benchmarks
 * call. The constructor writes three small files, either straight into Resources or into a source
 * folder that ContentBuild turns into Resources. Dispose takes the static state down again, pools
 * before resources, and deletes the folder last. As that state is shared by the whole process, two
 * instances must not overlap.
 */
using Vantor.Engine.Bundles;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Scene;

namespace Vantor.Benchmarks.Resources;

/// <summary>A headless host with a routine host and a development resource folder holding a template and a text.</summary>
sealed class BenchWorld : IDisposable
{
    sealed class RoutineHost : Behaviour
    {
    }

    /// <summary>
    /// Keys are lower case although the files are written as Prefabs/Hero.vobj and Text/Note.txt,
    /// so loading relies on the resource side to bridge the case.
    /// </summary>
    public const string kHero = "prefabs/hero.vobj";
    public const string kNote = "text/note.txt";

    public readonly GameHost Host;
    public readonly string Folder;
    public readonly string Resources;

    public BenchWorld(bool bundles)
    {
        // The fresh GUID keeps runs apart and lets Dispose delete the whole folder.
        Folder = Path.Combine(Path.GetTempPath(), "vantor-bench-res-" + Guid.NewGuid().ToString("N"));
        Resources = Path.Combine(Folder, "data", "Resources");
        Host = new GameHost(new HostOptions { Platform = new PlatformInfo { DataFolder = Path.Combine(Folder, "data"), PersistentDataFolder = Path.Combine(Folder, "p") } });
        USystemConfig.ResetForTests();
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = true };
        UCore.GameEnv = new SceneObject(Host.World, "env").AddComponent<RoutineHost>();
        string source = bundles ? Path.Combine(Folder, "content") : Resources;
        Put(source, "Material/Stone.vmat", "shader = \"Default\"\n");
        Put(source, "Prefabs/Hero.vobj", "object Hero\n  component MeshRenderer\n    material = @material/stone.vmat\n");
        Put(source, "Text/Note.txt", "hello");
        if (bundles)
        {
            if (!ContentBuild.Run(source, Resources).Ok)
                throw new InvalidOperationException("bench content did not build");
            UBundleManager.ReadBinaryFile = UFileAccessor.ReadBinaryFile;
        }
        // The flag is the inverse of bundles: true when the loose files are read directly.
        UResourceManager.Create(!bundles, null);
        UPoolManager.Create();
    }

    static void Put(string folder, string rel, string text)
    {
        string p = Path.Combine(folder, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }

    public void Dispose()
    {
        UPoolManager.Cleanup(true);
        UPoolManager.ResetForTests();
        UResourceManager.Destroy();
        UBundleManager.ResetForTests();
        UCore.GameEnv = null;
        Host.Dispose();
        USystemConfig.ResetForTests();
        Directory.Delete(Folder, true);
    }
}

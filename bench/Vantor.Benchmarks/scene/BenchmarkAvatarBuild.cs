/*
 * Times a full avatar rebuild against the bare mesh combining it contains. Setup writes the sample
 * models, starts the host and static managers, collects the shared mesh of each part and runs one
 * checked build, so later builds find everything loaded. CombineOnly then works on the collected
 * meshes, while BuildAvatar repeats the build on the same avatar.
 */
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using SampleModels = Vantor.Tools.ModelGen.SampleModels;

namespace Vantor.Benchmarks.Scene;

/// <summary>
/// One build of the sample humanoid dressed with its body, head and weapon parts, every resource loaded (borrow the
/// pooled parts, copy out their renderers, combine one mesh per renderer, bind the base's bones, give the parts
/// back, the previous children destroyed), beside combining the same three part meshes alone.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkAvatarBuild
{
    sealed class RoutineHost : Behaviour
    {
    }

    static readonly string[] kParts = ["models/" + SampleModels.kBodyPart, "models/" + SampleModels.kHead, "models/" + SampleModels.kWeapon];

    GameHost mHost = null!;
    string mFolder = "";
    UAvatarActor mAvatar = null!;
    Mesh[] mMeshes = [];

    [GlobalSetup]
    public void Setup()
    {
        mFolder = Path.Combine(Path.GetTempPath(), "vantor-bench-avatar-" + Guid.NewGuid().ToString("N"));
        string resources = Path.Combine(mFolder, "data", "Resources");
        SampleModels.WriteAll(Path.Combine(resources, "models"));
        mHost = new GameHost(new HostOptions { Platform = new PlatformInfo { DataFolder = Path.Combine(mFolder, "data"), PersistentDataFolder = Path.Combine(mFolder, "p") } });
        USystemConfig.ResetForTests();
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = true };
        UCore.GameEnv = new SceneObject(mHost.World, "env").AddComponent<RoutineHost>();
        UResourceManager.Create(true, null);
        UPoolManager.Create();
        mAvatar = new UAvatarActor(null, new SActorGUID(1, 1), 1);
        mAvatar.SyncLoadRes("models/" + SampleModels.kHumanoid);
        var meshes = new List<Mesh>();
        foreach (string p in kParts)
        {
            // The part is borrowed only to reach its mesh and goes straight back to the pool; the
            // mesh reference is kept for CombineOnly.
            var part = UPoolManager.SyncGetUObjectInstance(p, out _, false) ?? throw new InvalidOperationException(p + " did not load");
            meshes.Add(part.GameEntity!.GetComponentInChildren<SkinnedMeshRenderer>(true)!.SharedMesh!);
            UPoolManager.DestroyInstance(p, part);
            // The mesh was added just above, so the count numbers the parts 1, 2 and 3.
            mAvatar.AddPart(meshes.Count, p, false);
        }
        mMeshes = [.. meshes];
        bool built = false;
        mAvatar.OnBuildAvatar = ok => built = ok;
        mAvatar.BuildAvatar();
        // The local flag is true here only if the callback ran inside BuildAvatar. A build
        // finishing later would leave the benchmark timing just the start of the work.
        if (!built || mAvatar.Childs.Count != 3)
            throw new InvalidOperationException("the avatar did not build within the call");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The avatar is destroyed before the pool and resource managers its parts came from.
        mAvatar.Destroy();
        UPoolManager.Cleanup(true);
        UPoolManager.ResetForTests();
        UResourceManager.Destroy();
        UCore.GameEnv = null;
        mHost.Dispose();
        USystemConfig.ResetForTests();
        Directory.Delete(mFolder, true);
    }

    [Benchmark(Baseline = true)]
    public int CombineOnly()
    {
        int n = 0;
        foreach (var m in mMeshes)
        {
            // Each mesh is combined alone, giving one result per part, as the avatar build does
            // per renderer.
            var combined = Mesh.Combine([new CombineEntry(m, 0)], m.Name);
            n += combined.VertexCount;
            // Destroyed within the loop, so combined meshes do not pile up over the iterations.
            combined.Destroy();
        }
        return n;
    }

    [Benchmark]
    public int BuildAvatar()
    {
        // Each build replaces the previous children, so the count stays at 3.
        mAvatar.BuildAvatar();
        return mAvatar.Childs.Count;
    }
}

using System.Numerics;
using System.Reflection;
using Vantor.Data;
using Vantor.Engine.Navigation;

namespace Vantor.Tests.App;

/// <summary>The sample game's scripts on the sample content: the court loads and the follow camera takes the avatar.</summary>
[Collection("Static")]
public class SampleLevelTests
{
    static string RepoRoot => Path.GetFullPath(typeof(SampleLevelTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    static void Copy(string from, string to)
    {
        foreach (string f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string dest = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest, true);
        }
    }

    [Fact]
    public void The_sample_loads_the_court_and_its_camera_follows_the_avatar_from_the_script_s_orbit()
    {
        using var s = new BootScope();
        USceneData.Reset();
        NavMesh.RemoveAllNavMeshData();
        UCameraAnimData.DataMap = null!;
        try
        {
            foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "SampleScripts")))
                s.Gateway.Write("app/Data/Program/Script/" + Path.GetFileName(file), File.ReadAllText(file));
            string res = s.Gateway.Folder + "/app/Data/Resources";
            Copy(Path.Combine(RepoRoot, "content/sample"), res);
            Copy(Path.Combine(RepoRoot, "content/Resources"), res);
            Copy(Path.Combine(RepoRoot, "content/BuiltinResources/data"), s.Gateway.Folder + "/builtin/data");
            s.Boot();
            s.Pump(() => s.Has("main.lua the camera follows the avatar") || s.Has("main.lua level court is not available"), "the avatar");
            Assert.True(s.Has("main.lua level court loaded"));

            var cam = UCamera.Instance!;
            Assert.Equal("MainCamera", cam.SceneObject.Name);
            for (int i = 0; i < 5; i++)
                s.Host.RunFrame();
            var status = cam.GetCurrentStatus();
            Assert.Equal((10f, 45f, 30f), (status.mDistance, status.mRotationX, status.mRotationY), new Near());
            var look = cam.CameraPivot!.Position;
            Assert.Equal(new Vector3(0, 1.35f, -4), look);
            float p = 30 * MathF.PI / 180, y = 45 * MathF.PI / 180;
            var expected = look + 10 * new Vector3(-MathF.Cos(p) * MathF.Sin(y), MathF.Sin(p), -MathF.Cos(p) * MathF.Cos(y));
            Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 0.01f, cam.Transform.Position.ToString());

            // the shipped camera shakes
            Assert.Equal([1, 2], UCameraAnimData.DataMap.Keys.Order());
            cam.Shake(2, 0.5f);
            Assert.Equal(3, cam.mCurrentShake!.Priority);
        }
        finally
        {
            USceneData.Reset();
            NavMesh.RemoveAllNavMeshData();
            UCameraAnimData.DataMap = null!;
            UCamera.mInstance = null;
        }
    }

    sealed class Near : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f;

        public int GetHashCode((float, float, float) obj) => 0;
    }
}

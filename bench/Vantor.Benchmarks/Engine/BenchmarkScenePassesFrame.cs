using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Core;
using Vantor.Engine.Effects;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.Timing;
using Vantor.TestSupport;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// One whole frame of the sample "effects_test" level with one of the scene passes added, each against the same
/// frame without it (the anchor): 20 projectors casting over the level, 20 point lights over it, and 10,000
/// textured particles playing a 4 × 4 sheet on a content shader. Under a display the frame is drawn by a hidden
/// 1280x720 window; without one by the headless recording backend, as the output says.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkScenePassesFrame
{
    GameHost mHost = null!;
    EffectsTestScene mScene = null!;
    Texture? mSheet;

    [GlobalSetup(Target = nameof(PlainFrame))]
    public void SetupPlain() => Setup(_ => { });

    [GlobalSetup(Target = nameof(TwentyProjectorsFrame))]
    public void SetupProjectors() => Setup(AddProjectors);

    [GlobalSetup(Target = nameof(TwentyPointLightsFrame))]
    public void SetupLights() => Setup(AddLights);

    [GlobalSetup(Target = nameof(TenThousandSheetParticlesFrame))]
    public void SetupParticles() => Setup(AddParticles);

    void Setup(Action<World> feature)
    {
        var options = new HostOptions { Clock = new ManualClock(1.0 / 60.0) };
        mHost = RaylibHost.HasDisplay()
            ? RaylibHost.Create(new WindowSettings { Width = 1280, Height = 720, Hidden = true, Resizable = false, TargetFrameRate = 0 }, options)
            : new GameHost(options);
        Console.WriteLine("// frame backend: " + mHost.Renderer.GetType().Name + (mHost.IsHeadless ? " (no display: headless recording)" : " (window)"));
        var cam = new SceneObject(mHost.World, "MainCamera").AddComponent<Camera>();
        cam.Transform.LocalPosition = new Vector3(0, 6, -9);
        cam.Transform.SetLocalEuler(new Vector3(31, 0, 0));
        mScene = new EffectsTestScene(mHost.World);
        feature(mHost.World);
        // the first frames compile the shaders, fill the target pool and (particles) reach the steady count
        mHost.RunFrames(300);
    }

    /// <summary>Four rows of five orthographic projectors over the ground, each casting the sample sheet's tiles.</summary>
    void AddProjectors(World world)
    {
        var material = new Material(Shader.Find("Vantor/Effect/Tint") ?? Shader.Unlit, "bench decal") { MainTexture = Sheet() };
        for (int i = 0; i < 20; i++)
        {
            var p = new SceneObject(world, "projector " + i).AddComponent<Projector>();
            p.Transform.Position = new Vector3(-4.8f + i % 5 * 2.4f, 3, -5 + i / 5 * 2.6f);
            p.Transform.SetLocalEuler(new Vector3(90, 0, 0));
            p.Orthographic = true;
            p.OrthographicSize = 1.2f;
            p.FarClipPlane = 6;
            p.Material = material;
        }
    }

    void AddLights(World world)
    {
        for (int i = 0; i < 20; i++)
        {
            var l = new SceneObject(world, "lamp " + i).AddComponent<Light>();
            l.Kind = LightKind.Point;
            l.Range = 2.5f;
            l.Color = new Color(i % 3 == 0 ? 1 : 0.3f, i % 3 == 1 ? 1 : 0.3f, i % 3 == 2 ? 1 : 0.3f);
            l.Transform.Position = new Vector3(-4.8f + i % 5 * 2.4f, 0.6f, -5 + i / 5 * 2.6f);
        }
    }

    void AddParticles(World world)
    {
        var o = new SceneObject(world, "sheet particles");
        o.Transform.Position = new Vector3(0, 1.5f, -1);
        var ps = o.AddComponent<ParticleSystem>();
        ps.MaxParticles = 10_000;
        ps.StartLifetime = 4;
        ps.RateOverTime = 2_600;
        ps.StartSpeed = 0.8f;
        ps.StartSize = 0.15f;
        ps.ShapeAngle = 180;
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = 7;
        var sheet = ps.TextureSheetAnimation;
        sheet.Enabled = true;
        sheet.TilesX = 4;
        sheet.TilesY = 4;
        var m = new Material(Shader.Find("Vantor/Effect/Tint") ?? Shader.Unlit, "bench particles") { MainTexture = Sheet() };
        ps.Renderer!.SharedMaterial = m;
        ps.Play();
    }

    Texture? Sheet() => mSheet ??= mHost.Renderer.LoadTexture(
        File.ReadAllBytes(Path.Combine(EffectsTestScene.RepoRoot, "content/sample/models/fx_sheet.png")), "fx_sheet");

    [GlobalCleanup]
    public void Cleanup()
    {
        mScene.Dispose();
        mHost.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int PlainFrame()
    {
        mHost.RunFrame();
        return mHost.Time.FrameCount;
    }

    [Benchmark]
    public int TwentyProjectorsFrame()
    {
        mHost.RunFrame();
        return mHost.Time.FrameCount;
    }

    [Benchmark]
    public int TwentyPointLightsFrame()
    {
        mHost.RunFrame();
        return mHost.Time.FrameCount;
    }

    [Benchmark]
    public int TenThousandSheetParticlesFrame()
    {
        mHost.RunFrame();
        return mHost.Time.FrameCount;
    }
}

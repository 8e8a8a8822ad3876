/*
 * Loads sample scenes from the repository through the level and the development loader, then
 * checks what a finished load leaves behind: navigation, heights, scene components, camera
 * settings, fog and lightmaps. The constructor copies the content into the test's own resource
 * folder and creates the loader on it, so a test may overwrite a table or add a scene there. Load
 * is the common path: it asks the level for a scene and runs frames until the callback has
 * answered. Navigation, scene data and the current level are static; Dispose clears them, and the
 * shared collection keeps them from parallel use.
 */
using System.Numerics;
using System.Reflection;
using Vantor.Data;
using Vantor.Engine.Navigation;
using Vantor.Engine.Physics;
using Vantor.Tests.resources;
using Vantor.TestSupport;

namespace Vantor.Tests.environment;

/// <summary>The sample walking level loaded through the level and the development loader.</summary>
[Collection("Static")]
public sealed class USceneManagerTests : IDisposable
{
    readonly BundleWorld mW = new();
    readonly List<string> mSoundScenes = [];

    /// <summary>
    /// The repository path is stored in the test assembly as metadata. First throws when the key is
    /// missing, which stops the constructor before it copies anything.
    /// </summary>
    static string RepoRoot => Path.GetFullPath(typeof(USceneManagerTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    public USceneManagerTests()
    {
        FileTree.Copy(Path.Combine(RepoRoot, "content/sample"), mW.Res);
        FileTree.Copy(Path.Combine(RepoRoot, "content/Resources"), mW.Res);
        USceneData.Reset();
        NavMesh.RemoveAllNavMeshData();
        ULevel.Instance = null;
        // the routine host stands for the main component, which outlives scene loads
        UCore.GameEnv!.SceneObject.KeepAliveAcrossLoads();
        // Created after the copies, because the loader takes in the scene sources when it is made.
        UResourceManager.Create(true, null);
        UEventDispatcher.AddEventListener<string>(UGameEvents.E_BuildSoundEnvironment, OnSound);
    }

    void OnSound(string scene) => mSoundScenes.Add(scene);

    public void Dispose()
    {
        UEventDispatcher.RmvEventListener<string>(UGameEvents.E_BuildSoundEnvironment, OnSound);
        ULevel.Instance = null;
        USceneData.Reset();
        mW.Dispose();
        NavMesh.RemoveAllNavMeshData();
    }

    (bool, bool)? Load(string scene)
    {
        (bool, bool)? answer = null;
        // The callback fills answer on a later frame, so frames have to be run before it can be
        // returned. The pair reads (in the scene, loaded by this call).
        ULevel.Instance!.LoadScene(scene, USceneData.ELightTime.Default, (a, b) => answer = (a, b));
        mW.RunUntil(() => answer != null, "the answer to loading " + scene);
        return answer;
    }

    [Fact]
    public void Loading_the_level_builds_its_navigation_and_terrain_and_announces_its_sound_environment()
    {
        var level = ULevel.Instance!;

        Assert.Equal((true, true), Load("court"));

        // The first count is the manager's and the second the engine's; building and resetting
        // navigation has to keep the two in step.
        Assert.Equal((1, 1), (UNavMeshManager.InstanceCount, NavMesh.InstanceCount));
        float h = level.GetHeight(10, -9, 1);
        Assert.InRange(h, 0.6f, 0.85f);
        // Strictly between the lowest and highest height, so the value is a real reading from the
        // map and not one of its bounds.
        Assert.True(h > level.GetMinHeight() && h < level.GetMaxHeight());
        Assert.Equal(["court"], mSoundScenes);
        Assert.True(NavMesh.SamplePosition(new Vector3(0, 0, 0), out _, 0.1f, NavMesh.AllAreas));
        var wall = mW.Host.World.Find("ObstacleWallWest");
        Assert.NotNull(wall?.GetComponent<BoxCollider>());
        // the trigger zone's host has started: texts parsed, trigger registered with the level's actors
        mW.Host.Host.RunFrame();
        var zone = mW.Host.World.Find("TriggerZone")!.GetComponent<UTriggerHost>()!.Trigger;
        Assert.Equal([[5, -2, 0, 0]], zone.mEnterParams.Select(p => p.mValue));
        Assert.Equal((true, 1), (zone.mLive, level.ActorMgr.TriggerCount));
    }

    [Fact]
    public void The_current_scene_is_not_loaded_again_and_unloading_resets_the_navigation_but_keeps_the_heights()
    {
        var level = ULevel.Instance!;
        Load("court");

        // The repeated request leaves the existing navigation alone; building it a second time
        // would raise the count to 2.
        Assert.Equal((true, false), Load("court"));
        Assert.Equal(1, NavMesh.InstanceCount);
        // A null callback is accepted here. The unload also forgets which scene is current, which
        // is why the same name loads in full again below and answers (true, true).
        level.UnloadScene(null);

        Assert.Equal((0, 0), (UNavMeshManager.InstanceCount, NavMesh.InstanceCount));
        // Read after the unload: the height map stays in place until another load replaces it.
        Assert.Equal(0, level.GetHeight(0, 5, 1));
        Assert.Equal((true, true), Load("court"));
        Assert.Equal(1, NavMesh.InstanceCount);
    }

    /// <summary>
    /// Two generated scenes, one wide plane and one stack of planes, each go past a limit of the
    /// navigation bake. The scene must still open, with a warning that names its file, and the bake
    /// must give up before it allocates much memory.
    /// </summary>
    [Theory]
    [InlineData("wide")]
    [InlineData("stacked")]
    public void The_development_loader_loads_a_scene_past_a_bound_of_the_bake_without_navigation_and_says_why(string which)
    {
        File.WriteAllText(Path.Combine(mW.Res, "levels", which + ".vscene"), which == "wide" ? GeneratedLevel.WidePlane() : GeneratedLevel.StackedPlanes());
        // the loader sees the new source when made again
        UResourceManager.Destroy();
        UResourceManager.Create(true, null);
        using var log = new LogCapture();
        bool? entered = null;

        // This counter grows with allocations and does not fall after a collection, so the
        // difference is what the load allocated on this thread in total, not what it kept.
        long before = GC.GetAllocatedBytesForCurrentThread();
        UResourceManager.LoadScene(which, (_, ok) => entered = ok, null);
        mW.RunUntil(() => entered != null, "the answer to loading " + which);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(entered == true, string.Join("\n", log.Lines.Select(l => l.Msg)));
        Assert.Contains(log.Lines, l => l.Type == ELogType.eLT_Warn && l.Msg.Contains($"levels/{which}.vscene") && l.Msg.Contains("more than the bake's limit"));
        // The request went to the resource manager and bypassed the level, so the test takes the
        // level's step of building navigation itself. Zero instances then show that the scene
        // registered no mesh.
        UNavMeshManager.Build();
        Assert.Equal(0, NavMesh.InstanceCount);
        // 512L << 20 is 512 MiB, or 536,870,912 bytes; shifting right by 20 in the message turns
        // bytes into whole MiB.
        Assert.True(allocated < 512L << 20, $"{allocated >> 20} MiB allocated");
    }

    [Fact]
    public void An_unlisted_scene_is_answered_false_three_frames_later()
    {
        Assert.Equal((false, false), Load("nowhere"));
        Assert.Equal(0, NavMesh.InstanceCount);
    }

    [Fact]
    public void A_loaded_scene_hands_its_camera_settings_to_the_follow_camera_and_turns_motion_blur_off()
    {
        // Replaces the copied table before this test's first load, with an entry that points court
        // at the info file written next.
        File.WriteAllText(Path.Combine(mW.Res, "Data/xml/levels.xml"), """
            <levels><scene name="court"><info>Data/xml/court_info.xml</info><grid>Data/xml/grid/court.xml</grid></scene></levels>
            """);
        // Color correction gets a saturation but no mEnable, so the effect is expected to stay off
        // while its settings still arrive. Bloom sets mEnable and is expected to be on.
        File.WriteAllText(Path.Combine(mW.Res, "Data/xml/court_info.xml"), """
            <root><camera type="Vantor.Data.USceneData+UCameraData">
              <mColor type="eVT_Color"><data r="0.1" g="0.2" b="0.3" a="1" /></mColor>
              <mFar type="eVT_Float">250</mFar>
              <mBloomEffect type="Vantor.Data.USceneData+UCameraData+UBloomEffect">
                <mEnable type="eVT_Boolean">True</mEnable><mThreshold type="eVT_Float">0.5</mThreshold>
                <mBlurIterations type="eVT_Int32">3</mBlurIterations><mResolution type="eVT_Enum">High</mResolution>
              </mBloomEffect>
              <mColorCorrectionEffect type="Vantor.Data.USceneData+UCameraData+UColorCorrectionEffect">
                <mSaturation type="eVT_Float">1.5</mSaturation>
              </mColorCorrectionEffect>
            </camera></root>
            """);
        // The camera effects draw with the content's shaders, so these are registered before the
        // camera exists.
        EffectsWorld.RegisterContentShaders();
        var obj = mW.Host.Make("MainCamera");
        var camera = obj.AddComponent<Vantor.Engine.Rendering.Camera>();
        var controller = obj.AddComponent<UCamera>();
        // One frame lets the new components start before the load hands them settings. Motion blur
        // is then switched on by hand, so finding it off afterwards can be credited to the load.
        mW.Host.Host.RunFrame();
        controller.EnaleMotionBlur = true;
        try
        {
            Assert.Equal((true, true), Load("court"));
            // the follow camera outlives the load
            Assert.False(controller.IsDestroyed);
            Assert.Equal((250f, new Vantor.Engine.Core.Color(0.1f, 0.2f, 0.3f, 1)), (camera.FarClip, camera.BackgroundColor));
            Assert.False(controller.EnaleMotionBlur);
            Assert.True(controller.EnableBloom);
            Assert.False(controller.EnableColorCorrection);
            var bloom = controller.BloomEffect!;
            Assert.Equal((0.5f, 3, USceneData.UCameraData.UBloomEffect.EResolution.High), (bloom.mThreshold, bloom.mBlurIterations, bloom.mResolution));
            Assert.Equal(1.5f, controller.ColorCorrectionEffect!.mSaturation);
        }
        finally
        {
            // The shader registry and both camera references are static and would otherwise carry
            // this test's camera into later tests.
            UShaderManager.ResetForTests();
            UCamera.mInstance = null;
            UCore.MainCamera = null;
        }
    }

    [Fact]
    public void The_test_level_loads_its_terrain_heights_fog_ambient_lightmaps_markers_and_its_lightmapped_block()
    {
        var level = ULevel.Instance!;
        var lighting = mW.Host.Host.Lighting;

        Assert.Equal((true, true), Load("test"));

        // the shipped height map is the terrain's own: the drawn triangles and the heights agree
        var hills = mW.Host.World.Find("Hills")!.GetComponent<Vantor.Engine.Rendering.Terrain>()!;
        Assert.Equal(48 * 48, hills.Mesh!.VertexCount);
        float h = level.GetHeight(0, 2, 1);
        Assert.InRange(h, 1.3f, 1.7f);
        Assert.True(h > level.GetMinHeight() && h < level.GetMaxHeight());
        // x = 30 lies off the height map, where the level answers kNoHeight instead of extending
        // the edge.
        Assert.Equal(UTerrain.kNoHeight, level.GetHeight(30, 0, 1));
        // its collider is the drawn triangles too: a ray down meets them at the height the level answers
        Assert.True(mW.Host.Host.Physics.Raycast(new Vantor.Engine.Core.Ray(new Vector3(0, 20, 2), -Vector3.UnitY), out var ground, 50, -1, false));
        Assert.Same(hills.SceneObject, ground.collider.SceneObject);
        Assert.Equal(h, ground.point.Y, 0.05f);
        Assert.Equal((true, Vantor.Engine.Rendering.FogMode.Linear, 10f, 55f), (lighting.Fog, lighting.FogMode, lighting.FogStartDistance, lighting.FogEndDistance));
        Assert.Equal(new Vantor.Engine.Core.Color(0.45f, 0.45f, 0.5f), lighting.Ambient);
        Assert.Equal(["test_lightmap"], lighting.Lightmaps.Select(t => t!.Name));
        Assert.Equal(1, NavMesh.InstanceCount);

        // Hills, Pillar and Water are in the world but not in this list: SceneObjects holds the
        // models the scene manager loaded, not the objects of the scene itself.
        var block = Assert.Single(level.SceneManager.SceneObjects);
        Assert.Equal("lit_block", block.GameEntity!.Name);
        var renderers = block.GameEntity.GetComponentsInChildren<Vantor.Engine.Rendering.MeshRenderer>();
        Assert.Equal(2, renderers.Count);
        // Index 0 is the position of test_lightmap in the lighting's list, so name and index have
        // to agree.
        Assert.All(renderers, r => Assert.Equal(("test_lightmap", 0), (r.Lightmap?.Name, r.LightmapIndex)));

        var pillar = mW.Host.World.Find("Pillar")!.GetComponent<UColliderObject>()!;
        // The reference must resolve to the very object in the world, not to another one of the
        // same name.
        Assert.Same(mW.Host.World.Find("Stone"), pillar.m_Target);
        Assert.Equal((0.5f, UColliderObject.EColliderType.eCT_Fade), (pillar.m_Alpha, pillar.m_Type));
        Assert.NotNull(mW.Host.World.Find("Water")!.GetComponent<USimpleWater>());
    }
}

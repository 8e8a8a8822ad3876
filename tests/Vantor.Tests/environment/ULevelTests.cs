/*
 * Drives ULevel and its scene manager through a resource loader that queues requests, so a test
 * decides when and in what order scenes and models arrive. Construction writes the scene tables,
 * clears the static scene data, navigation and level, installs that loader and listens for the
 * sound event; xUnit runs it and Dispose around each test. A request made through the level starts
 * on a later frame, so tests call Frames before answering with DeliverScene or DeliverInstance,
 * while a request made straight to the scene manager reaches the loader at once. The shared
 * collection keeps tests that touch this static state from running in parallel.
 */
using System.Numerics;
using Vantor.Data;
using Vantor.Engine.Bundles;
using Vantor.Engine.Navigation;
using Vantor.Engine.Rendering;
using Vantor.TestSupport;
using Vantor.Tests.resources;
using Vantor.Tests.Script;
using static Vantor.Data.USceneData;

namespace Vantor.Tests.environment;

/// <summary>
/// The level and the scene loader over a loader that holds every scene and instance load until the test answers
/// it, on scene tables written for each test: "plain" and "hill" without models (hill with fog, ambient and a
/// height map), "three" with three models.
/// </summary>
[Collection("Static")]
public sealed class ULevelTests : IDisposable
{
    readonly BundleWorld mW = new();
    /// <summary>
    /// Queues the scene and instance requests with their callbacks, and lists what the level gives
    /// back for unloading.
    /// </summary>
    readonly CountingResLoader mLoader = new();
    readonly List<string> mSound = [];

    public ULevelTests()
    {
        mW.Write("Data/xml/levels.xml", """
            <levels>
              <scene name="plain"></scene>
              <scene name="other"></scene>
              <scene name="hill"><info>Data/xml/hill_info.xml</info><grid>Data/xml/hill_grid.xml</grid></scene>
              <scene name="three"><info>Data/xml/three_info.xml</info></scene>
            </levels>
            """u8.ToArray());
        mW.Write("Data/xml/hill_info.xml", """
            <root><environment type="Vantor.Data.USceneData+UEnvironmentData">
              <mAmbientLight type="eVT_Color"><data r="0.4" g="0.45" b="0.5" a="1" /></mAmbientLight>
              <mEnableFog type="eVT_Boolean">True</mEnableFog>
              <mFogColor type="eVT_Color"><data r="0.7" g="0.75" b="0.8" a="1" /></mFogColor>
              <mFogMode type="eVT_Enum">Linear</mFogMode>
              <mLinearFogStart type="eVT_Float">12</mLinearFogStart>
              <mLinearFogEnd type="eVT_Float">60</mLinearFogEnd>
            </environment></root>
            """u8.ToArray());
        // Heights are 2 along z = 0 and 4 along z = 1, so the middle of the cell interpolates to
        // 3. The bounds -1 and 9 differ from the points' own 2 and 4, so a test can tell which
        // pair the level reports.
        mW.Write("Data/xml/hill_grid.xml", """
            <grid><desc><interval>1</interval><stepX>1</stepX><stepZ>1</stepZ><mMinX>0</mMinX><mMaxX>1</mMaxX>
              <mMinY>-1</mMinY><mMaxY>9</mMaxY><mMinZ>0</mMinZ><mMaxZ>1</mMaxZ></desc>
              <grids><p>(0,2,0)</p><p>(1,2,0)</p><p>(0,4,1)</p><p>(1,4,1)</p></grids></grid>
            """u8.ToArray());
        mW.Write("Data/xml/three_info.xml", """
            <root><objects><o path="models/a.prefab" /><o path="models/b.prefab" /><o path="models/c.prefab" /></objects></root>
            """u8.ToArray());
        // The reset follows the writes: tables held from an earlier test are dropped, so the next
        // lookup reads the files above. Clearing Instance makes the next read of it yield a fresh
        // level, which the Level property relies on.
        USceneData.Reset();
        NavMesh.RemoveAllNavMeshData();
        ULevel.Instance = null;
        UResourceManager.UseReadyLoader(mLoader);
        UEventDispatcher.AddEventListener<string>(UGameEvents.E_BuildSoundEnvironment, OnSound);
    }

    void OnSound(string scene) => mSound.Add(scene);

    public void Dispose()
    {
        // The dispatcher is static, so a listener left behind would keep receiving the sound
        // events of later tests.
        UEventDispatcher.RmvEventListener<string>(UGameEvents.E_BuildSoundEnvironment, OnSound);
        ULevel.Instance = null;
        USceneData.Reset();
        NavMesh.RemoveAllNavMeshData();
        mW.Dispose();
    }

    ULevel Level => ULevel.Instance!;

    void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            mW.Host.Host.RunFrame();
    }

    /// <summary>Answers the oldest held scene load as loaded.</summary>
    void DeliverScene(float progress = -1)
    {
        var (scene, task, p) = mLoader.Scenes[0];
        // Taken off the queue before the callbacks run, so a load started from inside a callback
        // is queued behind the rest and entry 0 stays the oldest unanswered one.
        mLoader.Scenes.RemoveAt(0);
        // The default of -1 means no progress report; 0 is a real fraction and is passed on.
        if (progress >= 0)
            p?.Invoke(progress);
        task?.Invoke(scene, true);
    }

    void DeliverInstance(int i, UObjectBase? instance)
    {
        // The entry stays in the list, so an index keeps meaning the same request when models are
        // answered out of order. A null instance is sent with 0, a real one with 1.
        var (path, task) = mLoader.Instances[i];
        task?.Invoke(path, instance == null ? 0 : 1, instance);
    }

    /// <summary>
    /// A 4 by 4 square on y = 0, split along the diagonal from corner 0 to corner 2. Both triangles
    /// are wound so that the cross product of their edges points up: for the first, (4,0,4) x
    /// (4,0,0) = (0,16,0). Areas has one entry per triangle.
    /// </summary>
    static NavMeshData Square() => new()
    {
        Name = "square",
        Vertices = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4), new(0, 0, 4)],
        Triangles = [0, 2, 1, 0, 3, 2],
        Areas = [0, 0],
    };

    /// <summary>
    /// The loader is busy with plain when other and hill are requested. SceneName moves to the
    /// newest request at once, but hill reaches the loader on the frame after plain arrives. The
    /// callbacks of plain and other are dropped; plain still announces its sound environment,
    /// because its load did finish, and is unloaded to make room for hill.
    /// </summary>
    [Fact]
    public void Of_requests_made_while_a_load_runs_only_the_newest_is_loaded_and_only_its_caller_answered()
    {
        var answers = new List<(string, bool, bool)>();
        Level.LoadScene("plain", ELightTime.Default, (a, b) => answers.Add(("plain", a, b)));
        Frames(1);
        Assert.Equal(["plain"], mLoader.Scenes.Select(s => s.Scene));
        Level.LoadScene("other", ELightTime.Default, (a, b) => answers.Add(("other", a, b)));
        Level.LoadScene("hill", ELightTime.Dusk, (a, b) => answers.Add(("hill", a, b)));
        Assert.Equal("hill", Level.SceneName);

        DeliverScene();
        Frames(1);
        Assert.Equal(["hill"], mLoader.Scenes.Select(s => s.Scene));
        Assert.Empty(answers);
        DeliverScene();
        Assert.Equal([("hill", true, true)], answers);
        Frames(5);
        Assert.Single(answers);
        Assert.Equal(["plain", "hill"], mSound);
        Assert.Equal(["plain"], mLoader.UnloadedScenes);
    }

    /// <summary>
    /// The answer is a pair: (true, true) means this call loaded the scene, (true, false) that it
    /// was current already, (false, false) that the table does not list it. The repeated request is
    /// answered while the load itself is still held, so it does not wait for the scene to arrive.
    /// </summary>
    [Fact]
    public void The_scene_being_loaded_counts_as_current_once_its_data_is_found_and_is_answered_three_frames_later()
    {
        (bool, bool)? first = null, again = null;
        Level.LoadScene("plain", ELightTime.Default, (a, b) => first = (a, b));
        Frames(1);
        Level.LoadScene("plain", ELightTime.Default, (a, b) => again = (a, b));
        Frames(2);
        Assert.Null(again);
        Frames(1);
        Assert.Equal((true, false), again);
        Assert.Null(first);
        Assert.Single(mLoader.Scenes);

        DeliverScene();
        Assert.Equal((true, true), first);
        // the current scene again, and an unlisted one: nothing starts, both answered three frames on
        (bool, bool)? current = null, unlisted = null;
        Level.LoadScene("plain", ELightTime.Default, (a, b) => current = (a, b));
        Level.LoadScene("nowhere", ELightTime.Default, (a, b) => unlisted = (a, b));
        Frames(3);
        Assert.Equal(((true, false), (false, false)), (current!.Value, unlisted!.Value));
        Assert.Empty(mLoader.Scenes);
        Assert.Equal("plain", Level.SceneName);
    }

    [Fact]
    public void A_scene_without_models_completes_once_it_is_loaded_with_navigation_built_once_terrain_and_fog_applied()
    {
        var lighting = mW.Host.Host.Lighting;
        // Registering the mesh creates no instance yet; the load builds it, which the count of 1
        // further down shows.
        UNavMeshManager.Add(new CountedResource("nav"), Square());
        var before = Level.GetHeightMap();
        (bool, bool)? answer = null;
        Level.LoadScene("hill", ELightTime.Default, (a, b) => answer = (a, b));
        Frames(1);
        Assert.Null(answer);
        // The load has started but the scene is still held, so the terrain has no height to give;
        // the map is replaced after the scene arrives.
        Assert.Equal(UTerrain.kNoHeight, Level.GetHeight(0.5f, 0.5f, 1));

        DeliverScene();
        Assert.Equal((true, true), answer);
        Assert.Equal(1, UNavMeshManager.InstanceCount);
        Assert.NotSame(before, Level.GetHeightMap());
        Assert.Equal(3f, Level.GetHeight(0.5f, 0.5f, 1), 4);
        Assert.Equal((-1f, 9f), (Level.GetMinHeight(), Level.GetMaxHeight()));
        // The info table gives no fog density, so the expected record takes that field from the
        // lighting itself and the comparison covers the other five.
        Assert.Equal(new FogSettings(true, new(0.7f, 0.75f, 0.8f), FogMode.Linear, 12, 60, lighting.FogDensity), lighting.CurrentFog);
        Assert.Equal(new Vantor.Engine.Core.Color(0.4f, 0.45f, 0.5f), lighting.Ambient);

        // the fog again for another time of day; unloading keeps the terrain and forgets the navigation
        lighting.Fog = false;
        Level.UpdateTime(ELightTime.Night);
        Assert.True(lighting.Fog);
        bool called = false;
        Level.UnloadScene(() => called = true);
        Assert.True(called);
        Assert.Equal(("", 0), (Level.SceneName, UNavMeshManager.InstanceCount));
        Assert.Equal(3f, Level.GetHeight(0.5f, 0.5f, 1), 4);
        Assert.True(Level.SceneManager.CheckSameScene(USceneManager.kDefaultScene));
    }

    /// <summary>
    /// With no scene loaded nothing may be handed back to the loader, yet the callback still has to
    /// run, or a caller waiting for it would be stuck.
    /// </summary>
    [Fact]
    public void Unloading_with_nothing_loaded_only_names_no_scene_and_calls_back()
    {
        bool called = false;
        Level.SceneManager.UnloadScene(() => called = true);
        Assert.True(called);
        Assert.True(Level.SceneManager.CheckSameScene("UNDEFINED"));
        Assert.Empty(mLoader.UnloadedScenes);
        Assert.Empty(mLoader.UnloadedInstances);
    }

    /// <summary>
    /// The numbers fit a loader fraction mapped onto 5 to 20 and cut to a whole number: 0.59 gives
    /// 5 + 0.59 * 15 = 13.85, reported as 13, and 0.5 gives 12.5, reported as 12. No frames are
    /// run, because a call to the scene manager is not deferred.
    /// </summary>
    [Fact]
    public void A_script_load_reports_progress_to_20_then_80_99_and_100_and_stops_at_20_without_a_loaded_callback()
    {
        var progress = new List<int>();
        bool loaded = false;
        Level.SceneManager.LoadScene("plain", ELightTime.Default, (ok, data) => loaded = ok && data != null, progress.Add, true);
        Assert.Equal([5], progress);
        DeliverScene(0.59f);
        Assert.Equal([5, 13, 20, 80, 99, 100], progress);
        Assert.True(loaded);

        progress.Clear();
        Level.SceneManager.LoadScene("other", ELightTime.Default, null, progress.Add, true);
        // A fraction of 1 already maps to 20, and the arrival of the scene reports 20 once more,
        // hence the pair at the end.
        DeliverScene(1);
        Assert.Equal([5, 20, 20], progress);

        // the same from a script, its functions standing in for both callbacks
        using var t = GenTestEnv.Create();
        t.Env.DoString("""
            seen = {}
            CS.Vantor.ULevel.Instance.SceneManager:LoadScene("plain", CS.Vantor.Data.USceneData.ELightTime.Default,
                function(ok, data) answer = tostring(ok) .. " " .. tostring(data ~= nil) end,
                function(p) seen[#seen + 1] = p end, false)
            """);
        DeliverScene(0.5f);
        Assert.Equal("true true | 5 12 20 80 99 100", t.Eval("answer .. ' | ' .. table.concat(seen, ' ')"));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// The second call has a nil callback as well. It must pass through the same delayed answer
    /// without raising an error, which the empty error list checks for both calls.
    /// </summary>
    [Fact]
    public void A_nil_scene_name_from_a_script_is_an_unlisted_scene_answered_false_false_three_frames_later()
    {
        using var t = GenTestEnv.Create();
        t.Env.DoString("""
            CS.Vantor.ULevel.Instance:LoadScene(nil, 0, function(inScene, loaded) answer = tostring(inScene) .. ' ' .. tostring(loaded) end)
            CS.Vantor.ULevel.Instance:LoadScene(nil, 0, nil)
            """);
        Frames(2);
        Assert.Null(t.Eval("answer"));
        Frames(1);
        Assert.Equal("false false", t.Eval("answer"));
        Assert.Empty(mLoader.Scenes);
        Assert.Null(Level.SceneName);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void A_load_completes_when_every_listed_model_has_answered_and_a_model_without_instance_is_skipped_with_a_warning()
    {
        (bool, bool)? answer = null;
        Level.LoadScene("three", ELightTime.Default, (a, b) => answer = (a, b));
        Frames(1);
        DeliverScene();
        Assert.Equal(["models/a.prefab", "models/b.prefab", "models/c.prefab"], mLoader.Instances.Select(i => i.Path));
        // These names carry a (Clone) suffix, while the scene objects are expected as c and a, so
        // the load renames the instances it takes in.
        var c = new UObject(mW.Host.Make("c(Clone)"), true);
        var a = new UObject(mW.Host.Make("a(Clone)"), true);

        // the last-listed model first: the load still waits for the other two
        DeliverInstance(2, c);
        Assert.Null(answer);
        DeliverInstance(1, null);
        Assert.Null(answer);
        Assert.True(mW.Log.Has("models/b.prefab"));
        DeliverInstance(0, a);
        Assert.Equal((true, true), answer);
        // The order is that of the answers, not of the table: c arrived first, and b has no entry.
        // Giving the instances back follows the same order.
        Assert.Equal(["c", "a"], Level.SceneManager.SceneObjects.Select(o => o.GameEntity!.Name));

        // the next load gives them back
        Level.LoadScene("plain", ELightTime.Default, null);
        Frames(1);
        Assert.Equal([c, a], mLoader.UnloadedInstances);
    }

    /// <summary>
    /// AnswerInstance makes the loader reply inside the request, so the last model is answered
    /// before the level has finished setting up. Navigation counts 0 at the three requests, yet the
    /// caller finds one instance and a new height map. Completion therefore has to wait for the
    /// build steps as well as for the models.
    /// </summary>
    [Fact]
    public void Models_are_requested_before_navigation_and_terrain_are_built_and_instant_answers_complete_only_after_them()
    {
        UNavMeshManager.Add(new CountedResource("nav"), Square());
        var before = Level.GetHeightMap();
        var builtAtRequest = new List<int>();
        mLoader.AnswerInstance = path =>
        {
            builtAtRequest.Add(UNavMeshManager.InstanceCount);
            return new UObject(mW.Host.Make(path), true);
        };
        (int Navigation, bool NewTerrain)? atAnswer = null;
        // The entry for three lists no grid, and its load replaces the height map all the same.
        Level.LoadScene("three", ELightTime.Default, (_, _) => atAnswer = (UNavMeshManager.InstanceCount, Level.GetHeightMap() != before));
        Frames(1);
        DeliverScene();

        Assert.Equal([0, 0, 0], builtAtRequest);
        Assert.Equal((1, true), atAnswer);
        Assert.Equal(["a", "b", "c"], Level.SceneManager.SceneObjects.Select(o => o.GameEntity!.Name));
    }

    /// <summary>
    /// The level defers its start to the next frame. By then the scene manager has plain as current
    /// and refuses to load it again, so the level has to answer (true, false) itself. If it stayed
    /// in the loading state, the later request for other would be queued behind a load that does
    /// not end.
    /// </summary>
    [Fact]
    public void A_level_load_the_loader_refuses_leaves_the_loading_state_and_answers_its_caller()
    {
        (bool, bool)? answer = null;
        Level.LoadScene("plain", ELightTime.Default, (a, b) => answer = (a, b));
        // before the deferred start runs, a script makes the scene current through the loader itself
        Level.SceneManager.LoadScene("plain", ELightTime.Default, null, null, false);
        Frames(1);
        Assert.Equal((true, false), answer);

        (bool, bool)? next = null;
        // Answers the load started directly on the scene manager, so the request for other begins
        // with nothing in flight.
        DeliverScene();
        Level.LoadScene("other", ELightTime.Default, (a, b) => next = (a, b));
        Frames(1);
        DeliverScene();
        Assert.Equal((true, true), next);
    }

    /// <summary>
    /// Counts the calls that get past the once-per-frame check in Update; calling the base keeps
    /// the normal update running.
    /// </summary>
    sealed class CountingLevel : ULevel
    {
        public int Updates;

        protected override void OnUpdate(float deltaTime)
        {
            Updates++;
            base.OnUpdate(deltaTime);
        }
    }

    [Fact]
    public void The_level_updates_its_actors_once_per_frame_and_makes_actors_of_its_registry()
    {
        var level = new CountingLevel();
        ULevel.Instance = level;
        var actor = level.CreateActor(new SActorGUID(4, 1), 1, EActorType.eAT_Static);
        Assert.NotNull(actor);
        Assert.Null(level.CreateActor(new SActorGUID(5, 1), 1, EActorType.eAT_Count));
        Assert.Null(level.LevenName);
        // CurrentFrame is static, so the finally block restores it for other tests. Two updates at
        // frame 41 count once, and moving to 42 lets the third through, giving 2.
        uint frame = UCore.CurrentFrame;
        try
        {
            UCore.CurrentFrame = 41;
            level.Update(0.1f);
            level.Update(0.1f);
            Assert.Equal(1, level.Updates);
            UCore.CurrentFrame = 42;
            level.Update(0.1f);
            Assert.Equal(2, level.Updates);
        }
        finally
        {
            UCore.CurrentFrame = frame;
        }
        // The total of 0 needs three things: the eAT_Count request entered nothing, the real actor
        // was removed, and destroying null left the registry alone.
        level.DestroyActor(actor);
        level.DestroyActor(null);
        Assert.Equal("total actor in scele = 0", level.ActorMgr.Print());
    }
}

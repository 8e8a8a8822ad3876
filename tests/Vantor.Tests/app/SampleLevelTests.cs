/*
 * Boots the sample game into its "court" level without a server and checks the result in the live
 * objects: camera orbit, dressed actors, walking, attack, trigger zone. Boot uses the loose
 * development files, while BootPublished first builds bundles and a pack into the scope's folders;
 * both end in BootAndDress, which pumps frames until the script reports the avatar followed and
 * both actors dressed. Level data, navigation meshes, camera animations and the camera instance
 * are static, so a test calls Reset before booting and again in its finally block.
 */
using System.Numerics;
using System.Reflection;
using Vantor.Data;
using Vantor.Engine.Navigation;
using Vantor.TestSupport;

namespace Vantor.Tests.App;

/// <summary>The sample game's scripts on the sample content: the court loads and the follow camera takes the avatar.</summary>
[Collection("Static")]
public class SampleLevelTests
{
    static string RepoRoot => SampleGame.RepoRoot;

    /// <summary>The development layout: loose scripts, sample sources and tables.</summary>
    static void Boot(BootScope s)
    {
        // the walking court at once, without a server to wait for and without the intro
        SampleGame.Install(s, level: "court", offlineAfterMs: 1, intro: "");
        // Last, since the boot reads the game flow that the install sets up.
        BootAndDress(s);
    }

    /// <summary>
    /// The desktop publish layout as tools/build-content.sh makes it: the bundles and their manifest loose in the
    /// packaged folder, and one pack there holding scripts, tables, animation data and the same bundles and manifest.
    /// </summary>
    static void BootPublished(BootScope s)
    {
        // Both folders belong to the scope, so the build leaves the repository's content
        // untouched.
        string sources = s.Gateway.Folder + "/bundle-sources", packaged = s.Gateway.Platform.PackagedAssetFolder;
        FileTree.Copy(Path.Combine(RepoRoot, "content/sample"), sources);
        Directory.CreateDirectory(sources + "/font");
        // The font is taken from the test's output folder and has to be in the sources before the
        // build below, or no bundle would hold it.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"), sources + "/font/jht.ttf", true);
        Assert.True(Vantor.Engine.Bundles.ContentBuild.Run(sources, packaged).Ok);
        // The stage collects what goes into the pack. The copies merge into one tree, so their
        // relative paths become the paths inside the pack.
        string stage = s.Gateway.Folder + "/stage";
        FileTree.Copy(Path.Combine(RepoRoot, "content/Program"), stage);
        FileTree.Copy(Path.Combine(RepoRoot, "content/Resources"), stage);
        FileTree.Copy(Path.Combine(RepoRoot, "content/BuiltinResources/data"), stage + "/data");
        FileTree.Copy(Path.Combine(RepoRoot, "content/sample/models/humanoid_anibytes"), stage + "/models/humanoid_anibytes");
        // Copied after the build, so the pack holds the same bundles and manifest as the loose
        // folder, and before the packages folder is made, so that folder stays out of the stage.
        FileTree.Copy(packaged, stage);
        // Written after the copies, so that this game flow stands even if they brought a file of
        // the same name.
        File.WriteAllText(stage + "/Data/xml/gameflow.xml", "<gameflow level=\"court\" offlineAfterMs=\"1\" intro=\"\" />");
        Directory.CreateDirectory(packaged + "/packages");
        // The pack has to be written before the boot, which looks for packs when it starts.
        Vantor.Native.PackWriter.WriteFolder(stage, packaged + "/packages/content.qpk", new Vantor.Native.PackWriterOptions());
        BootAndDress(s);
    }

    /// <summary>Boots until the avatar is followed and both actors are dressed.</summary>
    static void BootAndDress(BootScope s)
    {
        s.Boot();
        SampleGame.Join(s);
        try
        {
            // without a manifest nothing loads: stop there rather than wait out the pump
            s.Pump(() => s.Has("main.lua the camera follows the avatar") || s.Has("main.lua level court is not available") || s.Has("no asset manifest"), "the avatar");
            // The wait above also ends on the two failure lines, so success has to be checked on
            // its own.
            Assert.True(s.Has("main.lua level court loaded"), "the court did not load");
            s.Pump(() => s.Has("main.lua the avatar is dressed: true") && s.Has("main.lua the sprite actor is dressed: true"), "the dressing");
        }
        catch (Exception e)
        {
            // "rror" matches both "Error" and "error". The script's lines, errors and warnings go
            // into the message, as a timeout alone would not say what failed.
            throw new Exception("the script said:\n" + string.Join("\n", s.Lines.Where(l => l.Contains("main.lua") || l.Contains("rror") || l.Contains("[Warn]"))), e);
        }
    }

    /// <summary>
    /// Clears the static state that outlives a BootScope, so that one test's level, mesh or camera
    /// cannot satisfy or disturb the next test.
    /// </summary>
    static void Reset()
    {
        USceneData.Reset();
        NavMesh.RemoveAllNavMeshData();
        UCameraAnimData.DataMap = null!;
        UCamera.mInstance = null;
    }

    [Fact]
    public void The_sample_loads_the_court_and_its_camera_follows_the_avatar_from_the_script_s_orbit()
    {
        using var s = new BootScope();
        Reset();
        try
        {
            Boot(s);

            var cam = UCamera.Instance!;
            Assert.Equal("MainCamera", cam.SceneObject.Name);
            // A few more frames, so the position is read after the follow camera has been updated.
            for (int i = 0; i < 5; i++)
                s.Host.RunFrame();
            var status = cam.GetCurrentStatus();
            // Distance 10, yaw 45 and pitch 30 degrees, compared through Near because the values
            // are floats.
            Assert.Equal((10f, 45f, 30f), (status.mDistance, status.mRotationX, status.mRotationY), new Near());
            var look = cam.CameraPivot!.Position;
            Assert.Equal(new Vector3(0, 1.35f, -4), look);
            // The expected position comes from the angles: cos 30 times sin 45 is 0.612, so the
            // offset is (-6.12, 5, -6.12). Added to the pivot (0, 1.35, -4) that gives about
            // (-6.12, 6.35, -10.12).
            float p = 30 * MathF.PI / 180, y = 45 * MathF.PI / 180;
            var expected = look + 10 * new Vector3(-MathF.Cos(p) * MathF.Sin(y), MathF.Sin(p), -MathF.Cos(p) * MathF.Cos(y));
            Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 0.01f, cam.Transform.Position.ToString());

            // the shipped camera shakes
            Assert.Equal([1, 2], UCameraAnimData.DataMap.Keys.Order());
            cam.Shake(2, 0.5f);
            // The 3 is the priority stored with animation 2, so it shows that the shake took its
            // values from the loaded table.
            Assert.Equal(3, cam.mCurrentShake!.Priority);
        }
        finally
        {
            Reset();
        }
    }

    [Fact]
    public void The_published_layout_dresses_both_actors_from_the_packed_bundles_and_their_manifest()
    {
        using var s = new BootScope(develop: false, publish: true);
        Reset();
        try
        {
            BootPublished(s);

            Assert.True(s.Has("QPackInit: 1 pack(s)"));
            var actors = ULevel.Instance!.ActorMgr.GetActors();
            // Single also proves that there is exactly one actor of the kind, and the names must
            // come in this order.
            Assert.Equal(["Tunic", "Head", "Weapon"], ((UAvatarActor)Assert.Single(actors[1])).Childs.Select(c => c.Name));
            Assert.Equal(["Robe", "Face", "Hat"], ((UAvatarActor2D)Assert.Single(actors[2])).Childs.Select(c => c.Name));
            Assert.IsType<UBundleLoader>(UResourceManager.Loader);
            // Missing metadata or a missing manifest would be logged and not thrown, so the lines
            // are searched for both.
            Assert.DoesNotContain(s.Lines, l => l.Contains("meta data", StringComparison.Ordinal) || l.Contains("no asset manifest", StringComparison.Ordinal));
        }
        finally
        {
            Reset();
        }
    }

    // the wall across the court at z = 0, half a unit thick, open from x = -1.5 to 1.5
    static bool InWall(Vector3 p) => MathF.Abs(p.Z) <= 0.25f && MathF.Abs(p.X) >= 1.5f && MathF.Abs(p.X) <= 15f;

    [Fact]
    public void The_dressed_player_walks_by_the_keys_and_to_a_tap_through_the_gap_attacks_with_Space_and_the_zone_shows_its_line()
    {
        using var s = new BootScope();
        Reset();
        try
        {
            Boot(s);
            var actors = ULevel.Instance!.ActorMgr.GetActors();
            var avatar = (UAvatarActor)Assert.Single(actors[1]);
            var sprite = (UAvatarActor2D)Assert.Single(actors[2]);
            Assert.Equal((true, true), (avatar.IsPlayer, avatar.IsMainPlayer));
            Assert.Equal(["Tunic", "Head", "Weapon"], avatar.Childs.Select(c => c.Name));
            Assert.Equal(["Robe", "Face", "Hat"], sprite.Childs.Select(c => c.Name));
            // The dressing must be reported once; a second line would mean that the avatar was
            // dressed again.
            Assert.Equal(1, s.Lines.Count(l => l.Contains("main.lua the avatar is dressed", StringComparison.Ordinal)));
            var input = (Vantor.Engine.Input.ScriptedInput)s.Host.Input;
            var start = avatar.LocalTrans;

            // W for a second: forward is the camera's, 45 degrees between +x and +z, at 3.5 units a second
            input.Enqueue(st => st.SetKey(Vantor.Engine.Input.KeyCode.W, true));
            for (int i = 0; i < 61; i++)
                s.Host.RunFrame();
            input.Enqueue(st => st.SetKey(Vantor.Engine.Input.KeyCode.W, false));
            s.Pump(() => s.Has("main.lua the avatar stopped at"), "the stop");
            var moved = avatar.LocalTrans - start;
            // 3.5 units a second for a second is about 3.5 units, and at 45 degrees each axis gets
            // 3.5 × 0.707 = 2.47. The ranges leave room for a few frames at start and stop.
            Assert.InRange(moved.Length(), 3.2f, 3.8f);
            Assert.InRange(moved.X, 2.2f, 2.8f);
            Assert.InRange(moved.Z, 2.2f, 2.8f);

            input.Enqueue(st => st.SetKey(Vantor.Engine.Input.KeyCode.Space, true));
            input.Enqueue(st => st.SetKey(Vantor.Engine.Input.KeyCode.Space, false));
            // Two frames, to take up the queued press and release.
            s.Host.RunFrame();
            s.Host.RunFrame();
            var states = avatar.GetGameObj()!.GetComponentInChildren<Vantor.Engine.Animation.StateAnimator>(false)!;
            // cross-fading into it, or in it
            Assert.True(states.GetNextStateInfo(0).IsName("attack") || states.GetCurrentStateInfo(0).IsName("attack"));
            // with its whoosh on the avatar, an Ogg clip whose length its pages give
            var swing = avatar.Entity!.GameEntity!.GetComponents<Vantor.Engine.Audio.AudioSource>().Single(a => a.IsPlaying);
            Assert.Equal(0.4f, swing.Clip!.Length, 2);

            // a tap on the ground inside the trigger zone beyond the wall
            var target = new Vector3(0, 0, 8);
            var at = Vantor.Engine.Rendering.Camera.Main!.WorldToScreenPoint(target);
            var pixel = new Vector2(at.X, at.Y);
            input.Enqueue(st => { st.MousePosition = pixel; st.SetButton(Vantor.Engine.Input.MouseButton.Left, true); });
            input.Enqueue(st => st.SetButton(Vantor.Engine.Input.MouseButton.Left, false));
            var positions = new List<Vector3>();
            // The condition also records the avatar's position each time it is polled, which gives
            // the path checked below.
            s.Pump(() =>
            {
                positions.Add(avatar.LocalTrans);
                return s.Has("main.lua the avatar arrived at");
            }, "the walk to the tap");
            Assert.True(Vector3.Distance(target, avatar.LocalTrans with { Y = 0 }) < 0.1f, avatar.LocalTrans.ToString());
            Assert.DoesNotContain(positions, InWall);
            // Staying out of the wall is not enough, as a jump across it between two samples would
            // pass too. A sample inside the gap shows that the avatar walked through it.
            Assert.Contains(positions, p => MathF.Abs(p.Z) < 0.3f && MathF.Abs(p.X) < 1.5f);
            Assert.True(s.Has("main.lua you entered the trigger zone"));
            var message = Vantor.UI.UILuaBehaviour.UIManager.LayerList[0].FindChild("Message")!.GetComponent<Vantor.Engine.UI.Text>()!;
            Assert.Equal("you entered the trigger zone", message.Value);
        }
        finally
        {
            Reset();
        }
    }

    /// <summary>
    /// Compares float triples with a tolerance of 0.001 for each item, since computed angles and
    /// distances rarely match exactly.
    /// </summary>
    sealed class Near : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f;

        /// <summary>
        /// Values that count as equal must share a hash code, and a tolerance allows no finer hash
        /// than a constant.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}

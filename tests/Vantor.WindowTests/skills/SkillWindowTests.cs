using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Logic.Skill;
using Vantor.Tools.ModelGen;
using Vantor.WindowTests.Scene;

namespace Vantor.WindowTests.Skills;

/// <summary>
/// The sample humanoid casts its skill clips at other humanoids, drawn in the window through the pools: the line
/// skill's bolt between caster and target on a blacked-out screen, then the link skill's lightning to two targets.
/// </summary>
[Collection("BootWindow")]
public class SkillWindowTests(BootWindowFixture window)
{
    static readonly Color kBackground = Color.FromBytes(30, 30, 30);
    static readonly (byte R, byte G, byte B) kBolt = (26, 242, 255);
    static readonly (byte R, byte G, byte B) kLink = (191, 89, 255);
    // the game's own layers, which the first scene names
    const int kPlayer = UGameLayers.kPlayer, kEffect = UGameLayers.kEffect1, kMonster = UGameLayers.kMonster;

    sealed record Shots(string Flight, (int X, int Y) Bolt, (int X, int Y) Caster, (int X, int Y) Target,
        string After, string Links, (int X, int Y)[][] Segments, int Calls);

    [WindowFact]
    public void The_line_bolt_flies_between_caster_and_target_on_black_and_the_link_lines_reach_both_targets()
    {
        if (!Display.Require())
            return;
        var s = window.Run(Drive);

        // mid-flight: the bolt between the two, the background black, the target still drawn, the caster hidden
        Pixels.AssertColours(s.Flight, (s.Bolt.X, s.Bolt.Y, kBolt.R, kBolt.G, kBolt.B, "the bolt"),
            (8, 8, 0, 0, 0, "the blacked-out background"), (s.Caster.X, s.Caster.Y, 0, 0, 0, "the hidden caster"));
        Assert.InRange(s.Bolt.X, Math.Min(s.Caster.X, s.Target.X) + 20, Math.Max(s.Caster.X, s.Target.X) - 20);
        var target = Pixels.At(s.Flight, s.Target.X, s.Target.Y);
        Assert.True(target.R + target.G + target.B > 90, $"the target's body on black: {target}");
        // once the bolt has landed the camera and the caster are back
        var back = kBackground.ToColor32();
        Pixels.AssertColours(s.After, (8, 8, back.R, back.G, back.B, "the background again"));
        var caster = Pixels.At(s.After, s.Caster.X, s.Caster.Y);
        Assert.True(caster.R + caster.G + caster.B > 90, $"the caster shown again: {caster}");

        // lightning along both segments from the link's foot to each target's aim bone
        foreach (var segment in s.Segments)
            foreach (var (x, y) in segment)
                // the jitter moves points up to 0.4 along world x, off a segment that runs at a slant to it
                Assert.True(Pixels.Count(s.Links, x - 20, y - 20, x + 21, y + 21, kLink.R, kLink.G, kLink.B) > 0,
                    $"link pixels near ({x},{y}) in {s.Links}");
        Assert.Equal(2, s.Calls);
    }

    static Shots Drive(GameHost host)
    {
        var overlays = BootWindowFixture.HideOverlays(host);
        var ambient = host.Lighting.Ambient;
        var setting = USystemConfig.Instance;
        bool develop = setting.IsDevelopMode;
        string? blackNames = setting.CameraBlackCullMaskName;
        var mainCamera = UCore.MainCamera;
        string res = USystemConfig.ResourceFolder;
        SampleModels.WriteAll(Path.Combine(res, "models"));
        string sample = Path.Combine(WalkerContent.RepoRoot, "content/sample");
        foreach (string dir in new[] { "models/humanoid_anibytes", "effects", "material", "sound" })
            foreach (string file in Directory.EnumerateFiles(Path.Combine(sample, dir)))
            {
                string dest = Path.Combine(res, dir, Path.GetFileName(file));
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                File.Copy(file, dest, true);
            }
        UResourceManager.Destroy();
        UResourceManager.Create(true, null);
        // an earlier test may have met the humanoid without its animation data: the folder is read again
        AniEventScript.ResetCachesForTests();
        if (UPoolManager.Root == null)
            UPoolManager.Create();
        // and an idle pooled humanoid an earlier test gave back keeps the animation data it bound then: it goes
        UPoolManager.Cleanup(false);
        var camObj = new SceneObject(host.World, "skill camera");
        var sunObj = new SceneObject(host.World, "skill sun");
        var actors = new List<UActor>();
        try
        {
            // pooled effects, loaded up front so that they answer at once
            setting.IsDevelopMode = false;
            foreach (string fx in new[] { "cast", "bolt", "hit", "damage", "link" })
                UPoolManager.PreloadGameObjectInstance($"effects/skill_{fx}.vobj", false, true);
            UGameLayers.Define();
            setting.CameraBlackCullMaskName = "";
            setting.CameraBlackCullMaskName = "Game_Player;Game_Effect1;Game_Effect2;Game_Effect3;Game_Monster;UI";

            host.Lighting.Ambient = Color.Black;
            sunObj.AddComponent<Light>().Transform.SetLocalEuler(new Vector3(0, 180, 0));
            var cam = camObj.AddComponent<Camera>();
            cam.Depth = 100;
            cam.BackgroundColor = kBackground;
            cam.Transform.LocalPosition = new Vector3(0, 6, 10);
            cam.Transform.SetLocalEuler(new Vector3(25, 180, 0));
            UCore.MainCamera = cam;
            (int, int) Screen(Vector3 p)
            {
                var v = cam.WorldToScreenPoint(p);
                return ((int)MathF.Round(v.X), (int)MathF.Round(v.Y));
            }
            UActor Humanoid(int id, Vector3 at, float yaw, int layer)
            {
                var a = new UActor(null, new SActorGUID(id, 1), 1);
                actors.Add(a);
                a.SyncLoadRes("models/humanoid.glb");
                a.LocalTrans = at;
                a.Entity!.GameEntity!.Transform.SetLocalEuler(new Vector3(0, yaw, 0));
                a.Entity.Layer = layer;
                return a;
            }
            var hero = Humanoid(1, new Vector3(-3, 0, 0), 0, kPlayer);
            var target = Humanoid(2, new Vector3(3, 0, 0), 0, kMonster);
            var aes = hero.Entity!.GameEntity!.GetComponentInChildren<AniEventScript>()!;
            var chest = hero.Entity.GetBone("HS_xiong01")!.Transform;
            var aim = target.Entity!.GetBone(LineTrailController.kAimBone)!.Transform;

            var line = new UAttackEffectInfo(EAttackEffectType.eAET_Object, "line", "attack01", null, 4f, 0f);
            line.AddObject(target.Entity);
            hero.PlayAni("attack01", 0, true, line, 0, true, kEffect, 0);
            SceneObject? bolt = null;
            for (int i = 0; i < 240 && !(bolt != null && bolt.Transform.Position.X > -0.3f); i++)
            {
                host.RunFrame();
                if (aes.SkillManagers.TryGetValue("attack01", out var m) && m.Controllers.Count > 0)
                    bolt = m.Controllers[0].FlyInstances.FirstOrDefault();
            }
            Assert.NotNull(bolt);
            Assert.Equal(kEffect, bolt!.Layer);
            var casterAt = Screen(chest.Position + new Vector3(0, -0.2f, 0));
            var targetAt = Screen(aim.Position);
            string flight = Pixels.Capture(host, "skill-line-flight");
            var boltAt = Screen(bolt.Transform.Position);
            for (int i = 0; i < 240 && aes.SkillManagers["attack01"].Controllers.Count > 0; i++)
                host.RunFrame();
            Assert.Empty(aes.SkillManagers["attack01"].Controllers);
            string after = Pixels.Capture(host, "skill-line-after");

            var b = Humanoid(3, new Vector3(1, 0, -4), 0, kMonster);
            var c = Humanoid(4, new Vector3(1, 0, 3), 0, kMonster);
            int calls = 0;
            var link = new UAttackEffectInfo(EAttackEffectType.eAET_Object, "link", "attack02", (_, _, _) => calls++);
            link.AddObject(b.Entity);
            link.AddObject(c.Entity);
            hero.PlayAni("attack02", 0, true, link, 0, true, kEffect, 0);
            LightShape[] shapes = [];
            for (int i = 0; i < 240; i++)
            {
                host.RunFrame();
                // the clip also holds the entry that shows the caster again after the line skill hid it
                if (aes.SkillManagers.TryGetValue("attack02", out var m) && m.Controllers.OfType<LinkTrailController>().FirstOrDefault() is { } lk)
                    shapes = lk.FlyInstances.Select(f => f!.GetComponent<LightShape>()!).ToArray();
                if (shapes.Length == 2 && shapes.All(sh => sh.Points.Count > 2))
                    break;
            }
            Assert.Equal(2, shapes.Length);
            var segments = shapes.Select(sh => new[] { 0.15f, 0.4f, 0.6f, 0.85f }
                .Select(t => Screen(Vector3.Lerp(sh.m_SrcPos, sh.m_DesPos, t))).ToArray()).ToArray();
            // the aim bone sways with the target's idle clip, a little after the link last took its place
            Assert.True(Vector3.Distance(b.Entity!.GetBone(LineTrailController.kAimBone)!.Transform.Position, shapes[0].m_DesPos) < 0.05f);
            string links = Pixels.Capture(host, "skill-link");
            host.RunFrames(60);
            return new Shots(flight, boltAt, casterAt, targetAt, after, links, segments, calls);
        }
        finally
        {
            foreach (var a in actors)
                a.Destroy();
            UPoolManager.Cleanup(true);
            UResourceManager.Destroy();
            camObj.DestroyNow();
            sunObj.DestroyNow();
            UCore.MainCamera = mainCamera;
            setting.IsDevelopMode = develop;
            Layers.Reset();
            UGameLayers.Define();
            setting.CameraBlackCullMaskName = "";
            setting.CameraBlackCullMaskName = blackNames;
            host.Lighting.Ambient = ambient;
            overlays.ForEach(o => o.SetActive(true));
            host.RunFrame();
        }
    }
}

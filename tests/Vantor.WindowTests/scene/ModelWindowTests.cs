/*
 * Takes the sample humanoid through the whole content path: models are written to a temporary
 * folder, built into a bundle, loaded, instantiated and drawn. Draw takes four pictures of the
 * model with its animation speed at zero and returns them with the chest and hand pixels measured
 * in the attack pose. The test then compares those same two pixels across the pictures, so a
 * change of colour there comes from the pose or the material override and not from a moved
 * sampling point.
 */
using System.Numerics;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tools.ModelGen;

namespace Vantor.WindowTests.Scene;

/// <summary>The sample humanoid built by the content builder, loaded from its bundle, wrapped and drawn lit.</summary>
[Collection("BootWindow")]
public class ModelWindowTests(BootWindowFixture window)
{
    static readonly Color kBackground = Color.FromBytes(30, 30, 30);

    [WindowFact]
    public void The_humanoid_draws_lit_in_its_colours_swings_its_arm_and_takes_a_colour_override_back()
    {
        if (!Display.Require())
            return;
        string folder = Directory.CreateTempSubdirectory("vantor-models-").FullName;
        try
        {
            SampleModels.WriteAll(Path.Combine(folder, "content"));
            var report = ContentBuild.Run(Path.Combine(folder, "content"), Path.Combine(folder, "out"));
            Assert.True(report.Ok, string.Join("\n", report.Errors));
            var (chest, hand, shots) = window.Run(host => Draw(host, Path.Combine(folder, "out", "humanoid_glb.u")));

            // Turns a 0..1 channel into the byte expected on screen, rounding to the nearest
            // value: 0.5 gives 127.5 and so 128.
            byte Byte(float v) => (byte)MathF.Round(v * 255);
            (byte, byte, byte) Rgb(Vector4 c) => (Byte(c.X), Byte(c.Y), Byte(c.Z));
            var (br, bg, bb) = Rgb(SampleModels.kBody);
            var (ar, ag, ab) = Rgb(SampleModels.kArms);
            var back = kBackground.ToColor32();
            Pixels.AssertColours(shots[0], (chest.X, chest.Y, br, bg, bb, "chest: body colour"), (hand.X, hand.Y, ar, ag, ab, "hand at 0.3 s into the attack: arm colour"));
            // The hand's pixel from the attack shows background here, which proves that the arm
            // really moved between the two poses.
            Pixels.AssertColours(shots[1], (hand.X, hand.Y, back.R, back.G, back.B, "the same pixel in idle: background"), (chest.X, chest.Y, br, bg, bb, "chest in idle"));
            Pixels.AssertColours(shots[2], (chest.X, chest.Y, 255, 0, 0, "chest with a red colour override"));
            Pixels.AssertColours(shots[3], (chest.X, chest.Y, br, bg, bb, "chest after the override is reset"));
        }
        finally
        {
            // A file still in use must not fail the test or hide an earlier assertion, so the
            // folder is then left behind.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    static ((int X, int Y) chest, (int X, int Y) hand, string[] shots) Draw(GameHost host, string bundlePath)
    {
        // the boot's interface covers the screen: it is hidden while the model is drawn
        var overlays = BootWindowFixture.HideOverlays(host);
        // Lighting belongs to the host that other tests share, so the old ambient is kept for the
        // cleanup.
        var ambient = host.Lighting.Ambient;
        var bundle = AssetBundle.LoadFromFile(bundlePath, 0, out string? error);
        Assert.True(bundle != null, error);
        var camObj = new SceneObject(host.World, "model camera");
        var sunObj = new SceneObject(host.World, "model sun");
        UObject? model = null;
        try
        {
            // head-on light, no ambient: a surface facing the camera shows its material's colour exactly
            host.Lighting.Ambient = Color.Black;
            var sun = sunObj.AddComponent<Light>();
            sun.Transform.SetLocalEuler(new Vector3(0, 180, 0));
            var cam = camObj.AddComponent<Camera>();
            cam.Depth = 100;
            cam.BackgroundColor = kBackground;
            cam.Transform.LocalPosition = new Vector3(0, 1.2f, 4);
            // The camera stands at z = 4 and is turned by 180 degrees to look back at the model.
            // The light has the same rotation, which makes it shine straight along the view.
            cam.Transform.SetLocalEuler(new Vector3(0, 180, 0));

            var template = bundle.LoadAsset<SceneObjectTemplate>("humanoid.glb")!;
            model = new UObject(TemplateInstantiator.Instantiate(template, host.World), true);
            model.SetAniSpeedScale(0); // frames pose the clip without moving it on
            var chestBone = model.GetBone("HS_xiong01")!;
            var handBone = model.GetBone("Bip001 R Hand")!;

            // The start is given as a fraction of the clip: 0.3 s of 0.8 s is 0.375.
            model.PlayAni("attack", 0, false, 0.3f / 0.8f);
            // A frame has to run before the bones are read, so that they hold the attack pose. As
            // the clip stands still, the capture below shows the same pose.
            host.RunFrame();
            var chest = Pixel(cam.WorldToScreenPoint(chestBone.Transform.Position));
            var hand = Pixel(cam.WorldToScreenPoint(handBone.Transform.Position));
            string attack = Pixels.Capture(host, "model-attack");

            model.PlayAni("idle", 0, false, 0);
            host.RunFrame();
            string idle = Pixels.Capture(host, "model-idle");

            // The override is set and reset in the idle pose, where the chest pixel still lies on
            // the body.
            model.SetMaterialProperty(Material.kColor, Color.Red);
            string red = Pixels.Capture(host, "model-red");
            model.ResetMaterialProperty(Material.kColor, true);
            string reset = Pixels.Capture(host, "model-reset");
            // The test reads the pictures by index, so this order must match its asserts.
            return (chest, hand, [attack, idle, red, reset]);
        }
        finally
        {
            // The model is destroyed before the bundle its template came from is unloaded. It is
            // null if the block failed before creating it.
            model?.Destroy();
            camObj.DestroyNow();
            sunObj.DestroyNow();
            bundle.Unload(true);
            host.Lighting.Ambient = ambient;
            overlays.ForEach(o => o.SetActive(true));
            host.RunFrame();
        }
    }

    static (int, int) Pixel(Vector3 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
}

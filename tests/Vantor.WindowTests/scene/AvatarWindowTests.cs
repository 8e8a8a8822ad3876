/*
 * Draws avatars assembled from sample parts and checks by pixel colour that each part appears
 * where it should. Both tests follow one path: Prepare readies models, loader and pools, a static
 * driver builds the actor and projects chosen world points to the screen, and two screenshots are
 * taken around a single change. For the humanoid that change is the removal of the weapon, for the
 * sprite actor a new sorting order. The points are measured once and used for both shots, so
 * neither actor nor camera may move between them.
 */
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.Tools.ModelGen;

namespace Vantor.WindowTests.Scene;

/// <summary>Avatars dressed from the sample parts, drawn in the window: the 3D humanoid and the 2D sprite actor.</summary>
[Collection("BootWindow")]
public class AvatarWindowTests(BootWindowFixture window)
{
    static readonly Color kBackground = Color.FromBytes(30, 30, 30);
    const string kHumanoid = "models/humanoid.glb";
    const string kHead = "models/head.gltf";
    const string kWeapon = "models/weapon.gltf";

    /// <summary>
    /// Expects components in 0..1 and ignores the fourth one, so alpha plays no part in the
    /// comparison.
    /// </summary>
    static (byte, byte, byte) Rgb(Vector4 c) => ((byte)MathF.Round(c.X * 255), (byte)MathF.Round(c.Y * 255), (byte)MathF.Round(c.Z * 255));

    static (byte, byte, byte) Rgb(byte[] c) => (c[0], c[1], c[2]);

    /// <summary>
    /// Keeps the screen x and y, rounded to the nearest whole pixel, and drops the third component.
    /// </summary>
    static (int, int) Pixel(Vector3 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

    /// <summary>The sample models under the resource folder, a development loader made after them, the boot's interface hidden.</summary>
    static List<SceneObject> Prepare(GameHost host)
    {
        var overlays = BootWindowFixture.HideOverlays(host);
        SampleModels.WriteAll(Path.Combine(USystemConfig.ResourceFolder, "models"));
        // Any existing loader is replaced, so the one in use is created after the model files were
        // written. The callers' finally blocks do not destroy it; they restore the overlays
        // returned here and whatever they changed themselves.
        UResourceManager.Destroy();
        UResourceManager.Create(true, null);
        if (UPoolManager.Root == null)
            UPoolManager.Create();
        return overlays;
    }

    static void Preload(params string[] paths)
    {
        // Fetches an instance synchronously and hands it straight back to the pool manager under
        // the same path. The drivers check their parts right after adding them, without running
        // frames in between, so the loading has to happen beforehand.
        foreach (string p in paths)
            UPoolManager.DestroyInstance(p, UPoolManager.SyncGetUObjectInstance(p, out _, false));
    }

    [WindowFact]
    public void The_dressed_avatar_shows_its_head_and_weapon_parts_at_their_bones_and_the_weapon_goes_with_its_part()
    {
        if (!Display.Require())
            return;
        var (head, blade, shots) = window.Run(DrawHumanoid);

        var skin = Rgb(SampleModels.kSkin);
        var steel = Rgb(SampleModels.kSteel);
        var back = kBackground.ToColor32();
        // The head is the control: it must look the same in both shots, while the blade's pixel
        // turns from steel to background.
        Pixels.AssertColours(shots[0],
            (head.X, head.Y, skin.Item1, skin.Item2, skin.Item3, "the head part at the head bone"),
            (blade.X, blade.Y, steel.Item1, steel.Item2, steel.Item3, "the weapon part held forward of the hand bone"));
        Pixels.AssertColours(shots[1],
            (head.X, head.Y, skin.Item1, skin.Item2, skin.Item3, "the head part after the weapon went"),
            (blade.X, blade.Y, back.R, back.G, back.B, "the background where the weapon was"));
    }

    static ((int X, int Y) head, (int X, int Y) blade, string[] shots) DrawHumanoid(GameHost host)
    {
        var overlays = Prepare(host);
        var ambient = host.Lighting.Ambient;
        var camObj = new SceneObject(host.World, "avatar camera");
        var sunObj = new SceneObject(host.World, "avatar sun");
        var avatar = new UAvatarActor(null, new SActorGUID(7, 1), 1);
        try
        {
            // from the model's right side, lit along the view with no ambient: faces toward the camera show their colour
            host.Lighting.Ambient = Color.Black;
            sunObj.AddComponent<Light>().Transform.SetLocalEuler(new Vector3(0, 90, 0));
            var cam = camObj.AddComponent<Camera>();
            cam.Depth = 100;
            cam.BackgroundColor = kBackground;
            // From x = -4, a quarter turn about y points the camera along +x at the model. The
            // light has the same turn, so it shines along the view.
            cam.Transform.LocalPosition = new Vector3(-4, 1.3f, 0.3f);
            cam.Transform.SetLocalEuler(new Vector3(0, 90, 0));

            avatar.SyncLoadRes(kHumanoid);
            // Freezes the animation, so the bone positions read below still hold when the second
            // picture is taken.
            avatar.SetAniSpeedScale(0);
            Preload(kHead, kWeapon);
            var built = new List<bool>();
            // Records the result of every build, which lets the test count builds as well as check
            // their success.
            avatar.OnBuildAvatar = built.Add;
            avatar.AddPart(2, kHead, false);
            avatar.AddPart(3, kWeapon, false);
            avatar.BuildAvatar();
            // Exactly one entry shows that the two AddPart calls, made with false, did not build
            // by themselves and that BuildAvatar finished before returning.
            Assert.Equal([true], built);

            var headBone = avatar.Entity!.GetBone("Bip001 Head")!.Transform.Position;
            var handBone = avatar.Entity.GetBone("Bip001 R Hand")!.Transform.Position;
            var head = Pixel(cam.WorldToScreenPoint(headBone));
            // the blade runs 0.6 forward from the hand, a little below the hand bone
            var blade = Pixel(cam.WorldToScreenPoint(handBone + new Vector3(0, -0.05f, 0.4f)));
            string dressed = Pixels.Capture(host, "avatar-dressed");

            // Takes away the part added under 3, the weapon. With true the avatar is rebuilt at
            // once, hence the second entry in the list without another BuildAvatar call.
            avatar.RmvPart(3, true);
            Assert.Equal([true, true], built);
            string bare = Pixels.Capture(host, "avatar-no-weapon");
            return (head, blade, [dressed, bare]);
        }
        finally
        {
            avatar.Destroy();
            camObj.DestroyNow();
            sunObj.DestroyNow();
            host.Lighting.Ambient = ambient;
            overlays.ForEach(o => o.SetActive(true));
            host.RunFrame();
        }
    }

    [WindowFact]
    public void The_2D_actors_overlapping_parts_show_the_higher_order_and_reversed_orders_reverse_it()
    {
        if (!Display.Require())
            return;
        // Two points lie where sprites overlap and change colour with the order. The third is
        // covered by the face alone and must stay the same, which shows that the face itself was
        // drawn in both shots.
        var (robeFace, faceHat, lone, shots) = window.Run(Draw2D);

        var robe = Rgb(SpriteModels.kRobe);
        var face = Rgb(SpriteModels.kFace);
        var hat = Rgb(SpriteModels.kHat);
        // orders 3, 1, 2: the robe over the face's chin, the hat over its brow
        Pixels.AssertColours(shots[0],
            (robeFace.X, robeFace.Y, robe.Item1, robe.Item2, robe.Item3, "robe over face"),
            (faceHat.X, faceHat.Y, hat.Item1, hat.Item2, hat.Item3, "hat over face"),
            (lone.X, lone.Y, face.Item1, face.Item2, face.Item3, "the face alone"));
        // orders 1, 3, 2: the face over both
        Pixels.AssertColours(shots[1],
            (robeFace.X, robeFace.Y, face.Item1, face.Item2, face.Item3, "face over robe"),
            (faceHat.X, faceHat.Y, face.Item1, face.Item2, face.Item3, "face over hat"),
            (lone.X, lone.Y, face.Item1, face.Item2, face.Item3, "the face alone, reversed"));
    }

    static ((int X, int Y) robeFace, (int X, int Y) faceHat, (int X, int Y) lone, string[] shots) Draw2D(GameHost host)
    {
        var overlays = Prepare(host);
        var camObj = new SceneObject(host.World, "sprite camera");
        var actor = new UAvatarActor2D(null, new SActorGUID(8, 1), 1);
        try
        {
            // a 2D game's view: orthographic, looking along +z at the actor's x-y plane
            var cam = camObj.AddComponent<Camera>();
            cam.Depth = 100;
            cam.BackgroundColor = kBackground;
            // Without perspective, a sprite's depth does not shift it on the screen, so only x and
            // y decide which sprites cover a point.
            cam.Orthographic = true;
            cam.OrthographicSize = 1;
            cam.Transform.LocalPosition = new Vector3(0, 1.2f, -5);

            actor.SyncLoadRes("models/actor2d_base.gltf");
            Preload("models/actor2d.gltf");
            actor.AddPart(1, "models/actor2d.gltf", true);
            // Fixes the order of the children as well as their presence, since the sorting change
            // below picks them by index: 0 is the robe, 1 the face.
            Assert.Equal(["Robe", "Face", "Hat"], actor.Childs.Select(c => c.Name));

            // The three points share x = 0.1 and differ in height: 1.18 is where robe and face
            // overlap, 1.5 where face and hat do, and 1.35 lies between them on the bare face.
            var robeFace = Pixel(cam.WorldToScreenPoint(new Vector3(0.1f, 1.18f, 0)));
            var faceHat = Pixel(cam.WorldToScreenPoint(new Vector3(0.1f, 1.5f, 0)));
            var lone = Pixel(cam.WorldToScreenPoint(new Vector3(0.1f, 1.35f, 0)));
            string orders = Pixels.Capture(host, "sprite-orders");

            // each child is a 2D wrapper: its own renderer sits on its root
            actor.Childs[0].SetObjSorting("Robe", 1);
            // The hat keeps its order 2. With the robe at 1 and the face at 3, the face now wins
            // both overlaps.
            actor.Childs[1].SetObjSorting("Face", 3);
            string reversed = Pixels.Capture(host, "sprite-orders-reversed");
            return (robeFace, faceHat, lone, [orders, reversed]);
        }
        finally
        {
            // Ambient light is not restored here because this driver never changes it.
            actor.Destroy();
            camObj.DestroyNow();
            overlays.ForEach(o => o.SetActive(true));
            host.RunFrame();
        }
    }
}

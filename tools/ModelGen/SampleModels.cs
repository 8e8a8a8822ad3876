using System.Numerics;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

namespace Vantor.Tools.ModelGen;

/// <summary>
/// The sample models: a humanoid base with a skinned body (blue torso and legs, orange arms) and the clips idle
/// and run (looping), attack and the three skill clips attack01 to attack03 (once), and three parts rigged to bones
/// of the same names: a head, a weapon and the body part, a tunic worn over the torso.
/// Faces +Z, 1.6 units tall to the shoulders; one flat colour per part. Written the same, byte for byte, every run.
/// </summary>
public static class SampleModels
{
    public const string kHumanoid = "humanoid.glb";
    public const string kHead = "head.gltf";
    public const string kWeapon = "weapon.gltf";
    public const string kBodyPart = "body.gltf";

    public static readonly Vector4 kBody = new(0.2f, 0.4f, 0.8f, 1);
    public static readonly Vector4 kArms = new(0.9f, 0.5f, 0.2f, 1);
    public static readonly Vector4 kSkin = new(0.95f, 0.8f, 0.65f, 1);
    public static readonly Vector4 kSteel = new(0.7f, 0.7f, 0.75f, 1);
    public static readonly Vector4 kTunic = new(0.55f, 0.15f, 0.2f, 1);

    /// <summary>The bones: name, parent (index, -1 the model root) and offset from the parent.</summary>
    static readonly (string name, int parent, Vector3 offset)[] kBones =
    [
        ("Bip001", -1, Vector3.Zero),
        ("Bip001 Pelvis", 0, new(0, 1.0f, 0)),
        ("Bip001 Spine", 1, new(0, 0.1f, 0)),
        ("HS_xiong01", 2, new(0, 0.35f, 0.12f)),
        ("HS_jizhong", 2, new(0, 0.3f, 0)),
        ("Bip001 Neck", 2, new(0, 0.5f, 0)),
        ("Bip001 Head", 5, new(0, 0.1f, 0)),
        ("Bip001 L UpperArm", 2, new(0.25f, 0.45f, 0)),
        ("Bip001 L Forearm", 7, new(0, -0.3f, 0)),
        ("Bip001 L Hand", 8, new(0, -0.3f, 0)),
        ("Bip001 R UpperArm", 2, new(-0.25f, 0.45f, 0)),
        ("Bip001 R Forearm", 10, new(0, -0.3f, 0)),
        ("Bip001 R Hand", 11, new(0, -0.3f, 0)),
        ("Bip001 L Thigh", 1, new(0.1f, 0, 0)),
        ("Bip001 L Calf", 13, new(0, -0.5f, 0)),
        ("Bip001 R Thigh", 1, new(-0.1f, 0, 0)),
        ("Bip001 R Calf", 15, new(0, -0.5f, 0)),
    ];

    const int kPelvis = 1, kSpine = 2, kHeadBone = 6, kLUpper = 7, kLFore = 8, kLHand = 9, kRUpper = 10, kRFore = 11, kRHand = 12;
    const int kLThigh = 13, kLCalf = 14, kRThigh = 15, kRCalf = 16;

    /// <summary>The controller of the humanoid's state component (the ".vanim" beside it).</summary>
    public const string kHumanoidController =
        "# the humanoid's animation states, layer by layer; \"default\" names the state a layer starts in\n" +
        "layer = \"Base\"\n" +
        "state = {name: \"idle\", clip: \"idle\", loop: true}\n" +
        "state = {name: \"run\", clip: \"run\", loop: true}\n" +
        "state = {name: \"attack\", clip: \"attack\", loop: false}\n" +
        "state = {name: \"attack01\", clip: \"attack01\", loop: false}\n" +
        "state = {name: \"attack02\", clip: \"attack02\", loop: false}\n" +
        "state = {name: \"attack03\", clip: \"attack03\", loop: false}\n" +
        "default = \"idle\"\n";

    /// <summary>Writes every sample model into <paramref name="folder"/> and answers the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        string humanoid = Path.Combine(folder, kHumanoid);
        Humanoid().SaveGLB(humanoid);
        written.Add(humanoid);
        string controller = Path.ChangeExtension(humanoid, ".vanim");
        File.WriteAllText(controller, kHumanoidController);
        written.Add(controller);
        // the parts as text with their buffers beside them, so both glTF forms are read
        foreach (var (file, model) in new[] { (kHead, Head()), (kWeapon, Weapon()), (kBodyPart, Tunic()) })
        {
            string path = Path.Combine(folder, file);
            model.SaveGLTF(path, new WriteSettings { JsonIndented = true });
            written.Add(path);
            written.Add(Path.ChangeExtension(path, ".bin"));
        }
        written.AddRange(SpriteModels.WriteAll(folder));
        written.AddRange(EffectModels.WriteAll(folder));
        return written;
    }

    static (ModelRoot model, Node[] bones) Skeleton(int upTo)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        var bones = new Node[upTo + 1];
        for (int i = 0; i <= upTo; i++)
        {
            var (name, parent, offset) = kBones[i];
            if (parent > upTo)
                continue;
            bones[i] = parent < 0 ? scene.CreateNode(name) : bones[parent].CreateNode(name);
            bones[i].LocalTransform = new AffineTransform(null, null, offset);
        }
        return (model, bones);
    }

    static Material Flat(ModelRoot model, string name, Vector4 colour)
    {
        var m = model.CreateMaterial(name);
        m.InitializePBRMetallicRoughness();
        var ch = m.FindChannel("BaseColor")!.Value;
        ch.Color = colour;
        return m;
    }

    static void Skin(ModelRoot model, string name, Mesh mesh, Node[] joints)
    {
        var node = model.UseScene(0).CreateNode(name);
        node.Mesh = mesh;
        var skin = model.CreateSkin(name + "Skin");
        skin.BindJoints([.. joints.Where(j => j != null)]);
        node.Skin = skin;
    }

    static ModelRoot Humanoid()
    {
        var (model, bones) = Skeleton(kBones.Length - 1);
        var g = new MeshBuilder();
        // torso and hips (blue): the lowest band follows the pelvis
        g.Box(0, new(-0.18f, 1.0f, -0.1f), new(0.18f, 1.1f, 0.1f), kPelvis);
        g.Box(0, new(-0.18f, 1.1f, -0.1f), new(0.18f, 1.6f, 0.1f), kSpine);
        // legs (blue)
        foreach (var (thigh, calf, x) in new[] { (kLThigh, kLCalf, 0.1f), (kRThigh, kRCalf, -0.1f) })
        {
            g.Box(0, new(x - 0.06f, 0.5f, -0.06f), new(x + 0.06f, 1.0f, 0.06f), thigh);
            g.Box(0, new(x - 0.05f, 0.0f, -0.05f), new(x + 0.05f, 0.5f, 0.05f), calf);
        }
        // arms (orange): the elbow ring is shared half and half by the upper arm and the forearm
        foreach (var (upper, fore, hand, x) in new[] { (kLUpper, kLFore, kLHand, 0.25f), (kRUpper, kRFore, kRHand, -0.25f) })
        {
            g.Box(1, new(x - 0.05f, 1.25f, -0.05f), new(x + 0.05f, 1.55f, 0.05f), upper, fore, 1.25f);
            g.Box(1, new(x - 0.045f, 0.95f, -0.045f), new(x + 0.045f, 1.25f, 0.045f), upper, fore, 1.25f);
            g.Box(1, new(x - 0.05f, 0.85f, -0.05f), new(x + 0.05f, 0.95f, 0.05f), hand);
        }
        var mesh = g.Build(model, "Body", [Flat(model, "Body", kBody), Flat(model, "Arms", kArms)]);
        Skin(model, "Body", mesh, bones);
        Animate(model, bones);
        return model;
    }

    static ModelRoot Head()
    {
        var (model, bones) = Skeleton(kHeadBone);
        var g = new MeshBuilder();
        g.Box(0, new(-0.12f, 1.65f, -0.12f), new(0.12f, 1.9f, 0.12f), kHeadBone);
        Skin(model, "Head", g.Build(model, "Head", [Flat(model, "Head", kSkin)]), bones);
        return model;
    }

    static ModelRoot Weapon()
    {
        var (model, bones) = Skeleton(kRHand);
        var g = new MeshBuilder();
        // a blade held forward from the right hand
        g.Box(0, new(-0.27f, 0.88f, 0.0f), new(-0.23f, 0.92f, 0.6f), kRHand);
        Skin(model, "Weapon", g.Build(model, "Weapon", [Flat(model, "Weapon", kSteel)]), bones);
        return model;
    }

    static ModelRoot Tunic()
    {
        var (model, bones) = Skeleton(kSpine);
        var g = new MeshBuilder();
        // a little wider and deeper than the torso, so it covers it; the hem follows the pelvis
        g.Box(0, new(-0.2f, 0.95f, -0.12f), new(0.2f, 1.62f, 0.12f), kSpine, kPelvis, 1.1f);
        Skin(model, "Tunic", g.Build(model, "Tunic", [Flat(model, "Tunic", kTunic)]), bones);
        return model;
    }

    static Quaternion About(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180);

    static void Animate(ModelRoot model, Node[] bones)
    {
        var idle = model.CreateAnimation("idle");
        idle.CreateRotationChannel(bones[kSpine], new Dictionary<float, Quaternion>
        {
            [0] = Quaternion.Identity, [1] = About(Vector3.UnitX, 3), [2] = Quaternion.Identity,
        });

        var run = model.CreateAnimation("run");
        foreach (var (bone, sign) in new[] { (kLThigh, 1f), (kRThigh, -1f), (kLUpper, -1f), (kRUpper, 1f) })
            run.CreateRotationChannel(bones[bone], new Dictionary<float, Quaternion>
            {
                [0] = Quaternion.Identity, [0.2f] = About(Vector3.UnitX, 30 * sign), [0.4f] = Quaternion.Identity,
                [0.6f] = About(Vector3.UnitX, -30 * sign), [0.8f] = Quaternion.Identity,
            });

        // the right arm swings up and out to its highest at 0.3 s and back down by 0.8 s
        var attack = model.CreateAnimation("attack");
        attack.CreateRotationChannel(bones[kRUpper], new Dictionary<float, Quaternion>
        {
            [0] = Quaternion.Identity, [0.3f] = About(Vector3.UnitZ, -150), [0.8f] = Quaternion.Identity,
        });

        // the skill clips: a thrust of the right arm ahead (1 s), both arms forward (1.2 s) and both raised
        // high and brought down (1.5 s)
        var thrust = model.CreateAnimation("attack01");
        thrust.CreateRotationChannel(bones[kRUpper], new Dictionary<float, Quaternion>
        {
            [0] = Quaternion.Identity, [0.3f] = About(Vector3.UnitX, -90), [1f] = Quaternion.Identity,
        });
        var link = model.CreateAnimation("attack02");
        foreach (int bone in new[] { kLUpper, kRUpper })
            link.CreateRotationChannel(bones[bone], new Dictionary<float, Quaternion>
            {
                [0] = Quaternion.Identity, [0.4f] = About(Vector3.UnitX, -80), [1.2f] = Quaternion.Identity,
            });
        var meteor = model.CreateAnimation("attack03");
        foreach (var (bone, sign) in new[] { (kLUpper, 1f), (kRUpper, -1f) })
            meteor.CreateRotationChannel(bones[bone], new Dictionary<float, Quaternion>
            {
                [0] = Quaternion.Identity, [0.5f] = About(Vector3.UnitZ, 160 * sign), [0.9f] = About(Vector3.UnitX, -60),
                [1.5f] = Quaternion.Identity,
            });
    }
}

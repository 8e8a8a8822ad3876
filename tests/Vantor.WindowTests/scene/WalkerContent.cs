using System.Numerics;
using System.Reflection;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.TestSupport;

namespace Vantor.WindowTests.Scene;

/// <summary>
/// Content for walking tests: a red unlit block on a collider (its root stays unscaled, since an actor puts its
/// own scale on the model's root), and the sample level "court" with its data tables.
/// </summary>
static class WalkerContent
{
    public const string kPrefab = "prefabs/walker.vobj";

    /// <summary>The block's colour: no sample material is red.</summary>
    public static readonly Color32 kColour = new(255, 0, 0, 255);

    public static string RepoRoot => Path.GetFullPath(typeof(WalkerContent).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    public static void WriteWalker(string res)
    {
        Write(res, "material/walker.vmat", "shader = \"Vantor/Unlit\"\n_Color = [1, 0, 0, 1]\n");
        Write(res, kPrefab, """
            object Walker
              component CapsuleCollider
                radius = 0.5
                height = 2
                center = [0, 1, 0]
              object Body
                component Transform
                  position = [0, 1, 0]
                  scale = [1.2, 2, 1.2]
                component MeshRenderer
                  mesh = "Cube"
                  material = @material/walker.vmat

            """);
    }

    /// <summary>An orthographic camera looking straight down from <paramref name="height"/>, showing <paramref name="halfHeight"/> units above and below the centre; +z is up the screen.</summary>
    public static Camera TopDownCamera(SceneObject obj, Color background, float halfHeight, float height)
    {
        var cam = obj.AddComponent<Camera>();
        cam.Depth = 100;
        cam.BackgroundColor = background;
        cam.Orthographic = true;
        cam.OrthographicSize = halfHeight;
        cam.Transform.LocalPosition = new Vector3(0, height, 0);
        cam.Transform.SetLocalEuler(new Vector3(90, 0, 0));
        return cam;
    }

    /// <summary>The pixel showing the top of a block standing at <paramref name="p"/>.</summary>
    public static (int X, int Y) Screen(Camera cam, Vector3 p)
    {
        var s = cam.WorldToScreenPoint(p + new Vector3(0, 2, 0));
        return ((int)MathF.Round(s.X), (int)MathF.Round(s.Y));
    }

    /// <summary>The sample level's scene and materials, and the data tables that list it.</summary>
    public static void WriteCourt(string res)
    {
        string root = RepoRoot;
        foreach (string dir in new[] { "content/sample/levels", "content/sample/material" })
            FileTree.Copy(Path.Combine(root, dir), Path.Combine(res, Path.GetFileName(dir)));
        FileTree.Copy(Path.Combine(root, "content/Resources/Data/xml"), Path.Combine(res, "Data/xml"));
    }

    /// <summary>Folders of the sample content and the data tables that list its levels.</summary>
    public static void WriteSample(string res, params string[] folders)
    {
        foreach (string dir in folders)
            FileTree.Copy(Path.Combine(RepoRoot, "content/sample", dir), Path.Combine(res, dir));
        FileTree.Copy(Path.Combine(RepoRoot, "content/Resources/Data/xml"), Path.Combine(res, "Data/xml"));
    }

    static void Write(string res, string rel, string text)
    {
        string path = Path.Combine(res, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}

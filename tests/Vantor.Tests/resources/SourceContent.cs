namespace Vantor.Tests.resources;

/// <summary>
/// A small content folder: a template that refers to a material, which needs a shader (so the template's
/// lists reach the shader twice), a text, and a scene.
/// </summary>
static class SourceContent
{
    public const string kHero = "prefabs/hero.vobj";
    public const string kStone = "material/stone.vmat";
    public const string kLit = "shaders/lit.vshader";
    public const string kNote = "text/note.txt";

    public static void Write(string folder)
    {
        Put(folder, "Shaders/Lit.vshader", "name = \"Vantor/Lit\"\nrenderQueue = 2450\n---\nsource\n");
        Put(folder, "Material/Stone.vmat", "shader = \"Vantor/Lit\"\n");
        Put(folder, "Prefabs/Hero.vobj", "object Hero\n  layer = 3\n  component MeshRenderer\n    material = @material/stone.vmat\n  object Weapon\n");
        Put(folder, "Text/Note.txt", "hello");
        Put(folder, "Levels/Town.vscene", "object Townhall\nobject Well\n");
    }

    static void Put(string folder, string rel, string text)
    {
        string p = Path.Combine(folder, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
    }
}

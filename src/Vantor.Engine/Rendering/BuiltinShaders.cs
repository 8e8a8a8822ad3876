using System.Reflection;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;

namespace Vantor.Engine.Rendering;

/// <summary>
/// The shaders built into the engine: the .vshader files of Rendering/Shaders, embedded in the assembly and
/// written in the content builder's shader format (name, render queue, then the source after "---").
/// Adding a shader is adding a file.
/// </summary>
static class BuiltinShaders
{
    const string kPrefix = "Vantor.Engine.Rendering.Shaders.";

    public static void RegisterAll()
    {
        var asm = typeof(BuiltinShaders).Assembly;
        foreach (string res in asm.GetManifestResourceNames().Where(n => n.StartsWith(kPrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            try
            {
                using var stream = asm.GetManifestResourceStream(res)!;
                string text = new StreamReader(stream).ReadToEnd();
                var (pairs, tail) = TemplateText.ParseSettings(text, res);
                string? name = null;
                int queue = Material.kOpaqueQueue;
                foreach (var (k, v) in pairs)
                {
                    if (k == "name" && v.Kind == DataKind.String) name = v.Text;
                    else if (k == "renderQueue" && v.Kind == DataKind.Int) queue = (int)v.Int;
                }
                if (name == null)
                    EngineLog.Error("built-in shader " + res + " has no name");
                else
                    Shader.Register(name, queue, tail ?? "");
            }
            catch (FormatException e)
            {
                EngineLog.Error("built-in shader " + res + ": " + e.Message);
            }
        }
    }
}

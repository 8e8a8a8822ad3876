using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.UI;

/// <summary>
/// The names of the interface shaders, our own GLSL in Rendering/Shaders/UI*.vshader, registered with the
/// engine's other built-in shaders under the names the content uses. Material properties reach a shader as
/// uniforms named like the property without its spaces ("Flash Color" → FlashColor); "_Time" is the real
/// time in seconds. A single-channel texture samples as (v, v, v, 1), a two-channel one as (first, first,
/// first, second).
/// </summary>
public static class UIShaders
{
    public const string kDefault = "Vantor/UI/Default";
    public const string kTextAlpha8 = "Vantor/UI/UITextAlpha8";
    public const string kTextOutline = "Vantor/UI/TextOutlineRG16";
    public const string kHidden = "UI/Particles/Hidden";
    public const string kGray = "Vantor/UI/Gray";
    public const string kFlowLight = "Vantor/UI/FlowLight";

    /// <summary>The colour property the outline shader mixes around the glyph.</summary>
    public const string kOutlineColor = "_OutlineColor";

    static readonly Lock sLock = new();
    static readonly HashSet<string> sWarned = new(StringComparer.Ordinal);

    static readonly string[] sNames = [kDefault, kTextAlpha8, kTextOutline, kHidden, kGray, kFlowLight];
    static bool sMirrored;

    /// <summary>
    /// Makes sure the built-in shaders are registered, and enters the interface ones in the asset registry too,
    /// so lookups by name through it (the framework's shader manager) find them. The host calls it when it starts.
    /// </summary>
    public static void EnsureRegistered()
    {
        lock (sLock)
        {
            if (sMirrored)
                return;
            sMirrored = true;
        }
        foreach (string name in sNames)
            if (Shader.Find(name) is { IsMissing: false } s)
                Bundles.Shaders.RegisterBuiltIn(new Bundles.ShaderAsset { Name = name, RenderQueue = s.RenderQueue, Source = s.Source });
    }

    /// <summary>
    /// The shader a material draws interface meshes with: its own when the registry knows it, otherwise the
    /// default interface shader, with one warning per unknown name.
    /// </summary>
    public static Shader Resolve(Material material)
    {
        var shader = material.Shader;
        if (!shader.IsMissing)
            return shader;
        bool first;
        lock (sLock)
            first = sWarned.Add(shader.Name);
        if (first)
            EngineLog.Warning("interface shader \"" + shader.Name + "\" not found; drawing with " + kDefault);
        return Shader.Find(kDefault)!;
    }

    /// <summary>The uniform a material property is handed to the shader as.</summary>
    public static string UniformName(string property) => property.Replace(" ", "", StringComparison.Ordinal);
}

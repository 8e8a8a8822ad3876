using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;

namespace Vantor.Engine.UI;

/// <summary>
/// The interface shaders, our own GLSL 330, registered in the engine's shader registry under the names the
/// content uses. Sources hold a vertex and a fragment stage, each after a line "#shader vertex" or
/// "#shader fragment". Material properties reach the shader as uniforms named like the property without its
/// spaces ("Flash Color" → FlashColor); "_Time" is the real time in seconds. A single-channel texture samples
/// as (v, v, v, 1) and a two-channel one as (first, first, first, second).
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
    static bool sRegistered;

    const string kVertex = """
        #shader vertex
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }

        """;

    const string kFragmentHead = """
        #shader fragment
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;

        """;

    static readonly (string Name, string Body)[] sSources =
    [
        (kDefault, """
            void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
            """),
        (kTextAlpha8, """
            void main() { finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).r); }
            """),
        (kTextOutline, """
            uniform vec4 _OutlineColor;
            void main()
            {
                vec4 t = texture(texture0, fragTexCoord);
                float glyph = t.r;
                float outline = t.a;
                vec3 rgb = mix(_OutlineColor.rgb, fragColor.rgb, glyph);
                float a = max(glyph, outline * _OutlineColor.a);
                finalColor = vec4(rgb, a * fragColor.a);
            }
            """),
        (kHidden, """
            void main() { discard; }
            """),
        (kGray, """
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                float l = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                finalColor = vec4(l, l, l, c.a);
            }
            """),
        (kFlowLight, """
            uniform vec4 FlashColor;
            uniform float FlashAngle;
            uniform float FlashWidth;
            uniform float LoopTime;
            uniform float TimeInterval;
            uniform float _Time;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                float sweep = max(LoopTime, 0.001);
                float t = mod(_Time, sweep + max(TimeInterval, 0.0)) / sweep;
                float a = radians(FlashAngle);
                vec2 dir = vec2(cos(a), sin(a));
                // the band runs from one corner of the image to the other along dir
                float reach = abs(dir.x) + abs(dir.y);
                float along = dot(fragTexCoord - vec2(0.5), dir) / reach + 0.5;
                float hw = max(FlashWidth, 0.0001) * 0.5;
                float centre = mix(-hw, 1.0 + hw, t);
                float band = t <= 1.0 ? 1.0 - smoothstep(0.0, hw, abs(along - centre)) : 0.0;
                finalColor = vec4(c.rgb + FlashColor.rgb * FlashColor.a * band * c.a, c.a);
            }
            """),
    ];

    /// <summary>Registers the interface shaders once per process (the host does it when it starts).</summary>
    public static void EnsureRegistered()
    {
        lock (sLock)
        {
            if (sRegistered)
                return;
            sRegistered = true;
        }
        foreach (var (name, body) in sSources)
            Shaders.RegisterBuiltIn(new ShaderAsset { Name = name, RenderQueue = Material.kTransparentQueue, Source = kVertex + kFragmentHead + body });
    }

    /// <summary>
    /// The name of the shader a material draws interface meshes with: its own when the registry knows it,
    /// otherwise the default interface shader, with one warning per unknown name.
    /// </summary>
    public static string Resolve(Material material)
    {
        string name = material.ShaderName;
        if (name == kDefault || name == kHidden || name == kTextAlpha8 || name == kTextOutline || name == kGray || name == kFlowLight)
            return name;
        if (!string.IsNullOrEmpty(name) && Shaders.Find(name) != null)
            return name;
        bool first;
        lock (sLock)
            first = sWarned.Add(name ?? "");
        if (first)
            EngineLog.Warning("interface shader \"" + name + "\" not found; drawing with " + kDefault);
        return kDefault;
    }

    /// <summary>The GLSL source of a registered shader, or null.</summary>
    public static string? SourceOf(string name) => Shaders.Find(name)?.Source;

    /// <summary>The uniform a material property is handed to the shader as.</summary>
    public static string UniformName(string property) => property.Replace(" ", "", StringComparison.Ordinal);
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Vantor.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RShader = Raylib_cs.Shader;
using Shader = Vantor.Engine.Rendering.Shader;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>One compiled variant of one pass, with its uniform locations looked up once per name.</summary>
sealed class GpuProgram(RShader shader, string name)
{
    readonly Dictionary<string, int> mLocations = new(StringComparer.Ordinal);

    public RShader Shader { get; } = shader;

    public uint Id => Shader.Id;

    public string Name { get; } = name;

    public unsafe int Location(string uniform)
    {
        if (mLocations.TryGetValue(uniform, out int loc))
            return loc;
        nint s = Marshal.StringToCoTaskMemUTF8(uniform);
        try
        {
            loc = Rlgl.GetLocationUniform(Id, (sbyte*)s);
        }
        finally
        {
            Marshal.FreeCoTaskMem(s);
        }
        mLocations[uniform] = loc;
        return loc;
    }
}

/// <summary>
/// Compiles shader passes into GL programs through Raylib, one per pass and set of enabled keywords, on first
/// use, and keeps them for the window's life. A pass that does not compile marks its shader unsupported, logs
/// one error line with the compiler's log, and is drawn with "Vantor/Unlit"; a missing shader likewise.
/// </summary>
sealed unsafe class RaylibShaders : IDisposable
{
    readonly Dictionary<(Shader shader, int pass, ulong key), GpuProgram?> mPrograms = new(new KeyComparer());
    readonly HashSet<Shader> mReported = new(ReferenceEqualityComparer.Instance);

    [ThreadStatic]
    static StringBuilder? tLog;

    /// <summary>The program of one pass and keyword set, or null when it cannot be had (reported once per shader).</summary>
    public GpuProgram? Compiled(Shader shader, int pass, ulong key)
    {
        if (mPrograms.TryGetValue((shader, pass, key), out var p))
            return p;
        p = null;
        if (!shader.IsMissing && shader.Error == null && pass >= 0 && pass < shader.PassCount)
        {
            var sp = shader.Passes[pass];
            var defines = shader.VariantKeywords(key).ToArray();
            p = Compile(shader.Name, sp.Stage(true, defines), sp.Stage(false, defines), out string log);
            if (p == null)
            {
                string what = shader.PassCount > 1 ? " pass " + pass + (sp.Name.Length > 0 ? " \"" + sp.Name + "\"" : "") : "";
                string variant = defines.Length > 0 ? " [" + string.Join(' ', defines) + "]" : "";
                shader.MarkUnsupported(log.Length > 0 ? log : "the compiler refused it");
                if (mReported.Add(shader))
                    EngineLog.Error("shader " + shader.Name + what + variant + " failed to compile; drawing with " + Shader.kUnlit + ": " + log);
            }
        }
        mPrograms[(shader, pass, key)] = p;
        return p;
    }

    /// <summary>The program to draw a pass with: its own, else "Vantor/Unlit"; null only when even that cannot be had.</summary>
    public GpuProgram? For(Shader shader, int pass, ulong key)
    {
        if (Compiled(shader, pass, key) is { } p)
            return p;
        if (shader.IsMissing && mReported.Add(shader))
            EngineLog.Error("shader " + shader.Name + " not found; drawing with " + Shader.kUnlit);
        else if (shader.Error != null && mReported.Add(shader))
            EngineLog.Error("shader " + shader.Name + " cannot be drawn (" + shader.Error + "); drawing with " + Shader.kUnlit);
        var unlit = Shader.Unlit;
        return shader == unlit ? null : Compiled(unlit, 0, 0);
    }

    /// <summary>Whether every pass compiles without keywords.</summary>
    public bool Supports(Shader shader)
    {
        if (shader.IsMissing || shader.Error != null)
            return false;
        for (int i = 0; i < shader.PassCount; i++)
            if (Compiled(shader, i, 0) == null)
                return false;
        return true;
    }

    /// <summary>Compiles through Raylib; its report (the compiler's log among it) is caught instead of printed.</summary>
    static GpuProgram? Compile(string name, string vertex, string fragment, out string log)
    {
        var captured = tLog ??= new StringBuilder();
        captured.Clear();
        RL.SetTraceLogCallback(&Capture);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RShader sh;
        try
        {
            sh = RL.LoadShaderFromMemory(vertex, fragment);
        }
        finally
        {
            RL.SetTraceLogCallback(null);
        }
        log = captured.ToString().Trim();
        captured.Clear();
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
            return null;
        return new GpuProgram(sh, name);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Capture(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = Logging.GetLogMessage((nint)text, (nint)args);
            (tLog ??= new StringBuilder()).Append(line.Replace('\n', ' ')).Append(' ');
        }
        catch (Exception)
        {
            // a log line we cannot format is dropped; the compile result still counts
        }
    }

    public void Dispose()
    {
        foreach (var p in mPrograms.Values.Distinct())
            if (p != null)
                RL.UnloadShader(p.Shader);
        mPrograms.Clear();
    }

    sealed class KeyComparer : IEqualityComparer<(Shader shader, int pass, ulong key)>
    {
        public bool Equals((Shader shader, int pass, ulong key) a, (Shader shader, int pass, ulong key) b) =>
            ReferenceEquals(a.shader, b.shader) && a.pass == b.pass && a.key == b.key;

        public int GetHashCode((Shader shader, int pass, ulong key) k) =>
            HashCode.Combine(RuntimeHelpers.GetHashCode(k.shader), k.pass, k.key);
    }
}

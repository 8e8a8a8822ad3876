using System.Runtime.InteropServices;
using Vantor.Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Shader = Vantor.Engine.Rendering.Shader;

namespace Vantor.Engine.Platform.Raylib;

/// <summary>One compiled shader program with its uniform locations, looked up once per name.</summary>
sealed class GpuProgram(uint id, string name)
{
    readonly Dictionary<string, int> mLocations = new(StringComparer.Ordinal);

    public uint Id { get; } = id;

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
/// Compiles engine shaders into GL programs on first use and keeps them for the window's life. A shader that
/// is missing or fails to compile logs one error line naming it and is drawn with "Vantor/Unlit".
/// </summary>
sealed class RaylibShaders : IDisposable
{
    readonly Dictionary<Shader, GpuProgram?> mPrograms = new(ReferenceEqualityComparer.Instance);

    /// <summary>The program to draw <paramref name="shader"/> with; null only when even "Vantor/Unlit" cannot be had.</summary>
    public GpuProgram? For(Shader shader)
    {
        if (mPrograms.TryGetValue(shader, out var p))
            return p;
        p = Compile(shader);
        if (p == null)
        {
            EngineLog.Error(shader.IsMissing
                ? "shader " + shader.Name + " not found; drawing with " + Shader.kUnlit
                : "shader " + shader.Name + " failed to compile; drawing with " + Shader.kUnlit);
            var unlit = Shader.Unlit;
            p = shader == unlit ? null : For(unlit);
        }
        mPrograms[shader] = p;
        return p;
    }

    static unsafe GpuProgram? Compile(Shader shader)
    {
        if (shader.IsMissing || shader.VertexSource == null || shader.FragmentSource == null)
            return null;
        nint vs = Marshal.StringToCoTaskMemUTF8(shader.VertexSource);
        nint fs = Marshal.StringToCoTaskMemUTF8(shader.FragmentSource);
        // Raylib prints its own compile report; ours is the one line the caller logs
        RL.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            uint id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            return id == 0 || id == Rlgl.GetShaderIdDefault() ? null : new GpuProgram(id, shader.Name);
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            Marshal.FreeCoTaskMem(vs);
            Marshal.FreeCoTaskMem(fs);
        }
    }

    public void Dispose()
    {
        foreach (var p in mPrograms.Values.Distinct())
            if (p != null)
                Rlgl.UnloadShaderProgram(p.Id);
        mPrograms.Clear();
    }
}

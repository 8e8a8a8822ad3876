using Vantor.Engine.Rendering;
using Raylib_cs;
using Material = Vantor.Engine.Rendering.Material;

namespace Vantor.Engine.Platform.Raylib;

public sealed unsafe partial class RaylibBackend
{
    public const string kReflectionCube = "_ReflectionCube";
    public const string kReflectionIntensity = "_ReflectionIntensity";

    /// <summary>A cube map's GL texture and the pixel version it holds.</summary>
    sealed record CubeHandle(uint Id, int Version);

    readonly List<(WeakReference<Cubemap> Cube, uint Id)> mCubes = [];
    uint mBlackCube;

    /// <summary>
    /// Binds the program's cube samplers, each on a unit of its own from <paramref name="unit"/>: the material's
    /// cube maps, the shader's declared cube map properties without one (black), and "_ReflectionCube", the frame's
    /// reflection, with "_ReflectionIntensity" (0 without a reflection). A cube sampler left unbound would share a
    /// unit with a 2D one, which GL refuses to draw. Answers the next free unit.
    /// </summary>
    int BindCubemaps(GpuProgram program, Rendering.Shader shader, Material? material, int unit)
    {
        // the concrete map: its enumerator is a struct, the read-only view's is boxed at every draw
        if (material != null && material.CubemapMap.Count > 0)
            foreach (var (name, cube) in material.CubemapMap)
                unit = BindCube(program, name, cube, unit);
        var props = shader.Properties;
        for (int i = 0; i < props.Count; i++)
            if (props[i].Kind == ShaderPropertyKind.Cubemap && (material == null || !material.CubemapMap.ContainsKey(props[i].Name)))
                unit = BindCube(program, props[i].Name, null, unit);
        if (program.Location(kReflectionCube) >= 0)
        {
            unit = BindCube(program, kReflectionCube, mLighting.Reflection, unit);
            float intensity = mLighting.Reflection is { IsDestroyed: false } ? mLighting.ReflectionIntensity : 0f;
            SetFloats(program, kReflectionIntensity, [intensity]);
        }
        return unit;
    }

    int BindCube(GpuProgram program, string name, Cubemap? cube, int unit)
    {
        int loc = program.Location(name);
        if (loc < 0)
            return unit;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTextureCubemap(CubeId(cube));
        int u = unit;
        Rlgl.SetUniform(loc, &u, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        return unit + 1;
    }

    /// <summary>The cube map's GL texture, made or remade when its pixels changed; a black one for none.</summary>
    uint CubeId(Cubemap? cube)
    {
        // a destroyed one's texture goes at the end of the frame
        if (cube == null || cube.IsDestroyed)
            return BlackCube();
        if (cube.Handle is CubeHandle h && h.Version == cube.Version)
            return h.Id;
        if (cube.Handle is CubeHandle old)
        {
            Rlgl.UnloadTexture(old.Id);
            // a loop, not RemoveAll with a lambda: capturing the pattern variable would allocate its closure on
            // every call of this method, the steady ones too
            for (int i = mCubes.Count - 1; i >= 0; i--)
                if (mCubes[i].Id == old.Id)
                    mCubes.RemoveAt(i);
        }
        uint id;
        fixed (byte* p = cube.Pixels)
            id = Rlgl.LoadTextureCubemap(p, cube.Size, PixelFormat.UncompressedR8G8B8A8, 1);
        cube.Handle = new CubeHandle(id, cube.Version);
        cube.Backend = this;
        mCubes.Add((new WeakReference<Cubemap>(cube), id));
        return id;
    }

    uint BlackCube()
    {
        if (mBlackCube != 0)
            return mBlackCube;
        var black = stackalloc byte[Cubemap.kFaces * 4];
        for (int i = 0; i < Cubemap.kFaces; i++)
            black[i * 4 + 3] = 255;
        return mBlackCube = Rlgl.LoadTextureCubemap(black, 1, PixelFormat.UncompressedR8G8B8A8, 1);
    }

    /// <summary>Frees the cube textures of cube maps that were destroyed or collected; run at the end of each frame.</summary>
    void SweepCubemaps()
    {
        for (int i = mCubes.Count - 1; i >= 0; i--)
        {
            var (weak, id) = mCubes[i];
            if (weak.TryGetTarget(out var c) && !c.IsDestroyed)
                continue;
            if (c != null)
                c.Handle = null;
            Rlgl.UnloadTexture(id);
            mCubes.RemoveAt(i);
        }
    }

    void UnloadCubemaps()
    {
        foreach (var (weak, id) in mCubes)
        {
            if (weak.TryGetTarget(out var c))
                c.Handle = null;
            Rlgl.UnloadTexture(id);
        }
        mCubes.Clear();
        if (mBlackCube != 0)
            Rlgl.UnloadTexture(mBlackCube);
        mBlackCube = 0;
    }
}

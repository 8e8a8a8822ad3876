using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Raylib_cs;
using Material = Vantor.Engine.Rendering.Material;
using Shader = Vantor.Engine.Rendering.Shader;

namespace Vantor.Engine.Platform.Raylib;

public sealed unsafe partial class RaylibBackend
{
    // triangles are drawn unindexed from one scratch vertex array: a chunk holds at most this many vertices
    const int kWorldChunk = 3 * 32768;

    readonly WorldTriangleBuffer mWorldTriangles = new();

    /// <summary>
    /// World triangles (particles, sprites, world text) on a shader that is no interface shader: drawn as a mesh
    /// is, every pass with its render state and the material's values, textures, scale and offset through the same
    /// binding, so content shaders see "_MainTex_ST" and the rest. <paramref name="texture"/> stands in for
    /// "_MainTex" when the material has none. Both faces are drawn, as the interface batch draws them.
    /// </summary>
    void DrawWorldTriangles(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Texture? texture, Material material, Shader shader)
    {
        if (shader.PassCount == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        var main = material.MainTexture is { IsDestroyed: false } ? null : texture is { IsDestroyed: false } ? texture : null;
        ulong key = shader.VariantKey(material.Keywords, Globals);
        var identity = Matrix4x4.Identity;
        // the camera's view looks down its -Z: the third column of the view's rotation is the way back to the eye
        var toEye = new Vector3(mView.M13, mView.M23, mView.M33);
        var normal = toEye == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(toEye);
        for (int start = 0; start + 2 < indices.Length; start += kWorldChunk)
        {
            int end = Math.Min(indices.Length, start + kWorldChunk);
            end -= (end - start) % 3;
            int n = mWorldTriangles.Fill(vertices, indices.Slice(start, end - start), out var centre);
            if (n == 0)
                continue;
            mDrawOrigin = centre;
            for (int p = 0; p < shader.PassCount; p++)
            {
                var program = mShaders.For(shader, p, key);
                if (program == null)
                    return;
                var state = shader.Passes[p].State;
                var blend = ApplyBlend(state.Blend, material.RenderQueue);
                bool depthWrite = state.DepthWrite ?? blend == PassBlend.Off;
                if (!depthWrite)
                    Rlgl.DisableDepthMask();
                if (!state.DepthTest)
                    Rlgl.DisableDepthTest();
                Rlgl.DisableBackfaceCulling();

                Rlgl.EnableShader(program.Id);
                int units = BindInputs(program, shader, material, main, mainTexInMesh: true);
                SetMatrix(program, "mvp", mView * mProjection);
                SetMatrix(program, "matModel", identity);
                SetMatrix(program, "matNormal", identity);
                mWorldTriangles.Draw(n, normal);
                UnbindTextures(units);
                Rlgl.DisableShader();

                Rlgl.EnableBackfaceCulling();
                if (!state.DepthTest)
                    Rlgl.EnableDepthTest();
                if (!depthWrite)
                    Rlgl.EnableDepthMask();
                RestoreBlend();
            }
        }
    }

    /// <summary>
    /// The scratch vertex array of world triangles: positions, texture coordinates and colours, one vertex per
    /// index, grown (doubling) to the largest chunk drawn and reused, so a steady frame allocates nothing.
    /// </summary>
    sealed class WorldTriangleBuffer
    {
        const int kFloat = 0x1406; // GL_FLOAT
        const int kUnsignedByte = 0x1401; // GL_UNSIGNED_BYTE
        const int kAttribVec3 = 2; // RL_SHADER_ATTRIB_VEC3

        Vector3[] mPositions = [];
        Vector2[] mUV = [];
        Color32[] mColors = [];
        uint mVao, mPositionBuffer, mUVBuffer, mColorBuffer;
        int mCapacity;

        /// <summary>Writes the triangles of <paramref name="indices"/> out vertex by vertex; answers the vertex count (whole triangles whose indices are in range).</summary>
        public int Fill(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, out Vector3 centre)
        {
            Grow(indices.Length);
            int n = 0;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                    continue;
                Put(n++, vertices[a], ref min, ref max);
                Put(n++, vertices[b], ref min, ref max);
                Put(n++, vertices[c], ref min, ref max);
            }
            centre = n > 0 ? (min + max) * 0.5f : Vector3.Zero;
            return n;
        }

        void Put(int at, in UIVertex v, ref Vector3 min, ref Vector3 max)
        {
            mPositions[at] = v.Position;
            mUV[at] = v.UV;
            mColors[at] = v.Color;
            min = Vector3.Min(min, v.Position);
            max = Vector3.Max(max, v.Position);
        }

        void Grow(int count)
        {
            if (count <= mCapacity)
                return;
            int size = Math.Min(kWorldChunk, Math.Max(count, Math.Max(1024, mCapacity * 2)));
            mPositions = new Vector3[size];
            mUV = new Vector2[size];
            mColors = new Color32[size];
            Free();
            mCapacity = size;
            mVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(mVao);
            fixed (Vector3* p = mPositions)
                mPositionBuffer = Rlgl.LoadVertexBuffer(p, size * sizeof(Vector3), true);
            Rlgl.SetVertexAttribute(0, 3, kFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(0);
            fixed (Vector2* p = mUV)
                mUVBuffer = Rlgl.LoadVertexBuffer(p, size * sizeof(Vector2), true);
            Rlgl.SetVertexAttribute(1, 2, kFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(1);
            fixed (Color32* p = mColors)
                mColorBuffer = Rlgl.LoadVertexBuffer(p, size * sizeof(Color32), true);
            Rlgl.SetVertexAttribute(3, 4, kUnsignedByte, true, 0, 0);
            Rlgl.EnableVertexAttribute(3);
            Rlgl.DisableVertexArray();
        }

        /// <summary>Uploads the first <paramref name="n"/> vertices and draws them; normals (not stored) all face <paramref name="normal"/>.</summary>
        public void Draw(int n, Vector3 normal)
        {
            fixed (Vector3* p = mPositions)
                Rlgl.UpdateVertexBuffer(mPositionBuffer, p, n * sizeof(Vector3), 0);
            fixed (Vector2* p = mUV)
                Rlgl.UpdateVertexBuffer(mUVBuffer, p, n * sizeof(Vector2), 0);
            fixed (Color32* p = mColors)
                Rlgl.UpdateVertexBuffer(mColorBuffer, p, n * sizeof(Color32), 0);
            if (!Rlgl.EnableVertexArray(mVao))
                return;
            Rlgl.SetVertexAttributeDefault(2, &normal, kAttribVec3, 1);
            Rlgl.DrawVertexArray(0, n);
            Rlgl.DisableVertexArray();
        }

        public void Free()
        {
            if (mVao == 0)
                return;
            Rlgl.UnloadVertexBuffer(mPositionBuffer);
            Rlgl.UnloadVertexBuffer(mUVBuffer);
            Rlgl.UnloadVertexBuffer(mColorBuffer);
            Rlgl.UnloadVertexArray(mVao);
            mVao = 0;
            mCapacity = 0;
        }
    }
}

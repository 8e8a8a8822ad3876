using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Raylib_cs;
using Material = Vantor.Engine.Rendering.Material;
using Shader = Vantor.Engine.Rendering.Shader;

namespace Vantor.Engine.Platform.Raylib;

public sealed unsafe partial class RaylibBackend
{
    // triangles beyond what 16-bit indices reach are written out one vertex per index: a chunk holds at most this many
    const int kWorldChunk = 3 * 21845;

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
        // what 16-bit indices can reach goes up once with its index list; more vertices are written out in chunks
        bool indexed = vertices.Length <= ushort.MaxValue;
        int step = indexed ? indices.Length - indices.Length % 3 : kWorldChunk;
        for (int start = 0; start + 2 < indices.Length; start += Math.Max(3, step))
        {
            int end = Math.Min(indices.Length, start + Math.Max(3, step));
            end -= (end - start) % 3;
            Vector3 centre;
            int n = indexed
                ? mWorldTriangles.FillIndexed(vertices, indices.Slice(start, end - start), out centre)
                : mWorldTriangles.Fill(vertices, indices.Slice(start, end - start), out centre);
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
                mWorldTriangles.Draw(n, normal, indexed);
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
    /// The scratch vertex array of world triangles: positions, texture coordinates and colours, either the vertices
    /// as given with a 16-bit index list, or one vertex per index; grown (doubling) to the largest drawn and reused,
    /// so a steady frame allocates nothing.
    /// </summary>
    sealed class WorldTriangleBuffer
    {
        const int kFloat = 0x1406; // GL_FLOAT
        const int kUnsignedByte = 0x1401; // GL_UNSIGNED_BYTE
        const int kAttribVec3 = 2; // RL_SHADER_ATTRIB_VEC3

        Vector3[] mPositions = [];
        Vector2[] mUV = [];
        Color32[] mColors = [];
        ushort[] mIndices = [];
        uint mVao, mPositionBuffer, mUVBuffer, mColorBuffer, mIndexBuffer;
        int mCapacity, mIndexCapacity, mVertexCount;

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

        /// <summary>
        /// Takes the vertices as they are and the triangles of <paramref name="indices"/> whose indices are in range
        /// (at most 65,535 vertices); answers the index count.
        /// </summary>
        public int FillIndexed(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, out Vector3 centre)
        {
            Grow(vertices.Length);
            GrowIndices(indices.Length);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int i = 0; i < vertices.Length; i++)
                Put(i, vertices[i], ref min, ref max);
            mVertexCount = vertices.Length;
            int n = 0;
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
                    continue;
                mIndices[n++] = (ushort)a;
                mIndices[n++] = (ushort)b;
                mIndices[n++] = (ushort)c;
            }
            centre = vertices.Length > 0 ? (min + max) * 0.5f : Vector3.Zero;
            return n;
        }

        void GrowIndices(int count)
        {
            if (count <= mIndexCapacity)
                return;
            int size = Math.Max(count, Math.Max(1536, mIndexCapacity * 2));
            mIndices = new ushort[size];
            if (mIndexBuffer != 0)
                Rlgl.UnloadVertexBuffer(mIndexBuffer);
            // the element buffer belongs to the vertex array it is made in
            Rlgl.EnableVertexArray(mVao);
            fixed (ushort* p = mIndices)
                mIndexBuffer = Rlgl.LoadVertexBufferElement(p, size * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            mIndexCapacity = size;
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
            mIndexCapacity = 0;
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

        /// <summary>
        /// Uploads what the last fill wrote and draws it: <paramref name="n"/> indices of the vertices, or
        /// <paramref name="n"/> vertices one by one; normals (not stored) all face <paramref name="normal"/>.
        /// </summary>
        public void Draw(int n, Vector3 normal, bool indexed)
        {
            int vertices = indexed ? mVertexCount : n;
            fixed (Vector3* p = mPositions)
                Rlgl.UpdateVertexBuffer(mPositionBuffer, p, vertices * sizeof(Vector3), 0);
            fixed (Vector2* p = mUV)
                Rlgl.UpdateVertexBuffer(mUVBuffer, p, vertices * sizeof(Vector2), 0);
            fixed (Color32* p = mColors)
                Rlgl.UpdateVertexBuffer(mColorBuffer, p, vertices * sizeof(Color32), 0);
            if (!Rlgl.EnableVertexArray(mVao))
                return;
            Rlgl.SetVertexAttributeDefault(2, &normal, kAttribVec3, 1);
            if (indexed)
            {
                fixed (ushort* p = mIndices)
                    Rlgl.UpdateVertexBufferElements(mIndexBuffer, p, n * sizeof(ushort), 0);
                Rlgl.DrawVertexArrayElements(0, n, null);
            }
            else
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
            if (mIndexBuffer != 0)
                Rlgl.UnloadVertexBuffer(mIndexBuffer);
            Rlgl.UnloadVertexArray(mVao);
            mVao = 0;
            mIndexBuffer = 0;
            mCapacity = 0;
            mIndexCapacity = 0;
        }
    }
}

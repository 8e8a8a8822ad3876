using System.Numerics;
using System.Runtime.CompilerServices;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Engine.Effects;

/// <summary>How a <see cref="ParticleSystemRenderer"/> lays each particle's quad.</summary>
public enum ParticleSystemRenderMode
{
    /// <summary>Facing the camera, turned about the view axis by the particle's z rotation.</summary>
    Billboard = 0,

    /// <summary>In the x-y plane of the particle's 3D rotation (a decal lying on a surface it was turned to face).</summary>
    Oriented = 1,
}

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as quads (<see cref="RenderMode"/>),
/// farthest first, in one batch per system, each tinted by its colour times the material's "_Color" and showing
/// the material's "_MainTex" (a soft round spot when it has none): the tile its texture-sheet animation picks, then
/// through the texture's scale and offset. The default material draws with the interface shader in the
/// transparent queue (3000), so particles sort among the see-through draws. A content shader draws them as it
/// draws a mesh (its passes, states, textures with their "NAME_ST" and values; the shader applies the scale and
/// offset); for an interface shader, which knows no scale and offset, they are applied to the coordinates here.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderMode RenderMode { get; set; } = ParticleSystemRenderMode.Billboard;

    const int kSpotSize = 64;

    static readonly ConditionalWeakTable<IRenderBackend, Texture> sSpots = [];

    UIVertex[] mVertices = [];
    int[] mIndices = [];
    float[] mKeys = [];
    Vector3[] mCentres = [];
    int[] mOrder = [];

    public ParticleSystemRenderer() =>
        Material = new Material(UIShaders.kDefault, "Default-Particle") { RenderQueue = Material.kTransparentQueue };

    protected override void Draw(IRenderBackend backend, in Matrix4x4 world, int slot, Material material, Shader? shader, int pass)
    {
        if (slot != 0 || SceneObject.GetComponent<ParticleSystem>() is not { } ps || ps.ParticleCount == 0)
            return;
        var live = ps.Live;
        int n = live.Length;
        bool local = ps.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var cam = Camera.Current;
        // looking along the camera's forward, its -x axis runs to the right of the screen
        var right = cam != null ? -cam.Transform.Right : Vector3.UnitX;
        var up = cam != null ? cam.Transform.Up : Vector3.UnitY;
        var eye = cam != null ? cam.Transform.Position : Vector3.Zero;
        var forward = cam != null ? cam.Transform.Forward : -Vector3.UnitZ;
        Grow(n);
        for (int i = 0; i < n; i++)
        {
            var p = local ? Vector3.Transform(live[i].Position, world) : live[i].Position;
            mCentres[i] = p;
            mKeys[i] = -Vector3.Dot(p - eye, forward);
            mOrder[i] = i;
        }
        Array.Sort(mKeys, mOrder, 0, n);
        var tint = material.Color;
        bool oriented = RenderMode == ParticleSystemRenderMode.Oriented;
        var drawWith = shader ?? material.Shader;
        // an interface shader takes the coordinates as they come: the scale and offset go in here
        var st = drawWith.IsInterfaceKind ? material.TextureScaleOffset(Material.kMainTex) : new Vector4(1, 1, 0, 0);
        var sheet = ps.mSheet;
        for (int k = 0; k < n; k++)
        {
            ref readonly var q = ref live[mOrder[k]];
            float h = q.Size * 0.5f;
            Vector3 c, dx, dy;
            if (oriented)
            {
                // corners in the simulation space, then into the world with the centre
                var turn = Rotations.FromEuler(q.Rotation3D);
                c = q.Position;
                dx = Vector3.Transform(Vector3.UnitX, turn) * h;
                dy = Vector3.Transform(Vector3.UnitY, turn) * h;
                if (local)
                {
                    c = Vector3.Transform(c, world);
                    dx = Vector3.TransformNormal(dx, world);
                    dy = Vector3.TransformNormal(dy, world);
                }
            }
            else
            {
                c = mCentres[mOrder[k]];
                float z = q.Rotation3D.Z;
                if (z == 0)
                    (dx, dy) = (right * h, up * h);
                else
                {
                    // a positive turn runs counter-clockwise as seen
                    float a = z * (MathF.PI / 180f), cos = MathF.Cos(a), sin = MathF.Sin(a);
                    dx = (right * cos + up * sin) * h;
                    dy = (up * cos - right * sin) * h;
                }
            }
            var colour = new Color(q.Color.R * tint.R, q.Color.G * tint.G, q.Color.B * tint.B, q.Color.A * tint.A).ToColor32();
            // the tile's corners (lower left z, w; size x, y), then the texture's scale and offset
            var tile = sheet.Tile(q.RemainingLifetime, q.StartLifetime);
            float u0 = tile.Z * st.X + st.Z, v0 = tile.W * st.Y + st.W;
            float u1 = (tile.Z + tile.X) * st.X + st.Z, v1 = (tile.W + tile.Y) * st.Y + st.W;
            int v = k * 4;
            mVertices[v] = new UIVertex(c - dx - dy, colour, new Vector2(u0, v0));
            mVertices[v + 1] = new UIVertex(c - dx + dy, colour, new Vector2(u0, v1));
            mVertices[v + 2] = new UIVertex(c + dx + dy, colour, new Vector2(u1, v1));
            mVertices[v + 3] = new UIVertex(c + dx - dy, colour, new Vector2(u1, v0));
        }
        var texture = material.MainTexture is { IsDestroyed: false } t ? t : Spot(backend);
        backend.DrawTriangles(mVertices.AsSpan(0, n * 4), mIndices.AsSpan(0, n * 6), texture, material, drawWith, world: true);
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        RenderMode = ((ParticleSystemRenderer)source).RenderMode;
    }

    void Grow(int n)
    {
        if (mKeys.Length >= n)
            return;
        int size = Math.Max(n, mKeys.Length * 2);
        mKeys = new float[size];
        mCentres = new Vector3[size];
        mOrder = new int[size];
        mVertices = new UIVertex[size * 4];
        mIndices = new int[size * 6];
        for (int i = 0; i < size; i++)
        {
            int v = i * 4, x = i * 6;
            mIndices[x] = v;
            mIndices[x + 1] = v + 1;
            mIndices[x + 2] = v + 2;
            mIndices[x + 3] = v + 2;
            mIndices[x + 4] = v + 3;
            mIndices[x + 5] = v;
        }
    }

    /// <summary>The default particle image of a backend: white, its alpha falling off from the centre to the rim.</summary>
    static Texture? Spot(IRenderBackend backend)
    {
        if (sSpots.TryGetValue(backend, out var t) && !t.IsDestroyed)
            return t;
        var made = backend.CreateTexture(kSpotSize, kSpotSize, TexelFormat.RGBA32, "Default-Particle");
        if (made == null)
            return null;
        var px = new byte[kSpotSize * kSpotSize * 4];
        float r = kSpotSize / 2f;
        for (int y = 0; y < kSpotSize; y++)
            for (int x = 0; x < kSpotSize; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp((1f - d) * 2f, 0f, 1f);
                int o = (y * kSpotSize + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)(a * 255);
            }
        backend.UploadPixels(made, px);
        sSpots.AddOrUpdate(backend, made);
        return made;
    }
}

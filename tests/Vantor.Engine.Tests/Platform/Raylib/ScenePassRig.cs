using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Tests.Platform.Raylib;

/// <summary>
/// A camera drawing into a target of its own, read back pixel by pixel where the world points fall: the window
/// tests of the scene passes (lights, particles, projectors, reflections) look at their results through it.
/// A fresh scene is loaded first and again at the end, so nothing is left for the next test.
/// </summary>
sealed class ScenePassRig : IDisposable
{
    readonly GameHost mHost;
    readonly RenderTexture mTarget;
    byte[] mPixels = [];

    public ScenePassRig(GameHost host, int width = 320, int height = 240)
    {
        mHost = host;
        host.World.LoadScene("scene passes");
        mTarget = host.Renderer.CreateRenderTexture(width, height, "scene pass target")!;
        Camera = new SceneObject(host.World, "pass camera").AddComponent<Camera>();
        Camera.Enabled = false;
        Camera.TargetTexture = mTarget;
        Camera.BackgroundColor = Color.Black;
    }

    public Camera Camera { get; }

    public World World => mHost.World;

    public GameHost Host => mHost;

    /// <summary>The camera straight above <paramref name="centre"/>, orthographic, screen up along +Z.</summary>
    public void LookDown(Vector3 centre, float halfHeight, float height = 10)
    {
        Camera.Orthographic = true;
        Camera.OrthographicSize = halfHeight;
        Camera.Transform.Position = centre + new Vector3(0, height, 0);
        Camera.Transform.SetLocalEuler(new Vector3(90, 0, 0));
    }

    /// <summary>Draws the camera once and keeps what it drew.</summary>
    public void Draw()
    {
        Camera.Render();
        mPixels = mHost.Renderer.ReadPixels(mTarget.Texture)!;
    }

    /// <summary>The colour drawn where a world point falls.</summary>
    public Color32 At(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return Pixel((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    /// <summary>The colour at a pixel, from the top left.</summary>
    public Color32 Pixel(int x, int y)
    {
        x = Math.Clamp(x, 0, mTarget.Width - 1);
        y = Math.Clamp(y, 0, mTarget.Height - 1);
        // read-backs run rows bottom first
        int i = ((mTarget.Height - 1 - y) * mTarget.Width + x) * 4;
        return new Color32(mPixels[i], mPixels[i + 1], mPixels[i + 2], mPixels[i + 3]);
    }

    /// <summary>A flat ground of the given size and material, at height 0.</summary>
    public MeshRenderer Ground(Material material, float size, string name = "ground")
    {
        var r = new SceneObject(World, name).AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Plane;
        r.Transform.LocalScale = new Vector3(size, 1, size);
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A texture of the given pixels (rows bottom first, RGBA), sampled by nearest texel.</summary>
    public Texture Texels(int width, int height, params Color32[] pixels)
    {
        var t = mHost.Renderer.CreateTexture(width, height, TexelFormat.RGBA32, "texels")!;
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            bytes[i * 4] = pixels[i].R;
            bytes[i * 4 + 1] = pixels[i].G;
            bytes[i * 4 + 2] = pixels[i].B;
            bytes[i * 4 + 3] = pixels[i].A;
        }
        mHost.Renderer.UploadPixels(t, bytes);
        t.FilterMode = TextureFilterMode.Point;
        return t;
    }

    public static string Text(Color32 c) => $"({c.R},{c.G},{c.B})";

    public void Dispose()
    {
        mHost.World.LoadScene("empty");
        mHost.Lighting.Ambient = new LightingSettings().Ambient;
        mTarget.Release();
    }
}

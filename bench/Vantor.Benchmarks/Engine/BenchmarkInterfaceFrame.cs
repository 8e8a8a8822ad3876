/*
 * Setup builds a canvas of 500 graphics of four kinds and runs one frame, so the first mesh build
 * is not measured. The canvas benchmark runs whole host frames, after marking the graphics dirty
 * when the parameter asks for it. The baseline skips the host and draws the same number of
 * rectangles straight on the backend the host renders with.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.Benchmarks.Engine;

/// <summary>
/// One headless frame of a canvas of 500 mixed graphics (plain, sliced and filled images, custom meshes) on the
/// recording backend, beside the anchor of 500 plain rectangle draws on the same backend. With
/// <see cref="Dirty"/> every graphic rebuilds its mesh each frame.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkInterfaceFrame
{
    const int kGraphics = 500;

    GameHost mHost = null!;
    RecordingBackend mBackend = null!;
    readonly List<Graphic> mGraphics = [];

    [Params(false, true)]
    public bool Dirty;

    sealed class Star : Graphic
    {
        /// <summary>
        /// Makes a fan of 9 vertices and 8 triangles: vertex 0 is the centre, and vertices 1 to 8
        /// lie on the ellipse that fits the rectangle.
        /// </summary>
        protected override void OnPopulateMesh(UIMesh mesh)
        {
            var r = GetPixelAdjustedRect();
            var c = Color.ToColor32();
            var centre = new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0);
            mesh.AddVertex(centre, c, new Vector2(0.5f, 0.5f));
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.Tau / 8;
                mesh.AddVertex(centre + new Vector3(MathF.Cos(a) * r.Width / 2, MathF.Sin(a) * r.Height / 2, 0), c, Vector2.Zero);
            }
            // The modulo closes the fan: i = 7 gives the triangle 0, 8, 1.
            for (int i = 0; i < 8; i++)
                mesh.AddTriangle(0, 1 + i, 1 + (i + 1) % 8);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        // The cast ends the setup with an exception if the host was given another renderer.
        mBackend = (RecordingBackend)mHost.Renderer;
        var canvasObj = new SceneObject(mHost.World, "Canvas");
        canvasObj.AddComponent<Canvas>();
        var atlas = mHost.Renderer.CreateTexture(64, 64, TexelFormat.RGBA32, "atlas")!;
        var frame = new Sprite("frame", atlas, new RectF(0, 0, 32, 32)) { Border = new Vector4(8, 8, 8, 8) };
        for (int i = 0; i < kGraphics; i++)
        {
            var o = new SceneObject(mHost.World, "g" + i);
            o.SetParent(canvasObj, false);
            var rt = RectTransform.Of(o);
            // Lays the graphics out in 25 columns and 20 rows: i = 27 is column 2, row 1, which
            // gives x = 100 - 600 = -500 and y = 34 - 340 = -306.
            rt.AnchoredPosition = new Vector2(i % 25 * 50 - 600, i / 25 * 34 - 340);
            rt.SizeDelta = new Vector2(48, 32);
            Graphic g;
            // The four kinds take turns, so there are 125 of each.
            switch (i % 4)
            {
                case 0:
                    g = o.AddComponent<Image>();
                    break;
                case 1:
                    var sliced = o.AddComponent<Image>();
                    sliced.Sprite = frame;
                    sliced.Type = ImageType.Sliced;
                    g = sliced;
                    break;
                case 2:
                    var bar = o.AddComponent<Image>();
                    bar.Type = ImageType.Filled;
                    bar.FillAmount = 0.7f;
                    g = bar;
                    break;
                default:
                    g = o.AddComponent<Star>();
                    break;
            }
            g.Color = Color.FromBytes((byte)i, 128, 200);
            mGraphics.Add(g);
        }
        mHost.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainRectangleDraws()
    {
        mBackend.BeginFrame();
        for (int i = 0; i < kGraphics; i++)
            mBackend.DrawRect(new RectF(i % 25 * 50, i / 25 * 34, 48, 32), Color.White);
        mBackend.EndFrame();
    }

    [Benchmark]
    public void MixedCanvasFrame()
    {
        // Marking comes before RunFrame so that the rebuild falls inside the measured frame.
        if (Dirty)
            foreach (var g in mGraphics)
                g.SetVerticesDirty();
        mHost.RunFrame();
    }
}

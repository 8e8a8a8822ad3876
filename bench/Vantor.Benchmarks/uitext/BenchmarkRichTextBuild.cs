using System.Text;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Bundles;
using Vantor.Engine.Fonts;
using Vantor.Engine.Hosting;
using Vantor.Engine.Platform.Raylib;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.FreeType;
using Vantor.TestSupport;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Benchmarks.uitext;

/// <summary>
/// A rich-text rebuild: markup parse, glyph lookup, line layout and the mesh of every graphic, over a
/// 10,000-character marked-up text (colours, sizes, links, images) in a 600-pixel box with DejaVu at 16, atlases
/// warm. The anchor is Raylib's own whole-string text draw of the same characters without markup, in one call.
/// The chat case rebuilds a 200-line chat text after one more line is appended.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkRichTextBuild
{
    GameHost mHost = null!;
    ULocalSetting mPrevious = null!;
    RaylibImageText mRaylib = null!;
    CText mText = null!;
    CText mChat = null!;
    string mMarked = "";
    string mPlain = "";
    string mChatBase = "";
    int mChatLine;

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        mPrevious = USystemConfig.Instance;
        USystemConfig.Instance = new ULocalSetting { IsDevelopMode = false };
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fonts", "DejaVuSans.ttf"));
        var face = FontFace.Open(bytes, out _)!;
        FontFactory.fontDic["bench_ttf.u"] = new CFont(FreeTypeFontApi.CreateFontContext(bytes));
        UIManager.fontPath = "bench.ttf";

        var loader = new CountingResLoader { KeepUnloaded = false };
        loader.Assets["ui/emoji.png"] = new TextureData { Name = "emoji", Width = 16, Height = 16, Pixels = Vantor.Engine.Tests.Support.Png.Solid(16, 16, 255, 200, 0) };
        UResourceManager.UseReadyLoader(loader);
        var panel = new SceneObject(mHost.World, "Panel");
        RectTransform.Of(panel);
        panel.AddComponent<PanelManager>();

        var marked = new StringBuilder();
        var plain = new StringBuilder();
        for (int i = 0; plain.Length < 10_000; i++)
        {
            string name = "Player" + i;
            marked.Append("<$color=#FFCC00$>[World]<$/color$> <$link=").Append(1000 + i).Append("$>").Append(name)
                .Append("<$/link$>: meet at the gate <$img=ui/emoji.png/$> bring <$size=20$>gold<$/size$> now\n");
            plain.Append("[World] ").Append(name).Append(": meet at the gate   bring gold now\n");
        }
        mMarked = marked.ToString();
        mPlain = plain.ToString(0, 10_000);

        var codes = mPlain.Where(c => c >= ' ').Distinct().Select(c => (int)c).ToArray();
        mRaylib = new RaylibImageText(face, face.RasterSizeForEm(16), codes);

        mText = Make(panel, "marked");
        mChat = Make(panel, "chat");
        var chat = new StringBuilder();
        for (int i = 0; i < 200; i++)
            chat.Append("<$color=#80FF80$>[Guild]<$/color$> <$link=").Append(i).Append("$>Member").Append(i).Append("<$/link$>: line ").Append(i).Append('\n');
        mChatBase = chat.ToString();
        // warm the atlases; every displayed character must be drawn (a quad of four vertices at least)
        if (Build(mText, mMarked) < 4 * mText._OutputText.Count(c => c != '\n') || Build(mChat, mChatBase) < 4 * 200 * 20)
            throw new InvalidOperationException("the rich text draws fewer quads than it has characters");
    }

    static CText Make(SceneObject panel, string name)
    {
        var obj = new SceneObject(panel.World, name);
        obj.SetParent(panel, false);
        var rt = RectTransform.Of(obj);
        rt.SizeDelta = new System.Numerics.Vector2(600, 100_000);
        var ct = obj.AddComponent<CText>();
        ct.RichText = true;
        ct.FontSize = 16;
        ct.Init();
        return ct;
    }

    static int Build(CText ct, string text)
    {
        ct.Value = text;
        ct.Refresh();
        ct.Rebuild();
        int vertices = ct.Mesh.VertexCount;
        foreach (var child in ct.ChildTextList)
        {
            child.Rebuild();
            vertices += child.Mesh.VertexCount;
        }
        return vertices;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        mRaylib.Dispose();
        FontFactory.Reset();
        UIManager.Reset();
        UResourceManager.Destroy();
        USystemConfig.Instance = mPrevious;
        mHost.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int RaylibWholeStringDraw() => mRaylib.Draw(mPlain);

    [Benchmark]
    public int RichText10k()
    {
        // a text differing from the last one each time, so the control really rebuilds
        mText.Value = "";
        return Build(mText, mMarked);
    }

    [Benchmark]
    public int Chat200AppendOne()
    {
        string line = "<$color=#80FF80$>[Guild]<$/color$> <$link=999$>New<$/link$>: hello " + (mChatLine++ % 2) + "\n";
        return Build(mChat, mChatBase + line);
    }
}

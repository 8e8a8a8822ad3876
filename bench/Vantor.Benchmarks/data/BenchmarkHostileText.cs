using System.Text;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;
using Vantor.TestSupport;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Benchmarks.Data;

/// <summary>
/// Hostile text shapes at 10 KB, 100 KB and 1 MB, whose cost must grow in proportion to their size (at most about
/// twelve times per ten times the text): rich-text markup of value-less opening tags that never close and of
/// nested ones, a shader source with a long keyword list and one with a long property list (every name declared
/// twice), and an identifier file naming one object of a panel for every widget, read with a text layout and
/// with a binary one (files served from memory). Each operation parses, or opens and closes the panel, once; the
/// markup's records exist from the set-up, which parses the text once.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkHostileText
{
    const string kText = "Data/bytes/Hostile.txt", kBinary = "Data/bytes/Hostile.byte";

    [Params("markup unclosed", "markup nested", "shader keywords", "shader properties", "identifiers text", "identifiers binary")]
    public string Shape = "markup unclosed";

    [Params(10_000, 100_000, 1_000_000)]
    public int Size = 10_000;

    GameHost? mHost;
    CText? mRich;
    string mSource = "";
    byte[] mTextLayout = [], mBinaryLayout = [];

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost(new HostOptions());
        var sb = new StringBuilder(Size + 64);
        switch (Shape)
        {
            case "markup unclosed":
                while (sb.Length < Size)
                    sb.Append("<$b$>x");
                break;
            case "markup nested":
            {
                int k = Size / 11;
                sb.Insert(0, "<$b$>", k).Append('y').Insert(sb.Length, "<$/b$>", k);
                break;
            }
            case "shader keywords":
                sb.Append("#keywords");
                for (int i = 0; sb.Length < Size; i++)
                    sb.Append(" KEYWORD_").Append(i);
                sb.Append("\n#shader vertex\nvoid main() {}\n#shader fragment\nvoid main() {}\n");
                break;
            case "shader properties":
            {
                int n = Size / 24;
                for (int i = 0; i < n; i++)
                    sb.Append("#property _P").Append(i % Math.Max(1, n / 2)).Append(" float 1\n");
                sb.Append("#shader vertex\nvoid main() {}\n#shader fragment\nvoid main() {}\n");
                break;
            }
            default:
            {
                // every entry names the same object: "w000000":"a",
                int n = Size / 14;
                bool text = Shape == "identifiers text";
                if (text)
                    sb.Append('{').AppendJoin(',', Enumerable.Range(0, n).Select(i => $"\"w{i:D6}\":\"a\"")).Append('}');
                else
                    sb.Append(Encoding.UTF8.GetString(UILayoutJson.WriteGuidData(Enumerable.Range(0, n)
                        .Select(i => new UIGuidData { UIGuid = $"w{i:D6}", GameObjectIndex = 1, UIType = (int)UIType.Image }))));
                var panel = new UIPanelConfig { UIName = "Hostile", UIroot = "r" };
                panel.GameObjectDic["r"] = new UIGameObject { objname = "R", IsActive = true, Child_List = { "a" } };
                var image = new UIGameObject { objname = "A", IsActive = true };
                image.CompoentsDic["Vantor.Engine.UI.Image"] = new UIClassConfig();
                panel.GameObjectDic["a"] = image;
                mTextLayout = UILayoutJson.WritePanel(panel);
                mBinaryLayout = UISerializer.Serializer(panel) ?? throw new InvalidOperationException("the panel is refused");
                UIManager.Reset();
                UResourceManager.UseReadyLoader(new CountingResLoader { KeepUnloaded = false });
                USystemConfig.Instance.IsCaChe = false;
                UFileReaderProxy.HandlerReadBinaryFile = p => p.EndsWith(kText, StringComparison.Ordinal) ? mTextLayout
                    : p.EndsWith(kBinary, StringComparison.Ordinal) ? mBinaryLayout : null;
                break;
            }
        }
        mSource = sb.ToString();
        if (Shape.StartsWith("identifiers", StringComparison.Ordinal))
            UFileReaderProxy.HandlerReadStringFile = p => p.EndsWith("_Guid.guid", StringComparison.Ordinal) ? mSource : "";
        if (Shape.StartsWith("markup", StringComparison.Ordinal))
        {
            mRich = new SceneObject(mHost.World, "rich").AddComponent<CText>();
            mRich.ParseMarkup(mSource);
        }
        if (Run() <= 0)
            throw new InvalidOperationException(Shape + " gave nothing");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        UFileReaderProxy.HandlerReadBinaryFile = null;
        UFileReaderProxy.HandlerReadStringFile = null;
        if (Shape.StartsWith("identifiers", StringComparison.Ordinal))
        {
            UResourceManager.Destroy();
            UIManager.Reset();
        }
        mHost?.Dispose();
    }

    [Benchmark]
    public int Run()
    {
        switch (Shape)
        {
            case "markup unclosed":
            case "markup nested":
            {
                // the parse of a rebuild (ParseMarkup without its reset of one record per character, a pass over
                // memory that is no parsing): the tags, then the images
                mRich!.offsetIndex = 0;
                string parsed = mRich.UpdataCharInfo(mSource, 0, false, 0).value;
                mRich.offsetIndex = 0;
                return mRich.UpdataSpriteInfo(parsed).Length;
            }
            case "shader keywords":
                return ShaderSource.Parse(mSource).Keywords.Count;
            case "shader properties":
                return ShaderSource.Parse(mSource).Properties.Count;
            default:
            {
                var m = UILoader.LoadUIData(Shape == "identifiers text" ? kText : kBinary, true, null, false).panelmanager!;
                int widgets = m.BehPort_List.Count;
                m.ClosePanel();
                mHost!.RunFrame();
                return widgets;
            }
        }
    }
}

using System.Text;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.UI;

namespace Vantor.Benchmarks.uitext;

/// <summary>
/// The markup parse of a rebuild over a 10,000-character chat text (channel colours, player links, emoji images,
/// bold), and over as long a text of opening tags that never close, which the valued-tag expression alone
/// would take cubic time over.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkMarkupParse
{
    GameHost mHost = null!;
    CText mText = null!;
    string mRaw = "";

    [Params("chat", "unclosed")]
    public string Text = "chat";

    [GlobalSetup]
    public void Setup()
    {
        mHost = new GameHost();
        mText = new SceneObject(mHost.World, "chat").AddComponent<CText>();
        var sb = new StringBuilder();
        for (int i = 0; sb.Length < 10_000; i++)
        {
            if (Text == "chat")
                sb.Append("<$color=#FFCC00$>[World]<$/color$> <$link=").Append(1000 + i).Append("$>Player").Append(i)
                    .Append("<$/link$>: meet at the gate <$img=ui/emoji/smile/$> bring <$b$>potions<$/b$> and <$size=18$>gold<$/size$>\n");
            else
                sb.Append("<$a=$>");
        }
        mRaw = sb.ToString(0, 10_000);
    }

    [GlobalCleanup]
    public void Cleanup() => mHost.Dispose();

    [Benchmark]
    public int Parse() => mText.ParseMarkup(mRaw).Length;
}

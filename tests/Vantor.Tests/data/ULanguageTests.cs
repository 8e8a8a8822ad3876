/*
 * Tests ULanguage, which loads one numbered translation file into a static map and looks texts up
 * in it. Every test starts from a cleared map and language -1, with files written into a
 * GatewayScope and a read handler that records each path. Load goes to the file only when the
 * number differs from the current one, so the recorded reads show when that happens.
 */
using Vantor.Data;
using Vantor.Tests.Support;

namespace Vantor.Tests.data;

[Collection("Static")]
public sealed class ULanguageTests : IDisposable
{
    readonly GatewayScope mScope = new();
    readonly List<string> mReads = new();

    public ULanguageTests()
    {
        // -1 matches no language used here, so the first Load of a test counts as a change.
        ULanguage.mLanguage = -1;
        ULanguage.mStringMap.Clear();
        // Touched before the handler is swapped, so that nothing its first use might read ends up
        // in mReads.
        _ = USystemConfig.ResourceFolder;
        // count reads while still reading the real files
        UFileReaderProxy.RegisterReadFileHandler(null, null, p =>
        {
            mReads.Add(p);
            return File.Exists(p) ? File.ReadAllText(p) : "";
        }, null);
    }

    public void Dispose()
    {
        ULanguage.mLanguage = -1;
        ULanguage.mStringMap.Clear();
        mScope.Dispose();
    }

    /// <summary>
    /// CDATA lets keys and values hold &amp; and &lt; unescaped, as "Quit &amp; leave" does.
    /// </summary>
    static string Entry(string key, string value) => $"<e><key><![CDATA[{key}]]></key><value><![CDATA[{value}]]></value></e>";

    void WriteLanguage(int n, string body) => mScope.Write($"app/Data/Resources/Data/translate/translate_{n}.xml", "<root>" + body + "</root>");

    [Fact]
    public void Get_before_any_load_returns_its_argument()
    {
        Assert.Equal("Start", ULanguage.Get("Start"));
        Assert.Null(ULanguage.Get(null));
    }

    [Fact]
    public void Loaded_entries_translate_exactly()
    {
        WriteLanguage(2, Entry("Start", "Начать <go>") + Entry("Quit & leave", "Выход"));
        Assert.True(ULanguage.Load(2));
        Assert.Equal("Начать <go>", ULanguage.Get("Start"));
        Assert.Equal("Выход", ULanguage.Get("Quit & leave"));
        // Lookup is case-sensitive, and a miss gives the key back.
        Assert.Equal("start", ULanguage.Get("start"));
    }

    [Fact]
    public void Only_a_change_of_language_reads_the_file_again()
    {
        WriteLanguage(2, Entry("a", "2"));
        WriteLanguage(3, Entry("a", "3"));
        ULanguage.Load(2);
        ULanguage.Load(2);
        ULanguage.Load(3);
        Assert.Equal("3", ULanguage.Get("a"));
        ULanguage.Load(2);
        Assert.Equal("2", ULanguage.Get("a"));
        // Four loads make three reads: the repeated 2 is skipped, but going back to 2 after 3
        // reads its file again.
        Assert.Equal(3, mReads.Count);
        Assert.Equal(2, mReads.Count(r => r.EndsWith("translate_2.xml", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_missing_file_fails_once_and_then_answers_true_with_an_empty_table()
    {
        WriteLanguage(1, Entry("a", "b"));
        // Fills the table first, so the last assertion proves that the failed load emptied it.
        ULanguage.Load(1);
        using var log = new LogCapture();
        Assert.False(ULanguage.Load(5));
        Assert.Equal("[Error]:error to load language 5 map.", Assert.Single(log.Lines).Msg);
        // The number is taken over even when loading fails, so the same call again sees no change.
        Assert.True(ULanguage.Load(5));
        Assert.Equal("a", ULanguage.Get("a"));
    }

    [Fact]
    public void A_root_without_entries_is_false_without_a_message()
    {
        WriteLanguage(4, "");
        using var log = new LogCapture();
        // The file was read but held no entry, so the result is false without the load error.
        Assert.False(ULanguage.Load(4));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Broken_entries_are_skipped_with_a_warning_and_the_rest_loads()
    {
        WriteLanguage(6, Entry("a", "1") + "<e><key><![CDATA[lost]]></key></e>" + "<e><value><![CDATA[orphan]]></value></e>" + "<e><key>not base64!</key><value>x</value></e>" + Entry("b", "2"));
        using var log = new LogCapture();
        Assert.True(ULanguage.Load(6));
        // An entry without a value is not stored, so "lost" comes back as its own key.
        Assert.Equal(("1", "2", "lost"), (ULanguage.Get("a"), ULanguage.Get("b"), ULanguage.Get("lost")));
        Assert.Equal(3, log.Lines.Count(l => l.Type == ELogType.eLT_Warn));
    }
}

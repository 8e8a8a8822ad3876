/*
 * Reads the character map of the shipped interface font and checks that it covers the texts the
 * engine shows, then feeds the same reader damaged bytes. Those cases derive from the good font or
 * from seeded noise, and the result must stay bounded and sorted whatever the input.
 */
using Vantor.Engine.Rendering;

namespace Vantor.Engine.Tests.Rendering;

public class FontCodepointsTests
{
    static byte[] Shipped() => File.ReadAllBytes(EngineFonts.InterfaceFontPath);

    [Fact]
    public void The_shipped_interface_font_maps_Latin_text_and_the_debug_window_texts()
    {
        var cps = FontCodepoints.Read(Shipped()).ToHashSet();
        const string texts = "日志信息所有调试警告错误脚本清空复制退出当前纹理所占内存大小为：Refresh Dump 0123456789(ms)";
        Assert.Empty(texts.Where(c => !cps.Contains(c)));
        // The euro sign, a character outside both the Latin letters and the Chinese text above.
        Assert.Contains(0x20AC, cps);
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "Fonts", "LICENSE-WenQuanYi.txt")));
    }

    public static TheoryData<string> Damaged => new() { "empty", "header only", "cut in the map", "offsets past the end", "noise" };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_font_bytes_give_what_could_be_read_and_never_throw(string how)
    {
        var good = Shipped();
        byte[] bytes = how switch
        {
            "empty" => [],
            "header only" => good[..12],
            "cut in the map" => good[..(good.Length / 3)],
            "offsets past the end" => Corrupt(good),
            _ => Noise(),
        };
        var cps = FontCodepoints.Read(bytes);
        Assert.True(cps.Length <= FontCodepoints.kMaxCodepoints);
        // The result must be in ascending order even when reading stopped early.
        Assert.Equal(cps.Order(), cps);
    }

    static byte[] Corrupt(byte[] good)
    {
        var b = (byte[])good.Clone();
        // every table record's offset made huge
        int tables = b[4] << 8 | b[5];
        for (int i = 0; i < tables; i++)
        {
            // Table records follow a 12-byte header, take 16 bytes each and hold their offset at
            // byte 8, so the first offset is at 20.
            int at = 12 + i * 16 + 8;
            b[at] = 0x7F;
            b[at + 1] = 0xFF;
        }
        return b;
    }

    static byte[] Noise()
    {
        var b = new byte[4096];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(b);
        // A plausible start and a count of 40 tables take the reader past the header into the
        // noise.
        b[0] = 0;
        b[1] = 1;
        b[4] = 0;
        b[5] = 40;
        return b;
    }
}

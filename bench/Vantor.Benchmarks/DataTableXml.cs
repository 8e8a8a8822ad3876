/*
 * Builds an XML table row by row in one StringBuilder, then closes the root. Cell values derive
 * only from the row number and are formatted with the invariant culture, so the same size gives
 * the same text whatever the machine's locale.
 */
using System.Globalization;
using System.Text;

namespace Vantor.Benchmarks;

/// <summary>A generated data table of about the given size: rows of named cells, as the game-data files are.</summary>
static class DataTableXml
{
    public static string Generate(int targetBytes)
    {
        var sb = new StringBuilder(targetBytes + 1024);
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<root>\n");
        // Length counts characters, which equals UTF-8 bytes because only ASCII is written. The
        // check comes before each row, so the last row and the closing tag can pass the target.
        for (int i = 1; sb.Length < targetBytes; i++)
        {
            sb.Append("\t<row>\n");
            sb.Append("\t\t<id>").Append(i.ToString(CultureInfo.InvariantCulture)).Append("</id>\n");
            sb.Append("\t\t<name_s>Item &amp;lt;").Append(i.ToString(CultureInfo.InvariantCulture)).Append("&amp;gt; Blade</name_s>\n");
            sb.Append("\t\t<level_i>").Append((i % 80).ToString(CultureInfo.InvariantCulture)).Append("</level_i>\n");
            sb.Append("\t\t<speed_f>").Append((i * 0.25f).ToString(CultureInfo.InvariantCulture)).Append("</speed_f>\n");
            sb.Append("\t\t<icon>ui/icons/item_").Append((i % 500).ToString(CultureInfo.InvariantCulture)).Append(".png</icon>\n");
            sb.Append("\t\t<desc><![CDATA[A <b>sharp</b> blade, forged in the north.]]></desc>\n");
            sb.Append("\t\t<flags tag=\"weapon\" slot=\"").Append((i % 4).ToString(CultureInfo.InvariantCulture)).Append("\"/>\n");
            sb.Append("\t</row>\n");
        }
        sb.Append("</root>\n");
        return sb.ToString();
    }
}

/*
 * Writes the XML table that the table-loading benchmarks read, one row element per line, and
 * returns its path with forward slashes.
 */
using System.Globalization;
using System.Text;

namespace Vantor.Benchmarks.data;

/// <summary>A generated camera-shake table file of the given number of rows, as the game-data files are.</summary>
static class CameraAnimTable
{
    public static string Write(string folder, int rows)
    {
        string file = Path.Combine(folder, "CameraAnim.xml").Replace('\\', '/');
        var sb = new StringBuilder(rows * 220);
        sb.Append("<CameraAnim>\n");
        for (int i = 1; i <= rows; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            // Row 9 gets SwingX 9 % 7 * 0.25 = 0.5, RateX 9 and Priority 4; the invariant culture
            // keeps the decimal point whatever the machine's locale.
            sb.Append("\t<row><ID_i>").Append(n).Append("</ID_i>")
              .Append("<SwingX_f>").Append((i % 7 * 0.25f).ToString(CultureInfo.InvariantCulture)).Append("</SwingX_f><RateX_i>").Append(i % 30).Append("</RateX_i>")
              .Append("<SwingY_f>0.5</SwingY_f><RateY_i>12</RateY_i><SwingZ_f>0</SwingZ_f><RateZ_i>0</RateZ_i>")
              .Append("<Priority_i>").Append(i % 5).Append("</Priority_i></row>\n");
        }
        sb.Append("</CameraAnim>\n");
        File.WriteAllText(file, sb.ToString());
        return file;
    }
}

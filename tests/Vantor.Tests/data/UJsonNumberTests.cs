using System.Globalization;
using Vantor.Data;

namespace Vantor.Tests.data;

/// <summary>The reader's and writer's quick number paths against the general parser and format they stand in for.</summary>
[Collection("Static")]
public class UJsonNumberTests
{
    [Fact]
    public void Read_numbers_equal_the_general_parse()
    {
        var rnd = new Random(3);
        var texts = new List<string> { "0", "-0", "1023", "1024", "-1", "007.5", "0.1", "-0.0", "-.5", "5.", "1e5", "1.5E-3", "123456789012345", "1234567890123456", "12345678901.2345", "1234567890123.456", "0.000000000000001" };
        for (int i = 0; i < 2000; i++)
        {
            int digits = rnd.Next(1, 18);
            string d = string.Concat(Enumerable.Range(0, digits).Select(_ => (char)('0' + rnd.Next(10))));
            int point = rnd.Next(0, digits + 1);
            texts.Add((rnd.Next(2) == 0 ? "-" : "") + d[..point] + (point < digits ? "." + d[point..] : ""));
        }
        // a number starts with a digit or a minus here
        texts.RemoveAll(t => t is "-" or "-." || t.StartsWith('.'));

        var read = (List<object?>)UJson.JsonDecode("[" + string.Join(",", texts) + "]")!;

        for (int i = 0; i < texts.Count; i++)
        {
            double expected = double.Parse(texts[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            Assert.True(BitConverter.DoubleToInt64Bits(expected) == BitConverter.DoubleToInt64Bits((double)read[i]!), texts[i]);
        }
    }

    [Fact]
    public void Written_numbers_equal_the_general_format_of_15_digits()
    {
        var values = new List<object> { 0.0, -0.0, 1.0, -1.0, 999999999999999.0, -999999999999999.0, 1e15, 1e15 - 1, 9007199254740992.0, 0.5, 1e-5, 123.25f, int.MinValue, long.MaxValue, ulong.MaxValue, (byte)7, 12.5m };
        var rnd = new Random(4);
        for (int i = 0; i < 1000; i++)
            values.Add(Math.Round((rnd.NextDouble() - 0.5) * Math.Pow(10, rnd.Next(0, 18)), rnd.Next(0, 3)));

        foreach (var v in values)
        {
            double d = Convert.ToDouble(v, CultureInfo.InvariantCulture);
            Assert.Equal(d.ToString("G15", CultureInfo.InvariantCulture), UJson.JsonEncode(v));
        }
    }
}

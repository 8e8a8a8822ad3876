/*
 * Compares UJson's number reading and writing with double.Parse and the G15 format over
 * hand-picked limits and thousands of generated values. The two reading tests build a list of
 * texts, decode them as one JSON array and compare by index, so each text must yield exactly one
 * value. The random generators have fixed seeds, which makes a failing text come up again on the
 * next run.
 */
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
            // A point at 0 puts the dot first and a point equal to digits leaves it out: "123"
            // with point 1 gives "1.23", with point 3 "123".
            int point = rnd.Next(0, digits + 1);
            texts.Add((rnd.Next(2) == 0 ? "-" : "") + d[..point] + (point < digits ? "." + d[point..] : ""));
        }
        // a number starts with a digit or a minus here
        texts.RemoveAll(t => t is "-" or "-." || t.StartsWith('.'));

        var read = (List<object?>)UJson.JsonDecode("[" + string.Join(",", texts) + "]")!;

        for (int i = 0; i < texts.Count; i++)
        {
            double expected = double.Parse(texts[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            // Comparing bits catches an error in the last place and also tells -0 from 0, which ==
            // would not.
            Assert.True(BitConverter.DoubleToInt64Bits(expected) == BitConverter.DoubleToInt64Bits((double)read[i]!), texts[i]);
        }
    }

    [Fact]
    public void Long_decimals_and_near_halfway_cases_read_as_the_general_parse()
    {
        var rnd = new Random(5);
        // The first entry is 2^53 + 1, which lies exactly between two doubles.
        var texts = new List<string> { "9007199254740993", "9007199254740993.0", "18446744073709551615", "1000000000000000000", "0.1000000000000000055", "12.345678901234567", "-99.99999999999999999", "1.7976931348623157", "4.9406564584124654", "2.2250738585072014" };
        for (int i = 0; i < 20000; i++)
        {
            int digits = rnd.Next(16, 21);
            // The first digit is never 0, so all 16 to 20 digits are significant.
            string d = (char)('1' + rnd.Next(9)) + string.Concat(Enumerable.Range(1, digits - 1).Select(_ => (char)('0' + rnd.Next(10))));
            int point = rnd.Next(1, digits + 1);
            texts.Add((rnd.Next(2) == 0 ? "-" : "") + d[..point] + (point < digits ? "." + d[point..] : ""));
        }
        // the halfway points between neighbouring doubles, cut to 19 digits and one above: the hardest roundings
        for (int i = 0; i < 20000; i++)
        {
            double v = rnd.NextDouble() * Math.Pow(10, rnd.Next(-8, 18));
            long bits = BitConverter.DoubleToInt64Bits(v);
            // 1075 is the exponent bias 1023 plus the 52 fraction bits, so v equals its 53-bit
            // integer mantissa times 2^exponent.
            int exponent = (int)((bits >> 52) & 0x7FF) - 1075;
            // With mantissa m, (2m + 1) × 2^(exponent - 1) is midway between v and the next
            // double. For v = 1, m is 2^52 and exponent is -52, giving (2^53 + 1) × 2^-53 = 1 +
            // 2^-53.
            var mid = (System.Numerics.BigInteger)(2 * ((bits & 0xFFFFFFFFFFFFF) | (1L << 52)) + 1);
            int shift = exponent - 1;
            // mid × 2^shift as a decimal: digits and the place of the point from the right
            var digitsOf = shift >= 0 ? mid << shift : mid * System.Numerics.BigInteger.Pow(5, -shift);
            // Multiplying by 5^n in place of dividing by 2^n leaves a division by 10^n, which only
            // moves the point: 3 × 2^-1 becomes 15 with one place, 1.5.
            int places = shift >= 0 ? 0 : -shift;
            string all = digitsOf.ToString(CultureInfo.InvariantCulture).PadLeft(places + 1, '0');
            foreach (int bump in new[] { 0, 1 })
            {
                // Cutting gives a text at or just below the midpoint and the bump one just above,
                // so a correct reader may have to round the two differently.
                int keep = Math.Min(19, all.Length);
                var cut = System.Numerics.BigInteger.Parse(all[..keep], CultureInfo.InvariantCulture) + bump;
                string c = cut.ToString(CultureInfo.InvariantCulture) + new string('0', all.Length - keep);
                // Parsing the cut drops leading zeros, so there can be fewer digits than places:
                // "12" with 3 places gives -1 and is written as "0.012".
                int intDigits = c.Length - places;
                texts.Add(intDigits <= 0 ? "0." + new string('0', -intDigits) + c : c[..intDigits] + (places > 0 ? "." + c[intDigits..] : ""));
            }
        }

        var read = (List<object?>)UJson.JsonDecode("[" + string.Join(",", texts) + "]")!;

        Assert.Equal(texts.Count, read.Count);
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
            // The expected text comes from the value as a double, so long.MaxValue is written
            // rounded to 15 digits and not exactly.
            double d = Convert.ToDouble(v, CultureInfo.InvariantCulture);
            Assert.Equal(d.ToString("G15", CultureInfo.InvariantCulture), UJson.JsonEncode(v));
        }
    }
}

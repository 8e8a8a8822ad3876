using System.Numerics;

namespace Vantor.Data;

public static partial class UJson
{
    /// <summary>
    /// Decimals of up to 19 digits (a random fraction printed in full has 17) without the general parser: the
    /// digits times a 128-bit power of five, after Eisel and Lemire. Where the product's low bits leave the
    /// rounding in doubt, false, and the general parser decides.
    /// </summary>
    static class ULongDecimal
    {
        const int kMinPower = -40;
        const int kMaxPower = 40;
        // the high halves of 5^q scaled to 128 bits with the top bit set (rounded up for negative q)
        static readonly ulong[] kPowersOfFive = BuildPowers();

        static ulong[] BuildPowers()
        {
            var table = new ulong[kMaxPower - kMinPower + 1];
            var limit = BigInteger.One << 128;
            for (int q = kMinPower; q <= kMaxPower; q++)
            {
                BigInteger c;
                if (q >= 0)
                {
                    var p = BigInteger.Pow(5, q);
                    int bits = (int)p.GetBitLength();
                    c = bits <= 128 ? p << (128 - bits) : p >> (bits - 128);
                }
                else
                {
                    var p = BigInteger.Pow(5, -q);
                    int z = 0;
                    while (BigInteger.One << z < p)
                        z++;
                    int b = q >= -27 ? z + 127 : 2 * z + 128;
                    c = (BigInteger.One << b) / p + 1;
                    while (c >= limit)
                        c >>= 1;
                }
                table[q - kMinPower] = (ulong)(c >> 64);
            }
            return table;
        }

        /// <summary>
        /// A plain decimal of up to 19 digits, such as 12.345678901234567 or 1234567890123456789, read
        /// exactly; false for any other form and whenever the rounding is in doubt.
        /// </summary>
        public static bool TryParse(ReadOnlySpan<char> text, out double value)
        {
            value = 0;
            bool negative = text.Length > 0 && text[0] == '-';
            ulong n = 0;
            int digits = 0;
            int point = -1;
            for (int i = negative ? 1 : 0; i < text.Length; i++)
            {
                char c = text[i];
                if (c == '.' && point < 0)
                {
                    point = digits;
                    continue;
                }
                uint digit = (uint)(c - '0');
                if (digit > 9 || ++digits > 19)
                    return false;
                n = n * 10 + digit;
            }
            if (digits == 0 || point == 0 || point == digits)
                return false;
            if (!TryCompute(n, point < 0 ? 0 : point - digits, out value))
                return false;
            if (negative)
                value = -value;
            return true;
        }

        /// <summary>The double nearest <paramref name="digits"/> × 10^<paramref name="power"/>, when it is sure.</summary>
        public static bool TryCompute(ulong digits, int power, out double value)
        {
            value = 0;
            if (digits == 0 || power < kMinPower || power > kMaxPower)
                return false;
            int lz = BitOperations.LeadingZeroCount(digits);
            ulong w = digits << lz;
            ulong high = Math.BigMul(w, kPowersOfFive[power - kMinPower], out _);
            int upper = (int)(high >> 63);
            int shift = upper + 9;
            // the bits below the rounding bit (the lowest kept): all ones could take a carry from the parts of
            // the product left out, all zeros could be an exact halfway case or lend a borrow
            ulong mask = (1ul << shift) - 1;
            ulong below = high & mask;
            if (below == 0 || below == mask)
                return false;
            ulong mantissa = high >> shift;
            int exponent = (((152170 + 65536) * power) >> 16) + 63 + upper - lz + 1023;
            mantissa += mantissa & 1;
            mantissa >>= 1;
            if (mantissa >= 1ul << 53)
            {
                mantissa = 1ul << 52;
                exponent++;
            }
            // subnormal and overflowing results go to the general parser
            if (exponent <= 0 || exponent >= 0x7FF)
                return false;
            value = BitConverter.UInt64BitsToDouble((mantissa & ~(1ul << 52)) | ((ulong)exponent << 52));
            return true;
        }
    }
}

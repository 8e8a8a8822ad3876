namespace Vantor.Utility;

/// <summary>
/// The 32-bit Mersenne Twister (MT19937) with one twist of timing: seeding leaves the index at 0, so the first
/// 624 results are the tempered seeding words and the first twist comes with the 625th call.
/// </summary>
public class MersenneTwister
{
    const int kN = 624;
    const int kM = 397;
    const uint kMatrixA = 0x9908b0df;
    const uint kUpperMask = 0x80000000;
    const uint kLowerMask = 0x7fffffff;

    public uint[] m_MT = new uint[kN];
    public uint m_index;

    /// <summary>Seeded with the low 32 bits of the current UTC time in 100-nanosecond ticks.</summary>
    public MersenneTwister() : this(unchecked((uint)DateTime.UtcNow.Ticks)) { }

    public MersenneTwister(uint seed) => init(seed);

    public void init(uint seed)
    {
        m_index = 0;
        m_MT[0] = seed;
        for (uint i = 1; i < kN; i++)
            m_MT[i] = unchecked(1812433253u * (m_MT[i - 1] ^ (m_MT[i - 1] >> 30)) + i);
    }

    public uint rand()
    {
        if (m_index >= kN)
        {
            Twist();
            m_index = 0;
        }
        uint y = m_MT[m_index++];
        y ^= y >> 11;
        y ^= (y << 7) & 0x9d2c5680;
        y ^= (y << 15) & 0xefc60000;
        y ^= y >> 18;
        return y;
    }

    /// <summary>A value from the lower to the upper bound, both included, whichever order they come in.</summary>
    public uint rand(uint minValue, uint maxValue)
    {
        if (minValue < maxValue)
            return unchecked(minValue + rand() % (maxValue - minValue + 1));
        if (minValue > maxValue)
            return unchecked(maxValue + rand() % (minValue - maxValue + 1));
        return minValue;
    }

    /// <summary>A value from 0 up to but excluding <paramref name="maxValue"/>.</summary>
    public uint rand(uint maxValue) => rand() % maxValue;

    void Twist()
    {
        for (int i = 0; i < kN; i++)
        {
            uint y = (m_MT[i] & kUpperMask) | (m_MT[(i + 1) % kN] & kLowerMask);
            m_MT[i] = m_MT[(i + kM) % kN] ^ (y >> 1) ^ ((y & 1) != 0 ? kMatrixA : 0);
        }
    }
}

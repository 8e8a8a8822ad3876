using System.Numerics;
using System.Runtime.InteropServices;

namespace Vantor.Data;

/// <summary>Shares the strings of short texts met again and again while a file is read (names, keys, small values).</summary>
internal static class UStringCache
{
    /// <summary>
    /// The string of <paramref name="text"/>, the one held in its slot when equal, else a new one that takes the
    /// slot. The cache's length is a power of two.
    /// </summary>
    public static string Get(string?[] cache, ReadOnlySpan<char> text)
    {
        // Every character counts: names such as PosX_f and PosY_f differ in one place only, and two
        // names sharing a slot would make a new string at every use. Four characters a step, and the slot
        // from the top bits of a final multiply, which depend on every bit of the sum.
        ulong h = (ulong)text.Length;
        var words = MemoryMarshal.Cast<char, ulong>(text);
        foreach (ulong w in words)
            h = (h ^ w) * 0x100000001B3ul;
        for (int i = words.Length * 4; i < text.Length; i++)
            h = (h ^ text[i]) * 0x100000001B3ul;
        int slot = (int)((h * 0x9E3779B97F4A7C15ul) >> (64 - BitOperations.Log2((uint)cache.Length)));
        string? known = cache[slot];
        if (known != null && text.SequenceEqual(known))
            return known;
        string s = new(text);
        cache[slot] = s;
        return s;
    }
}

/*
 * Reads and writes typed fields inside struct blocks, and builds a small table of socket time
 * functions. Each pack or unpack call goes through Field, which checks the block's header and the
 * field's bounds and returns null to refuse; the helpers above it turn that null into false. A
 * refused write changes nothing, and a refused read gives zeros. The time functions share no state
 * with the rest.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using static Vantor.Native.Luaex.Lua54;

namespace Vantor.Native.Luaex;

public static unsafe partial class Luaex
{
    /// <summary>
    /// Pack and unpack take the data address that luaex_pushstruct returned. The header in front of it is checked,
    /// so an address that is not a struct block, or a field past its end, is refused rather than written.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte* Field(IntPtr block, int offset, int width)
    {
        if (block == IntPtr.Zero || offset < 0)
            return null;
        // The header is two ints just before the data: the kind, then the payload size. They are
        // read before the address is known to be a struct block, so a non-zero block needs eight
        // readable bytes in front of it.
        int* h = (int*)block - 2;
        // Summed as long, so a large offset cannot wrap to a negative number. With a 12-byte
        // payload, a 4-byte field fits at offset 8 (12 > 12 is false) but not at 9.
        if (h[0] != kKindStruct || (long)offset + width > h[1])
            return null;
        return (byte*)block + offset;
    }

    static bool Write<T>(IntPtr block, int offset, T v) where T : unmanaged
    {
        byte* p = Field(block, offset, sizeof(T));
        if (p == null)
            return false;
        // Field does not ask for alignment, so an int may lie at offset 3.
        Unsafe.WriteUnaligned(p, v);
        return true;
    }

    static bool Read<T>(IntPtr block, int offset, out T v) where T : unmanaged
    {
        byte* p = Field(block, offset, sizeof(T));
        v = p == null ? default : Unsafe.ReadUnaligned<T>(p);
        return p != null;
    }

    /// <summary>
    /// The type of v sets the width that is checked and copied, from 1 byte for sbyte up to 8 for
    /// long and double.
    /// </summary>
    public static bool luaex_pack_int8_t(IntPtr b, int o, sbyte v) => Write(b, o, v);
    public static bool luaex_pack_int16_t(IntPtr b, int o, short v) => Write(b, o, v);
    public static bool luaex_pack_int32_t(IntPtr b, int o, int v) => Write(b, o, v);
    public static bool luaex_pack_int64_t(IntPtr b, int o, long v) => Write(b, o, v);
    public static bool luaex_pack_float(IntPtr b, int o, float v) => Write(b, o, v);
    public static bool luaex_pack_double(IntPtr b, int o, double v) => Write(b, o, v);
    public static bool luaex_unpack_int8_t(IntPtr b, int o, out sbyte v) => Read(b, o, out v);
    public static bool luaex_unpack_int16_t(IntPtr b, int o, out short v) => Read(b, o, out v);
    public static bool luaex_unpack_int32_t(IntPtr b, int o, out int v) => Read(b, o, out v);
    public static bool luaex_unpack_int64_t(IntPtr b, int o, out long v) => Read(b, o, out v);
    public static bool luaex_unpack_float(IntPtr b, int o, out float v) => Read(b, o, out v);
    public static bool luaex_unpack_double(IntPtr b, int o, out double v) => Read(b, o, out v);

    static bool WriteFloats(IntPtr b, int o, ReadOnlySpan<float> f)
    {
        // The run is checked as a whole, so it is written in full or not at all: three floats at
        // offset 4 need a payload of at least 16 bytes.
        byte* p = Field(b, o, f.Length * 4);
        if (p == null)
            return false;
        f.CopyTo(new Span<float>(p, f.Length));
        return true;
    }

    static bool ReadFloats(IntPtr b, int o, Span<float> f)
    {
        byte* p = Field(b, o, f.Length * 4);
        if (p == null)
        {
            // The float unpackers copy f out without looking at the result first, so a refused
            // read must leave zeros here.
            f.Clear();
            return false;
        }
        new ReadOnlySpan<float>(p, f.Length).CopyTo(f);
        return true;
    }

    public static bool luaex_pack_float2(IntPtr b, int o, float f1, float f2) => WriteFloats(b, o, [f1, f2]);
    public static bool luaex_pack_float3(IntPtr b, int o, float f1, float f2, float f3) => WriteFloats(b, o, [f1, f2, f3]);
    public static bool luaex_pack_float4(IntPtr b, int o, float f1, float f2, float f3, float f4) => WriteFloats(b, o, [f1, f2, f3, f4]);
    public static bool luaex_pack_float5(IntPtr b, int o, float f1, float f2, float f3, float f4, float f5) => WriteFloats(b, o, [f1, f2, f3, f4, f5]);
    public static bool luaex_pack_float6(IntPtr b, int o, float f1, float f2, float f3, float f4, float f5, float f6) => WriteFloats(b, o, [f1, f2, f3, f4, f5, f6]);

    public static bool luaex_unpack_float2(IntPtr b, int o, out float f1, out float f2)
    {
        Span<float> f = stackalloc float[2];
        bool ok = ReadFloats(b, o, f);
        (f1, f2) = (f[0], f[1]);
        return ok;
    }

    public static bool luaex_unpack_float3(IntPtr b, int o, out float f1, out float f2, out float f3)
    {
        Span<float> f = stackalloc float[3];
        bool ok = ReadFloats(b, o, f);
        (f1, f2, f3) = (f[0], f[1], f[2]);
        return ok;
    }

    public static bool luaex_unpack_float4(IntPtr b, int o, out float f1, out float f2, out float f3, out float f4)
    {
        Span<float> f = stackalloc float[4];
        bool ok = ReadFloats(b, o, f);
        (f1, f2, f3, f4) = (f[0], f[1], f[2], f[3]);
        return ok;
    }

    public static bool luaex_unpack_float5(IntPtr b, int o, out float f1, out float f2, out float f3, out float f4, out float f5)
    {
        Span<float> f = stackalloc float[5];
        bool ok = ReadFloats(b, o, f);
        (f1, f2, f3, f4, f5) = (f[0], f[1], f[2], f[3], f[4]);
        return ok;
    }

    public static bool luaex_unpack_float6(IntPtr b, int o, out float f1, out float f2, out float f3, out float f4, out float f5, out float f6)
    {
        Span<float> f = stackalloc float[6];
        bool ok = ReadFloats(b, o, f);
        (f1, f2, f3, f4, f5, f6) = (f[0], f[1], f[2], f[3], f[4], f[5]);
        return ok;
    }

    /// <summary>The decimal's own memory image is the 16-byte layout: reserved, scale, sign, hi32, lo64.</summary>
    public static bool luaex_pack_decimal(IntPtr b, int o, decimal* v) => Write(b, o, *v);

    public static bool luaex_unpack_decimal(IntPtr b, int o, out byte scale, out byte sign, out int hi32, out ulong lo64)
    {
        // One check covers all 16 bytes, so the four reads below need none of their own. A packed
        // -1.25 comes back as scale 2, sign 128, hi32 0 and lo64 125.
        byte* p = Field(b, o, 16);
        if (p == null)
        {
            (scale, sign, hi32, lo64) = (0, 0, 0, 0);
            return false;
        }
        scale = p[2];
        sign = p[3];
        hi32 = Unsafe.ReadUnaligned<int>(p + 4);
        lo64 = Unsafe.ReadUnaligned<ulong>(p + 8);
        return true;
    }

    // ---- socket core: time functions only ----

    public static int luaopen_socket_core(IntPtr L)
    {
        // The table stays on the stack as the single result; each rawset consumes the key and
        // function pushed above it.
        lua_createtable(L, 0, 2);
        PushAscii(L, "gettime");
        luaex_push_host_function(L, kSocketGetTime, 0);
        lua_rawset(L, -3);
        PushAscii(L, "sleep");
        luaex_push_host_function(L, kSocketSleep, 0);
        lua_rawset(L, -3);
        return 1;
    }

    static readonly Func<IntPtr, int> kSocketGetTime = SocketGetTime;
    static readonly Func<IntPtr, int> kSocketSleep = SocketSleep;

    static int SocketGetTime(IntPtr L)
    {
        // Seconds since the Unix epoch in steps of a millisecond: 1500 ms gives 1.5.
        lua_pushnumber(L, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0);
        return 1;
    }

    static int SocketSleep(IntPtr L)
    {
        // An argument that is missing or not numeric reads as 0, so the call returns at once.
        double s = lua_tonumberx(L, 1, null);
        // Blocks the calling thread. Thread.Sleep takes at most int.MaxValue milliseconds, so
        // longer waits, infinity included, are cut to about 24.8 days.
        if (s > 0 && !double.IsNaN(s))
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(s, int.MaxValue / 1000.0)));
        return 0;
    }
}

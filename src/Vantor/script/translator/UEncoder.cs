using System.Numerics;
using Vantor.Engine.Core;
using static Vantor.Scripting.ULuaAPI;
using X = Vantor.Native.Luaex.Luaex;

namespace Vantor.Scripting;

/// <summary>
/// Writes and reads the by-value types in the data area of a packed struct userdata, and reads their table form.
/// Holds no state; every result is the native library's true/false.
/// </summary>
public static class UEncoder
{
    public static bool Encode(IntPtr buff, int offset, byte field) => X.luaex_pack_int8_t(buff, offset, unchecked((sbyte)field));
    public static bool Encode(IntPtr buff, int offset, sbyte field) => X.luaex_pack_int8_t(buff, offset, field);
    public static bool Encode(IntPtr buff, int offset, short field) => X.luaex_pack_int16_t(buff, offset, field);
    public static bool Encode(IntPtr buff, int offset, ushort field) => X.luaex_pack_int16_t(buff, offset, unchecked((short)field));
    public static bool Encode(IntPtr buff, int offset, int field) => X.luaex_pack_int32_t(buff, offset, field);
    public static bool Encode(IntPtr buff, int offset, uint field) => X.luaex_pack_int32_t(buff, offset, unchecked((int)field));
    public static bool Encode(IntPtr buff, int offset, long field) => X.luaex_pack_int64_t(buff, offset, field);
    public static bool Encode(IntPtr buff, int offset, ulong field) => X.luaex_pack_int64_t(buff, offset, unchecked((long)field));
    public static bool Encode(IntPtr buff, int offset, float field) => X.luaex_pack_float(buff, offset, field);
    public static bool Encode(IntPtr buff, int offset, double field) => X.luaex_pack_double(buff, offset, field);
    public static bool Encode(IntPtr buff, int offset, decimal field) => luaex_pack_decimal(buff, offset, ref field);

    public static bool Encode(IntPtr buff, int offset, Vector2 field) => X.luaex_pack_float2(buff, offset, field.X, field.Y);
    public static bool Encode(IntPtr buff, int offset, Vector3 field) => X.luaex_pack_float3(buff, offset, field.X, field.Y, field.Z);
    public static bool Encode(IntPtr buff, int offset, Vector4 field) => X.luaex_pack_float4(buff, offset, field.X, field.Y, field.Z, field.W);
    public static bool Encode(IntPtr buff, int offset, Color field) => X.luaex_pack_float4(buff, offset, field.R, field.G, field.B, field.A);
    public static bool Encode(IntPtr buff, int offset, Quaternion field) => X.luaex_pack_float4(buff, offset, field.X, field.Y, field.Z, field.W);
    public static bool Encode(IntPtr buff, int offset, Ray field) => Encode(buff, offset, field.Origin) && Encode(buff, offset + 12, field.Direction);
    public static bool Encode(IntPtr buff, int offset, Bounds field) => Encode(buff, offset, field.Center) && Encode(buff, offset + 12, field.Extents);
    public static bool Encode(IntPtr buff, int offset, Ray2D field) => Encode(buff, offset, field.Origin) && Encode(buff, offset + 8, field.Direction);

    public static bool Decode(IntPtr buff, int offset, out byte field)
    {
        bool ok = X.luaex_unpack_int8_t(buff, offset, out sbyte v);
        field = unchecked((byte)v);
        return ok;
    }
    public static bool Decode(IntPtr buff, int offset, out sbyte field) => X.luaex_unpack_int8_t(buff, offset, out field);
    public static bool Decode(IntPtr buff, int offset, out short field) => X.luaex_unpack_int16_t(buff, offset, out field);
    public static bool Decode(IntPtr buff, int offset, out ushort field)
    {
        bool ok = X.luaex_unpack_int16_t(buff, offset, out short v);
        field = unchecked((ushort)v);
        return ok;
    }
    public static bool Decode(IntPtr buff, int offset, out int field) => X.luaex_unpack_int32_t(buff, offset, out field);
    public static bool Decode(IntPtr buff, int offset, out uint field)
    {
        bool ok = X.luaex_unpack_int32_t(buff, offset, out int v);
        field = unchecked((uint)v);
        return ok;
    }
    public static bool Decode(IntPtr buff, int offset, out long field) => X.luaex_unpack_int64_t(buff, offset, out field);
    public static bool Decode(IntPtr buff, int offset, out ulong field)
    {
        bool ok = X.luaex_unpack_int64_t(buff, offset, out long v);
        field = unchecked((ulong)v);
        return ok;
    }
    public static bool Decode(IntPtr buff, int offset, out float field) => X.luaex_unpack_float(buff, offset, out field);
    public static bool Decode(IntPtr buff, int offset, out double field) => X.luaex_unpack_double(buff, offset, out field);

    public static bool Decode(IntPtr buff, int offset, out decimal field)
    {
        field = 0m;
        if (!luaex_unpack_decimal(buff, offset, out byte scale, out byte sign, out int hi32, out ulong lo64))
            return false;
        field = new decimal(unchecked((int)(lo64 & 0xFFFFFFFF)), unchecked((int)(lo64 >> 32)), hi32, (sign & 0x80) != 0, scale);
        return true;
    }

    public static bool Decode(IntPtr buff, int offset, out Vector2 field)
    {
        bool ok = X.luaex_unpack_float2(buff, offset, out float x, out float y);
        field = new Vector2(x, y);
        return ok;
    }

    public static bool Decode(IntPtr buff, int offset, out Vector3 field)
    {
        bool ok = X.luaex_unpack_float3(buff, offset, out float x, out float y, out float z);
        field = new Vector3(x, y, z);
        return ok;
    }

    public static bool Decode(IntPtr buff, int offset, out Vector4 field)
    {
        bool ok = X.luaex_unpack_float4(buff, offset, out float x, out float y, out float z, out float w);
        field = new Vector4(x, y, z, w);
        return ok;
    }

    public static bool Decode(IntPtr buff, int offset, out Color field)
    {
        bool ok = X.luaex_unpack_float4(buff, offset, out float r, out float g, out float b, out float a);
        field = new Color(r, g, b, a);
        return ok;
    }

    public static bool Decode(IntPtr buff, int offset, out Quaternion field)
    {
        bool ok = X.luaex_unpack_float4(buff, offset, out float x, out float y, out float z, out float w);
        field = new Quaternion(x, y, z, w);
        return ok;
    }

    public static bool Decode(IntPtr buff, int offset, out Ray field)
    {
        field = default;
        if (!Decode(buff, offset, out Vector3 origin))
            return false;
        field.Origin = origin;
        if (!Decode(buff, offset + 12, out Vector3 direction))
            return false;
        field.Direction = direction;
        return true;
    }

    public static bool Decode(IntPtr buff, int offset, out Bounds field)
    {
        field = default;
        if (!Decode(buff, offset, out Vector3 center))
            return false;
        field.Center = center;
        if (!Decode(buff, offset + 12, out Vector3 extents))
            return false;
        field.Extents = extents;
        return true;
    }

    public static bool Decode(IntPtr buff, int offset, out Ray2D field)
    {
        field = default;
        if (!Decode(buff, offset, out Vector2 origin))
            return false;
        field.Origin = origin;
        if (!Decode(buff, offset + 8, out Vector2 direction))
            return false;
        field.Direction = direction;
        return true;
    }

    // ---- table forms: fields read raw by name, a missing or nil field leaves its component at 0 ----

    static float Float(UObjectParser parser, IntPtr L, int idx, string key, float current)
    {
        int top = lua_gettop(L);
        lua_pushstring(L, key);
        lua_rawget(L, idx);
        float v = current;
        if (!lua_isnil(L, top + 1))
            parser.Get(L, top + 1, out v);
        lua_settop(L, top);
        return v;
    }

    static T Part<T>(UObjectParser parser, IntPtr L, int idx, string key, GetPart<T> get) where T : struct
    {
        int top = lua_gettop(L);
        lua_pushstring(L, key);
        lua_rawget(L, idx);
        T v = default;
        if (!lua_isnil(L, top + 1))
            get(L, top + 1, out v);
        lua_settop(L, top);
        return v;
    }

    delegate void GetPart<T>(IntPtr L, int idx, out T v);

    public static void Decode(UObjectParser parser, IntPtr L, int idx, out Vector2 val)
        => val = new Vector2(Float(parser, L, idx, "x", 0), Float(parser, L, idx, "y", 0));

    public static void Decode(UObjectParser parser, IntPtr L, int idx, out Vector3 val)
        => val = new Vector3(Float(parser, L, idx, "x", 0), Float(parser, L, idx, "y", 0), Float(parser, L, idx, "z", 0));

    public static void Decode(UObjectParser parser, IntPtr L, int idx, out Vector4 val)
        => val = new Vector4(Float(parser, L, idx, "x", 0), Float(parser, L, idx, "y", 0), Float(parser, L, idx, "z", 0), Float(parser, L, idx, "w", 0));

    public static void Decode(UObjectParser parser, IntPtr L, int idx, out Color val)
        => val = new Color(Float(parser, L, idx, "r", 0), Float(parser, L, idx, "g", 0), Float(parser, L, idx, "b", 0), Float(parser, L, idx, "a", 0));

    public static void Decode(UObjectParser parser, IntPtr L, int idx, out Quaternion val)
        => val = new Quaternion(Float(parser, L, idx, "x", 0), Float(parser, L, idx, "y", 0), Float(parser, L, idx, "z", 0), Float(parser, L, idx, "w", 0));

    public static void Decode(UObjectParser parser, IntPtr L, int idx, out Ray val)
    {
        val = default;
        val.Origin = Part<Vector3>(parser, L, idx, "origin", parser.Get);
        val.Direction = Part<Vector3>(parser, L, idx, "direction", parser.Get);
    }

    public static void Decode(UObjectParser parser, IntPtr L, int idx, out Bounds val)
    {
        val = default;
        val.Center = Part<Vector3>(parser, L, idx, "center", parser.Get);
        val.Extents = Part<Vector3>(parser, L, idx, "extents", parser.Get);
    }

    public static void Decode(UObjectParser parser, IntPtr L, int idx, out Ray2D val)
    {
        val = default;
        val.Origin = Part<Vector2>(parser, L, idx, "origin", parser.Get);
        val.Direction = Part<Vector2>(parser, L, idx, "direction", parser.Get);
    }

    /// <summary>A value type that is neither an enumeration nor a primitive.</summary>
    public static bool IsStruct(Type type) => type.IsValueType && !type.IsEnum && !type.IsPrimitive;
}

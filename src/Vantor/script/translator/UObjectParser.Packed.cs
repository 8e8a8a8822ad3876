using System.Numerics;
using Vantor.Engine.Core;
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

// The eight composite value types that travel packed: typed push, read and write-back, and their boxed forms.
public partial class UObjectParser
{
    static readonly Dictionary<Type, int> kPackedSizes = new()
    {
        [typeof(Vector2)] = 8,
        [typeof(Vector3)] = 12,
        [typeof(Vector4)] = 16,
        [typeof(Color)] = 16,
        [typeof(Quaternion)] = 16,
        [typeof(Ray)] = 24,
        [typeof(Bounds)] = 24,
        [typeof(Ray2D)] = 16,
    };

    /// <summary>Whether values of the type travel as packed struct userdata.</summary>
    public static bool IsPacked(Type type) => kPackedSizes.ContainsKey(type);

    static string PackedName(Type t) => t.FullName ?? t.Name;

    IntPtr PushPacked(IntPtr L, Type type, ref int typeId, int size)
    {
        if (typeId == -1)
            typeId = GetTypeId(L, type);
        return luaex_pushstruct(L, size, typeId);
    }

    IntPtr PackedBuffer(IntPtr L, int index, Type type, int typeId)
    {
        if (typeId == -1 || luaex_gettypeid(L, index) != typeId)
            throw new InvalidOperationException("invalid user data for " + PackedName(type));
        return luaex_tostruct(L, index);
    }

    IntPtr UpdateBuffer(IntPtr L, int index, Type type, ref int typeId)
    {
        ELuaTypes lt = lua_type(L, index);
        if (lt != ELuaTypes.LUA_TUSERDATA)
            throw new InvalidOperationException("try to update a data with lua type:" + TypeName(lt));
        if (typeId == -1)
            typeId = GetTypeId(L, type);
        return PackedBuffer(L, index, type, typeId);
    }

    T CastPacked<T>(IntPtr L, int index) where T : struct
    {
        object? o = mObjectCaster.GetCaster(typeof(T))(L, index, null);
        return o is T v ? v : throw new InvalidCastException("can not convert " + (o?.ToString() ?? "nil") + " to " + PackedName(typeof(T)));
    }

    public void Push(IntPtr L, Vector2 val)
    {
        IntPtr buff = PushPacked(L, typeof(Vector2), ref mFloat2TypeId, 8);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail fail for " + PackedName(typeof(Vector2)) + ", value = " + val);
    }

    public void Get(IntPtr L, int index, out Vector2 val)
    {
        switch (lua_type(L, index))
        {
            case ELuaTypes.LUA_TTABLE:
                UEncoder.Decode(this, L, Utils.abs_idx(lua_gettop(L), index), out val);
                return;
            case ELuaTypes.LUA_TUSERDATA:
                // a boxed copy in an object userdata is read as the object it holds
                if (luaex_tocsobj_safe(L, index) != -1 && SafeGetCSObj(L, index) is Vector2 boxed)
                {
                    val = boxed;
                    return;
                }
                if (!UEncoder.Decode(PackedBuffer(L, index, typeof(Vector2), mFloat2TypeId), 0, out val))
                    throw new InvalidOperationException("decode fail for " + PackedName(typeof(Vector2)));
                return;
            default:
                val = CastPacked<Vector2>(L, index);
                return;
        }
    }

    public void Update(IntPtr L, int index, Vector2 val)
    {
        IntPtr buff = UpdateBuffer(L, index, typeof(Vector2), ref mFloat2TypeId);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail for " + PackedName(typeof(Vector2)) + ", value = " + val);
    }

    public void Push(IntPtr L, Vector3 val)
    {
        IntPtr buff = PushPacked(L, typeof(Vector3), ref mFloat3TypeId, 12);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail fail for " + PackedName(typeof(Vector3)) + ", value = " + val);
    }

    public void Get(IntPtr L, int index, out Vector3 val)
    {
        switch (lua_type(L, index))
        {
            case ELuaTypes.LUA_TTABLE:
                UEncoder.Decode(this, L, Utils.abs_idx(lua_gettop(L), index), out val);
                return;
            case ELuaTypes.LUA_TUSERDATA:
                // a boxed copy in an object userdata is read as the object it holds
                if (luaex_tocsobj_safe(L, index) != -1 && SafeGetCSObj(L, index) is Vector3 boxed)
                {
                    val = boxed;
                    return;
                }
                if (!UEncoder.Decode(PackedBuffer(L, index, typeof(Vector3), mFloat3TypeId), 0, out val))
                    throw new InvalidOperationException("decode fail for " + PackedName(typeof(Vector3)));
                return;
            default:
                val = CastPacked<Vector3>(L, index);
                return;
        }
    }

    public void Update(IntPtr L, int index, Vector3 val)
    {
        IntPtr buff = UpdateBuffer(L, index, typeof(Vector3), ref mFloat3TypeId);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail for " + PackedName(typeof(Vector3)) + ", value = " + val);
    }

    public void Push(IntPtr L, Vector4 val)
    {
        IntPtr buff = PushPacked(L, typeof(Vector4), ref mFloat4TypeId, 16);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail fail for " + PackedName(typeof(Vector4)) + ", value = " + val);
    }

    public void Get(IntPtr L, int index, out Vector4 val)
    {
        switch (lua_type(L, index))
        {
            case ELuaTypes.LUA_TTABLE:
                UEncoder.Decode(this, L, Utils.abs_idx(lua_gettop(L), index), out val);
                return;
            case ELuaTypes.LUA_TUSERDATA:
                // a boxed copy in an object userdata is read as the object it holds
                if (luaex_tocsobj_safe(L, index) != -1 && SafeGetCSObj(L, index) is Vector4 boxed)
                {
                    val = boxed;
                    return;
                }
                if (!UEncoder.Decode(PackedBuffer(L, index, typeof(Vector4), mFloat4TypeId), 0, out val))
                    throw new InvalidOperationException("decode fail for " + PackedName(typeof(Vector4)));
                return;
            default:
                val = CastPacked<Vector4>(L, index);
                return;
        }
    }

    public void Update(IntPtr L, int index, Vector4 val)
    {
        IntPtr buff = UpdateBuffer(L, index, typeof(Vector4), ref mFloat4TypeId);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail for " + PackedName(typeof(Vector4)) + ", value = " + val);
    }

    public void Push(IntPtr L, Color val)
    {
        IntPtr buff = PushPacked(L, typeof(Color), ref mColourTypeId, 16);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail fail for " + PackedName(typeof(Color)) + ", value = " + val);
    }

    public void Get(IntPtr L, int index, out Color val)
    {
        switch (lua_type(L, index))
        {
            case ELuaTypes.LUA_TTABLE:
                UEncoder.Decode(this, L, Utils.abs_idx(lua_gettop(L), index), out val);
                return;
            case ELuaTypes.LUA_TUSERDATA:
                // a boxed copy in an object userdata is read as the object it holds
                if (luaex_tocsobj_safe(L, index) != -1 && SafeGetCSObj(L, index) is Color boxed)
                {
                    val = boxed;
                    return;
                }
                if (!UEncoder.Decode(PackedBuffer(L, index, typeof(Color), mColourTypeId), 0, out val))
                    throw new InvalidOperationException("unpack fail for " + PackedName(typeof(Color)));
                return;
            default:
                val = CastPacked<Color>(L, index);
                return;
        }
    }

    public void Update(IntPtr L, int index, Color val)
    {
        IntPtr buff = UpdateBuffer(L, index, typeof(Color), ref mColourTypeId);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail for " + PackedName(typeof(Color)) + ", value = " + val);
    }

    public void Push(IntPtr L, Quaternion val)
    {
        IntPtr buff = PushPacked(L, typeof(Quaternion), ref mQuatTypeId, 16);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail fail for " + PackedName(typeof(Quaternion)) + ", value = " + val);
    }

    public void Get(IntPtr L, int index, out Quaternion val)
    {
        switch (lua_type(L, index))
        {
            case ELuaTypes.LUA_TTABLE:
                UEncoder.Decode(this, L, Utils.abs_idx(lua_gettop(L), index), out val);
                return;
            case ELuaTypes.LUA_TUSERDATA:
                // a boxed copy in an object userdata is read as the object it holds
                if (luaex_tocsobj_safe(L, index) != -1 && SafeGetCSObj(L, index) is Quaternion boxed)
                {
                    val = boxed;
                    return;
                }
                if (!UEncoder.Decode(PackedBuffer(L, index, typeof(Quaternion), mQuatTypeId), 0, out val))
                    throw new InvalidOperationException("decode fail for " + PackedName(typeof(Quaternion)));
                return;
            default:
                val = CastPacked<Quaternion>(L, index);
                return;
        }
    }

    public void Update(IntPtr L, int index, Quaternion val)
    {
        IntPtr buff = UpdateBuffer(L, index, typeof(Quaternion), ref mQuatTypeId);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail for " + PackedName(typeof(Quaternion)) + ", value = " + val);
    }

    public void Push(IntPtr L, Ray val)
    {
        IntPtr buff = PushPacked(L, typeof(Ray), ref mRay3TypeId, 24);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail fail for " + PackedName(typeof(Ray)) + ", value = " + val);
    }

    public void Get(IntPtr L, int index, out Ray val)
    {
        switch (lua_type(L, index))
        {
            case ELuaTypes.LUA_TTABLE:
                UEncoder.Decode(this, L, Utils.abs_idx(lua_gettop(L), index), out val);
                return;
            case ELuaTypes.LUA_TUSERDATA:
                // a boxed copy in an object userdata is read as the object it holds
                if (luaex_tocsobj_safe(L, index) != -1 && SafeGetCSObj(L, index) is Ray boxed)
                {
                    val = boxed;
                    return;
                }
                if (!UEncoder.Decode(PackedBuffer(L, index, typeof(Ray), mRay3TypeId), 0, out val))
                    throw new InvalidOperationException("decode fail for " + PackedName(typeof(Ray)));
                return;
            default:
                val = CastPacked<Ray>(L, index);
                return;
        }
    }

    public void Update(IntPtr L, int index, Ray val)
    {
        IntPtr buff = UpdateBuffer(L, index, typeof(Ray), ref mRay3TypeId);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail for " + PackedName(typeof(Ray)) + ", value = " + val);
    }

    public void Push(IntPtr L, Bounds val)
    {
        IntPtr buff = PushPacked(L, typeof(Bounds), ref mBoundsTypeId, 24);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail fail for " + PackedName(typeof(Bounds)) + ", value = " + val);
    }

    public void Get(IntPtr L, int index, out Bounds val)
    {
        switch (lua_type(L, index))
        {
            case ELuaTypes.LUA_TTABLE:
                UEncoder.Decode(this, L, Utils.abs_idx(lua_gettop(L), index), out val);
                return;
            case ELuaTypes.LUA_TUSERDATA:
                // a boxed copy in an object userdata is read as the object it holds
                if (luaex_tocsobj_safe(L, index) != -1 && SafeGetCSObj(L, index) is Bounds boxed)
                {
                    val = boxed;
                    return;
                }
                if (!UEncoder.Decode(PackedBuffer(L, index, typeof(Bounds), mBoundsTypeId), 0, out val))
                    throw new InvalidOperationException("decode fail for " + PackedName(typeof(Bounds)));
                return;
            default:
                val = CastPacked<Bounds>(L, index);
                return;
        }
    }

    public void Update(IntPtr L, int index, Bounds val)
    {
        IntPtr buff = UpdateBuffer(L, index, typeof(Bounds), ref mBoundsTypeId);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail for " + PackedName(typeof(Bounds)) + ", value = " + val);
    }

    public void Push(IntPtr L, Ray2D val)
    {
        IntPtr buff = PushPacked(L, typeof(Ray2D), ref mRay2TypeId, 16);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail fail for " + PackedName(typeof(Ray2D)) + ", value = " + val);
    }

    public void Get(IntPtr L, int index, out Ray2D val)
    {
        switch (lua_type(L, index))
        {
            case ELuaTypes.LUA_TTABLE:
                UEncoder.Decode(this, L, Utils.abs_idx(lua_gettop(L), index), out val);
                return;
            case ELuaTypes.LUA_TUSERDATA:
                // a boxed copy in an object userdata is read as the object it holds
                if (luaex_tocsobj_safe(L, index) != -1 && SafeGetCSObj(L, index) is Ray2D boxed)
                {
                    val = boxed;
                    return;
                }
                if (!UEncoder.Decode(PackedBuffer(L, index, typeof(Ray2D), mRay2TypeId), 0, out val))
                    throw new InvalidOperationException("decode fail for " + PackedName(typeof(Ray2D)));
                return;
            default:
                val = CastPacked<Ray2D>(L, index);
                return;
        }
    }

    public void Update(IntPtr L, int index, Ray2D val)
    {
        IntPtr buff = UpdateBuffer(L, index, typeof(Ray2D), ref mRay2TypeId);
        if (!UEncoder.Encode(buff, 0, val))
            throw new InvalidOperationException("encode fail for " + PackedName(typeof(Ray2D)) + ", value = " + val);
    }

    /// <summary>Pushes a boxed packed value in its packed form; false when the value's type is not packed.</summary>
    internal bool TryPushPacked(IntPtr L, object o)
    {
        switch (o)
        {
            case Vector2 v: Push(L, v); return true;
            case Vector3 v: Push(L, v); return true;
            case Vector4 v: Push(L, v); return true;
            case Color v: Push(L, v); return true;
            case Quaternion v: Push(L, v); return true;
            case Ray v: Push(L, v); return true;
            case Bounds v: Push(L, v); return true;
            case Ray2D v: Push(L, v); return true;
            default: return false;
        }
    }

    /// <summary>The boxed value of a packed struct userdata of type <paramref name="t"/>; null for any other value.</summary>
    internal object? GetPackedBoxed(IntPtr L, int index, Type? t)
    {
        if (t == null || !kPackedSizes.ContainsKey(t) || luaex_tostruct(L, index) == IntPtr.Zero)
            return null;
        if (t == typeof(Vector2)) { Get(L, index, out Vector2 v); return v; }
        if (t == typeof(Vector3)) { Get(L, index, out Vector3 v); return v; }
        if (t == typeof(Vector4)) { Get(L, index, out Vector4 v); return v; }
        if (t == typeof(Color)) { Get(L, index, out Color v); return v; }
        if (t == typeof(Quaternion)) { Get(L, index, out Quaternion v); return v; }
        if (t == typeof(Ray)) { Get(L, index, out Ray v); return v; }
        if (t == typeof(Bounds)) { Get(L, index, out Bounds v); return v; }
        if (t == typeof(Ray2D)) { Get(L, index, out Ray2D v); return v; }
        return null;
    }

    /// <summary>Writes a boxed packed value back into its packed userdata; false when the value's type is not packed.</summary>
    internal bool TryUpdatePacked(IntPtr L, int index, object o)
    {
        switch (o)
        {
            case Vector2 v: Update(L, index, v); return true;
            case Vector3 v: Update(L, index, v); return true;
            case Vector4 v: Update(L, index, v); return true;
            case Color v: Update(L, index, v); return true;
            case Quaternion v: Update(L, index, v); return true;
            case Ray v: Update(L, index, v); return true;
            case Bounds v: Update(L, index, v); return true;
            case Ray2D v: Update(L, index, v); return true;
            default: return false;
        }
    }

    /// <summary>A packed type read from a table or a packed userdata, boxed.</summary>
    internal object GetPackedAny(IntPtr L, int index, Type t)
    {
        if (t == typeof(Vector2)) { Get(L, index, out Vector2 v); return v; }
        if (t == typeof(Vector3)) { Get(L, index, out Vector3 v); return v; }
        if (t == typeof(Vector4)) { Get(L, index, out Vector4 v); return v; }
        if (t == typeof(Color)) { Get(L, index, out Color v); return v; }
        if (t == typeof(Quaternion)) { Get(L, index, out Quaternion v); return v; }
        if (t == typeof(Ray)) { Get(L, index, out Ray v); return v; }
        if (t == typeof(Bounds)) { Get(L, index, out Bounds v); return v; }
        if (t == typeof(Ray2D)) { Get(L, index, out Ray2D v); return v; }
        throw new InvalidOperationException("not a packed type: " + t);
    }
}

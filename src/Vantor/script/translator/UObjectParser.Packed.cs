/*
 * Gives the packed struct types their shared push, read and update steps: a type id, held by the
 * caller as -1 until first needed, tags the userdata, and a read or update goes ahead only when
 * the userdata carries the same id.
 */
using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

// The shared steps of the packed by-value types; their typed push, read and write-back are generated (UPackedEmitter).
public partial class UObjectParser
{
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
        // The -1 test is needed because luaex_gettypeid also gives -1 for a value without a type
        // id, and the two would compare equal.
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
        // The pattern refuses null as well as a wrong type, so neither turns into a default T.
        object? o = mObjectCaster.GetCaster(typeof(T))(L, index, null);
        return o is T v ? v : throw new InvalidCastException("can not convert " + (o?.ToString() ?? "nil") + " to " + PackedName(typeof(T)));
    }
}

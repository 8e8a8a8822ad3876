/*
 * Names the integer codes exchanged with the native Lua library, so each number must match the
 * native side.
 */
namespace Vantor.Scripting;

public enum ELuaTypes
{
    /// <summary>
    /// Nil and no value are the only codes not above zero, which IsNilOrNone in ULuaAPI relies on.
    /// </summary>
    LUA_TNONE = -1,
    LUA_TNIL = 0,
    LUA_TBOOLEAN = 1,
    LUA_TLIGHTUSERDATA = 2,
    LUA_TNUMBER = 3,
    LUA_TSTRING = 4,
    LUA_TTABLE = 5,
    LUA_TFUNCTION = 6,
    LUA_TUSERDATA = 7,
    LUA_TTHREAD = 8,
}

/// <summary>Collector commands; 5.4 keeps these numbers for the ones the bridge uses.</summary>
public enum ELuaGCOptions
{
    LUA_GCSTOP = 0,
    LUA_GCRESTART = 1,
    LUA_GCCOLLECT = 2,
    LUA_GCCOUNT = 3,
    LUA_GCCOUNTB = 4,
    LUA_GCSTEP = 5,
    LUA_GCSETPAUSE = 6,
    LUA_GCSETSTEPMUL = 7,
}

public enum ELuaThreadStatus
{
    LUA_RESUME_ERROR = -1,
    LUA_OK = 0,
    LUA_YIELD = 1,
    LUA_ERRRUN = 2,
    LUA_ERRSYNTAX = 3,
    LUA_ERRMEM = 4,
    LUA_ERRERR = 5,
}

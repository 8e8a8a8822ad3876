using System.Runtime.InteropServices;

namespace Vantor.Scripting;

/// <summary>A native function Lua calls: reads its arguments from the state's stack and returns how many results it pushed.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
public delegate int lua_CSFunction(IntPtr L);

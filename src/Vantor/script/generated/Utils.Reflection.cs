using static Vantor.Scripting.ULuaAPI;

namespace Vantor.Scripting;

public static partial class Utils
{
    /// <summary>
    /// The layout of a type without a class loader: its object metatable with the base-type chain, and a class
    /// table holding UnderlyingSystemType and, for an enumeration, its members. Members are reached through the
    /// reflection call path once that is installed in <see cref="ReflectionWrapper"/>.
    /// </summary>
    public static void ReflectionWrap(IntPtr L, Type type, bool privateAccessible)
    {
        if (ReflectionWrapper != null)
        {
            ReflectionWrapper(L, type, privateAccessible);
            return;
        }
        var translator = UObjectParserPool.Instance.Find(L)!;
        BeginObjectRegister(type, L, translator, 0, 0, 0, 0);
        EndObjectRegister(type, L, translator, null, null, null, null, null);
        string[] names = type.IsEnum ? Enum.GetNames(type) : [];
        BeginClassRegister(type, L, null, names.Length + 1, 0, 0);
        RegisterObject(L, translator, kCLS_IDX, "UnderlyingSystemType", type);
        foreach (var n in names)
            RegisterObject(L, translator, kCLS_IDX, n, Enum.Parse(type, n));
        EndClassRegister(type, L, translator);
    }

    /// <summary>The full reflection-built registration, installed by the reflection path.</summary>
    public static Action<IntPtr, Type, bool>? ReflectionWrapper;

    public static void MakePrivateAccessible(IntPtr L, Type type)
    {
        if (PrivateAccessor == null)
            throw new NotSupportedException("private access needs the reflection registration, which is not installed");
        PrivateAccessor(L, type);
    }

    public static Action<IntPtr, Type>? PrivateAccessor;
}

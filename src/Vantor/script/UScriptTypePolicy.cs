using System.Diagnostics;
using System.Net.Sockets;

namespace Vantor.Scripting;

/// <summary>
/// Run-time types scripts can neither name nor call: their members can hold the main thread (a full collection
/// and its finaliser wait, a sleep or a join, a lock or a wait handle, a blocking read of the console or a socket, a
/// process wait, or a reflected call of any of these). A script names them to no avail (nil from <c>CS</c>), and an object of theirs reaching Lua
/// carries no members.
/// </summary>
public static class UScriptTypePolicy
{
    static readonly Type[] kBlocking =
    [
        typeof(GC), typeof(Console), typeof(Thread), typeof(ThreadPool), typeof(Monitor), typeof(Lock), typeof(SpinWait),
        typeof(SpinLock), typeof(WaitHandle), typeof(Barrier), typeof(CountdownEvent), typeof(SemaphoreSlim),
        typeof(ManualResetEventSlim), typeof(ReaderWriterLockSlim), typeof(ReaderWriterLock), typeof(Task), typeof(ValueTask),
        typeof(ValueTask<>), typeof(Parallel), typeof(Process), typeof(Socket), typeof(TcpListener), typeof(TcpClient),
        typeof(UdpClient), typeof(NetworkStream),
        // reflection invokes any member, these among them
        typeof(System.Reflection.MethodBase),
        // the script environment itself (scripts may hold it, through UEngine.mLuaEnv): its disposal waits for the
        // host's finalisers and would close the very state the script runs in
        typeof(ULuaEnv),
    ];

    /// <summary>True for the listed types, what derives from them, and their constructed generics.</summary>
    public static bool IsBlocking(Type? type)
    {
        if (type == null)
            return false;
        var def = type.IsGenericType && !type.IsGenericTypeDefinition ? type.GetGenericTypeDefinition() : type;
        foreach (var k in kBlocking)
            if (k == def || k.IsAssignableFrom(type))
                return true;
        return false;
    }
}

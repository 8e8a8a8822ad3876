using System.Globalization;
using System.Runtime.InteropServices;
using Vantor.Native;

namespace Vantor;

public sealed partial class NetManager
{
    /// <summary>
    /// Pumps every pending message into events, in the order the library delivered them. A handler that
    /// fails ends the call; the messages still pending stay for the next one.
    /// </summary>
    public void Update()
    {
        for (int n = 0; n < kMaxMessagesPerUpdate; n++)
        {
            int code = UpdateMessage(out string msg);
            switch (code)
            {
                case 0:
                    return;
                case NET_MESSAGE_OPEN:
                    clientConnected = true;
                    NetClientOpen?.Invoke();
                    break;
                case NET_MESSAGE_OPEN_FAILED:
                    clientConnected = false;
                    NetClientAbort?.Invoke();
                    break;
                case NET_MESSAGE_CLOSE:
                    clientConnected = false;
                    NetClientClose?.Invoke();
                    break;
                case NET_MESSAGE_STRING_DATA:
                    NetClientStringData?.Invoke(msg);
                    break;
                case NET_MESSAGE_SERVER_CHALLENAGE_NULL:
                    FireState(msg);
                    NetClientReady?.Invoke(0, 0);
                    break;
                case NET_MESSAGE_SERVER_RESPONSE:
                    if (NetClientReady is { } ready)
                        ready(1, ReadNumber(msg, "response"));
                    break;
                case NET_MESSAGE_SERVER_CHALLENAGE:
                    FireState(msg);
                    break;
            }
        }
    }

    void FireState(string msg)
    {
        if (NetClientState is not { } state)
            return;
        ParseStateStr(msg, out int istate, out int iflag, out string sstate);
        state(istate, sstate, iflag);
    }

    /// <summary>
    /// Takes one message: its code, and its text when the code is above 0. The buffer doubles up to
    /// <see cref="MSG_BUFFER_SIZE_MAX"/> while the library answers -2; beyond that the message is given up.
    /// </summary>
    public int UpdateMessage(out string msg)
    {
        msg = "";
        if (msgBufferSizeNow == 0)
        {
            msgBufferSizeNow = MSG_BUFFER_SIZE_INIT;
            msgPtr = Marshal.AllocHGlobal(msgBufferSizeNow);
            msgSizePtr = Marshal.AllocHGlobal(4);
        }
        IntPtr lua = LuaState();
        Marshal.WriteInt32(msgSizePtr, 0);
        int code = mPump(msgPtr, msgBufferSizeNow, msgSizePtr, 0, lua);
        while (code == NET_MESSAGE_EXPAND_BUFFER)
        {
            if (msgBufferSizeNow >= MSG_BUFFER_SIZE_MAX)
                return NET_MESSAGE_EXPAND_BUFFER;
            // the content need not survive: the library delivers the kept message again
            Marshal.FreeHGlobal(msgPtr);
            msgBufferSizeNow *= 2;
            msgPtr = Marshal.AllocHGlobal(msgBufferSizeNow);
            code = mPump(msgPtr, msgBufferSizeNow, msgSizePtr, 1, lua);
        }
        if (code <= 0)
            return code;
        int bytes = Marshal.ReadInt32(msgSizePtr);
        if (bytes < 0 || (bytes & 1) != 0 || bytes > msgBufferSizeNow)
        {
            ULogger.Error("network message of code {0} dropped: the library gave a length of {1} bytes for a buffer of {2}",
                code, bytes, msgBufferSizeNow);
            return NET_MESSAGE_UNKNOWN;
        }
        msg = bytes == 0 ? "" : Marshal.PtrToStringUni(msgPtr, bytes / 2);
        return code;
    }

    /// <summary>The older 8-bit pump; nothing calls it.</summary>
    public int UpdateMessageOld(out string msg)
    {
        buffer.Clear();
        buffer.Length = 1;
        buffer.EnsureCapacity(BUFF_SIZE);
        int code = QNetDll.UpdateMessage(buffer, BUFF_SIZE);
        if (code != 0)
        {
            msg = buffer.ToString();
            ULogger.Debug("msg is {0}", msg);
        }
        else
            msg = "";
        return code;
    }

    /// <summary>
    /// Splits a state text "istate|iflag|sstate". An empty number part is 0; a part that is no number
    /// is read as 0 with a warning; sstate is everything after the second bar.
    /// </summary>
    public static void ParseStateStr(string str, out int istate, out int iflag, out string sstate)
    {
        istate = 0;
        iflag = 0;
        sstate = "";
        str ??= "";
        int p = str.IndexOf('|');
        if (p < 0)
            return;
        if (p > 0)
            istate = ReadNumber(str[..p], "state");
        int q = str.IndexOf('|', p + 1);
        if (q < 0)
            return;
        if (q > p + 1)
            iflag = ReadNumber(str[(p + 1)..q], "state flag");
        sstate = str[(q + 1)..];
    }

    static int ReadNumber(string text, string what)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            return n;
        ULogger.Warn("network {0} text has a part that is not a number; read as 0", what);
        return 0;
    }

    static IntPtr LuaState()
    {
        var env = UEngine.mLuaEnv;
        return env != null && !env.IsDisposed ? env.L : IntPtr.Zero;
    }
}

using zuq.util;

namespace Vantor;

/// <summary>Sends packet objects as packet texts.</summary>
public sealed class NetClient
{
    public void SendMessage(string msg)
    {
        if (NetManager.Instance.ClientConnected)
            NetManager.Instance.SendMessage(msg);
    }

    /// <summary>Writes the packet as a nested record; a field the text form cannot carry stops the send with a warning.</summary>
    public void SendStringPacket(IStrPacket packet)
    {
        string text;
        try
        {
            text = new SStream.OStream().Push(packet).ToString();
        }
        catch (ArgumentException)
        {
            ULogger.Warn("packet {0} not sent: a text field holds U+0001 or U+0000 or is the null marker", SafeName(packet));
            return;
        }
        SendMessage(text);
    }

    static string SafeName(IStrPacket packet)
    {
        try
        {
            return packet.GetPacketName();
        }
        catch (Exception)
        {
            return packet.GetType().Name;
        }
    }
}

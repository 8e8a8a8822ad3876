namespace Vantor;

public static partial class UEngine
{
    // Relative to the resource folder; the game start empties the first four. Scripts may point them elsewhere.
    public static string kClientLog = "../log/client.log";
    public static string kWarningLog = "../log/clientwarn.log";
    public static string kErrorLog = "../log/clienterror.log";
    public static string kProfileLog = "../log/clientprofile.log";
}

namespace Vantor;

public static partial class UEngine
{
    // Relative to the resource folder; the game start empties the first four.
    public const string kClientLog = "../log/client.log";
    public const string kWarningLog = "../log/clientwarn.log";
    public const string kErrorLog = "../log/clienterror.log";
    public const string kProfileLog = "../log/clientprofile.log";
}

namespace Vantor;

public static partial class UEngine
{
    /// <summary>Script errors of one run, in entries marked "-=-=-UTC:"; uploaded and deleted at the next start.</summary>
    public static string kScriptErrorLog = "../log/clientscripterror.log";
}

namespace Vantor.Tests.Resources;

[Collection("Static")]
public class UNativeLogBridgeTests
{
    [Fact]
    public void Native_lines_reach_the_logger_at_their_level_with_braces_kept()
    {
        var lines = new List<(ELogType type, string msg)>();
        ULogger.mOutput = (type, msg) => lines.Add((type, msg));
        UNativeLogBridge.Install();
        try
        {
            Assert.NotEqual(0, LZMA.LzmaDecVrzOrCopyQpk("/no/such/{0}.vrz", 0, 0, "/no/such/out"));
            Assert.Contains(lines, l => l.type == ELogType.eLT_Error && l.msg.Contains("/no/such/{0}.vrz"));
        }
        finally
        {
            UNativeLogBridge.Uninstall();
            ULogger.mOutput = null;
        }
    }
}

/*
 * Tests the platform facts that PlatformInfo reports: the platform chosen by Simulate, folder
 * paths in one form, and network reachability. The numbers behind the enum values are checked too,
 * so renumbering a member fails here.
 */
using Vantor.Engine.Platform;

namespace Vantor.Engine.Tests.Platform;

public class PlatformInfoTests
{
    [Theory]
    [InlineData(PlatformCode.DesktopPlayer, 2, false, false)]
    [InlineData(PlatformCode.DesktopEditor, 7, false, true)]
    [InlineData(PlatformCode.IOS, 8, true, false)]
    [InlineData(PlatformCode.Android, 11, true, false)]
    public void Platform_codes_and_phone_simulation(PlatformCode code, int number, bool mobile, bool editor)
    {
        var p = new PlatformInfo();
        p.Simulate(code);
        Assert.Equal(number, (int)p.Platform);
        Assert.Equal(mobile, p.IsMobile);
        Assert.Equal(editor, p.IsEditor);
        // The simulated device name is checked for the phone codes only; the desktop codes leave
        // it open.
        if (mobile)
            Assert.StartsWith("Simulated", p.DeviceModel);
    }

    [Fact]
    public void Folders_use_forward_slashes_without_a_closing_one_and_reachability_can_be_set()
    {
        // Both paths are given with a closing slash, one with backslashes, so the getters show
        // that separators are turned and the last one is cut.
        var p = new PlatformInfo { PersistentDataFolder = "C:\\games\\vantor\\", DataFolder = "/opt/vantor/Data/" };
        Assert.Equal("C:/games/vantor", p.PersistentDataFolder);
        Assert.Equal("/opt/vantor/Data", p.DataFolder);
        Assert.DoesNotContain('\\', p.PackagedAssetFolder);
        Assert.False(string.IsNullOrEmpty(p.OperatingSystem));
        Assert.True(p.SystemMemoryMB > 0);
        p.Reachability = NetworkReachability.ViaCarrier;
        Assert.Equal(1, (int)p.Reachability);
        Assert.Equal(2, (int)NetworkReachability.ViaLocalNetwork);
        Assert.Equal(0, (int)NetworkReachability.NotReachable);
    }
}

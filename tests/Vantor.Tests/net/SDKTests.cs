using Vantor.Engine.Platform;
using Vantor.Tests.Support;

namespace Vantor.Tests.net;

[Collection("Static")]
public sealed class SDKTests : IDisposable
{
    public SDKTests()
    {
        SDKInterface.Instance = new SDKInterface();
        SDK.Reset();
    }

    public void Dispose()
    {
        SDKInterface.Instance = new SDKInterface();
        SDK.Reset();
    }

    [Theory]
    [InlineData(PlatformCode.DesktopPlayer, true)]
    [InlineData(PlatformCode.DesktopEditor, true)]
    [InlineData(PlatformCode.Android, false)]
    public void Without_the_sdk_the_channel_is_the_test_setting(PlatformCode platform, bool enableSdk)
    {
        using var scope = new GatewayScope(platform: platform);
        scope.Setting.IsEnableSDK = enableSdk;
        scope.Setting.TestOpID = 4321;
        Assert.False(SDK.Instance.IsEnabled);
        Assert.Equal(4321, SDK.Instance.GetOpID());
    }

    [Fact]
    public void The_facade_is_one_object_with_the_server_state_pair()
    {
        Assert.Same(SDK.Instance, SDK.Instance);
        Assert.Equal("retCode", SDK.Instance.server_state_str);
        Assert.Equal("000", SDK.Instance.server_state_value);
    }

    [Fact]
    public void Init_readies_the_stand_in_and_reports_are_recorded()
    {
        using var scope = new GatewayScope();
        scope.Setting.InnerVersion = 77;
        Assert.Equal(0, SDK.Instance.SdkState);
        SDK.Instance.Init("Startup", SDK.Instance);
        Assert.Equal(1, SDK.Instance.SdkState);
        Assert.Equal(77, SDKInterface.Instance.innerVersion);
        SDK.Instance.BeforeEnterReport("SDKInit", "", "");
        Assert.Equal(["SDKInit"], SDKInterface.Instance.Reports);
    }
}

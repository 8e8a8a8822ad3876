namespace Vantor.Tests.resources;

[Collection("Static")]
public sealed class URefObjectTests
{
    [Fact]
    public void Releasing_a_count_of_zero_warns_and_leaves_it_negative()
    {
        using var log = new LogCapture();
        var r = new URefObject();

        Assert.Equal(-1, r.Release());
        Assert.Equal(-1, r.RefCnt);
        var line = Assert.Single(log.Lines);
        Assert.Equal(ELogType.eLT_Warn, line.Type);
        Assert.EndsWith("Release refCnt = -1", line.Msg);
        Assert.Equal(0, r.AddRef());
        Assert.Equal(1, r.AddRef());
        Assert.Equal(0, r.Release());
        Assert.Single(log.Lines);
    }

    [Fact]
    public void The_plain_resource_gives_fixed_answers()
    {
        var r = new UResource();
        r.AddDepend(new UResource());
        r.Unload(true);
        Assert.True(r.Create("x", []));
        Assert.True(r.Cancel());
        Assert.Equal((false, true, -1), (r.IsDone, r.IsMain, r.InstanceID));
        Assert.Null(r.Res);
        Assert.Null(r.RelativePath);
        Assert.Null(r.Load<Engine.Bundles.TextAsset>("x"));
        Assert.Null(r.Instantiate<Engine.Bundles.SceneObjectTemplate>());
    }
}

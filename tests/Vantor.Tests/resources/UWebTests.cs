using Vantor.Tests.Support;

namespace Vantor.Tests.Resources;

[Collection("Static")]
public class UWebTests
{
    [Fact]
    public void Retries_against_a_500_send_three_requests_pause_at_least_a_second_and_call_back_once()
    {
        using var web = new WebScope();
        using var server = new LoopbackServer { Handler = _ => (500, "broken") };
        var retries = new List<double>();
        var finals = new List<(int, string)>();
        double start = web.GameTime;

        UWeb.GetTextByTimes(server.Url("/x"), 2, 2, 0, () => retries.Add(web.GameTime), (c, t) => finals.Add((c, t)));
        web.Pump(() => finals.Count > 0, "the final callback");
        web.RunFor(0.2);

        Assert.Equal(3, server.Seen.Count);
        Assert.Equal([(500, "broken")], finals);
        Assert.Equal(2, retries.Count);
        // a delay of 0 still waits one second of game time before each retry
        Assert.True(retries[0] - start >= 1.0, $"first retry after {retries[0] - start} s");
        Assert.True(retries[1] - retries[0] >= 1.0, $"second retry after {retries[1] - retries[0]} s");
    }

    [Fact]
    public void Retries_stop_at_the_first_200_and_a_negative_count_sends_nothing()
    {
        using var web = new WebScope();
        int n = 0;
        using var server = new LoopbackServer { Handler = _ => ++n < 2 ? (503, "busy") : (200, "fine") };
        (int, string)? final = null;
        UWeb.GetTextByTimes(server.Url("/x"), 2, 5, 1, null, (c, t) => final = (c, t));
        web.Pump(() => final != null, "the callback");
        Assert.Equal((200, "fine"), final);
        Assert.Equal(2, server.Seen.Count);

        bool called = false;
        UWeb.GetTextByTimes(server.Url("/y"), 2, -1, 0, () => called = true, (_, _) => called = true);
        web.RunFor(1.5);
        Assert.False(called);
        Assert.Equal(2, server.Seen.Count);
    }

    [Fact]
    public void Unreachable_port_gives_minus_2_with_the_error_text_and_a_404_comes_back_with_its_body()
    {
        using var web = new WebScope();
        using var server = new LoopbackServer { Handler = _ => (404, "no such page") };
        var answers = new List<(int Code, string Text)>();
        UWeb.GetText("http://127.0.0.1:" + LoopbackServer.FreePort() + "/zones", 2, (c, t) => answers.Add((c, t)));
        UWeb.GetText(server.Url("/missing"), 2, (c, t) => answers.Add((c, t)));
        web.Pump(() => answers.Count == 2, "both callbacks");

        Assert.Contains((404, "no such page"), answers);
        var failed = answers.Single(a => a.Code != 404);
        Assert.Equal(-2, failed.Code);
        Assert.False(string.IsNullOrEmpty(failed.Text));

        // with retries the network failure is final only once they are used up
        (int, string)? final = null;
        int retried = 0;
        UWeb.GetTextByTimes("http://127.0.0.1:" + LoopbackServer.FreePort() + "/", 2, 1, 0, () => retried++, (c, t) => final = (c, t));
        web.Pump(() => final != null, "the final callback");
        Assert.Equal((1, -2), (retried, final!.Value.Item1));
    }
}

/*
 * Runs the sample game's Lua scripts against a server on the loopback address and follows login,
 * loss, back-off and reconnect through the log and the status label. InstallSampleScripts comes
 * after the server has started, since it writes the bound port into gameserver.xml, and before
 * Boot, which loads the scripts. Pump then runs frames until a condition holds, because network
 * answers arrive at no fixed frame. The label is taken as the last child of the first UI layer, so
 * it is looked up while nothing newer lies there.
 */
using Vantor.Native;
using Vantor.Tools;
using Vantor.UI.UILuaBehaviour;

namespace Vantor.Tests.App;

/// <summary>The sample game's own scripts against the in-process game server, with a short back-off.</summary>
[Collection("Static")]
public class SampleConnectionTests
{
    /// <summary>
    /// The wait between attempts starts at 1 ms and doubles up to 16: 1, 2, 4, 8, 16. The text in
    /// more goes into the element as it is, so it must consist of well-formed attributes.
    /// </summary>
    static void InstallSampleScripts(BootScope s, int port, string more = "")
    {
        foreach (string file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "SampleScripts")))
            s.Gateway.Write("app/Data/Program/Script/" + Path.GetFileName(file), File.ReadAllText(file));
        s.Gateway.WriteBuiltin("Data/xml/gameserver.xml",
            $"<gameserver host=\"127.0.0.1\" port=\"{port}\" account=\"tester\" retryFirstMs=\"1\" retryMaxMs=\"16\" {more}/>");
    }

    static int Count(BootScope s, string fragment) => s.Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void The_sample_logs_in_and_after_the_server_went_away_reconnects_on_its_back_off()
    {
        using var s = new BootScope();
        using var server = new UGameServer();
        server.Start();
        InstallSampleScripts(s, server.Port);
        QNetDll.ConnectTimeoutMs = 2000;
        s.Boot();
        // Welcome is answered by EnterLevel at once, so a slow frame can take Welcome and LevelReady together
        // and the line goes straight to the second
        string connected = $"connected 127.0.0.1:{server.Port}, last packet ";
        bool Connected(string? line) => line is not null && (line.EndsWith(connected + "Welcome", StringComparison.Ordinal)
            || line.EndsWith(connected + "LevelReady", StringComparison.Ordinal));
        s.Pump(() => s.Lines.Any(l => l.Contains("main.lua status: ", StringComparison.Ordinal) && Connected(l)), "the login");
        Assert.Contains($"1\u0001Login\u0001tester\u00011", server.Received);
        var label = UIManager.LayerList[0].GetChild(UIManager.LayerList[0].ChildCount - 1)!.GetComponent<Vantor.Engine.UI.Text>()!;
        Assert.True(Connected(label.Value), label.Value);

        server.Stop();
        // Either line counts as the loss: the client may notice the closed connection or fail to
        // reach the server.
        s.Pump(() => s.Has("main.lua game server closed the connection") || s.Has("main.lua game server is not reachable"), "the loss");
        // refused while the server is down: each attempt waits twice as long, up to the cap
        s.Pump(() => Count(s, "reconnecting in 16 ms") >= 2, "the back-off reaching its cap");
        Assert.True(s.Has("reconnecting in 4 ms") && s.Has("reconnecting in 8 ms"));
        Assert.StartsWith("reconnecting 127.0.0.1:", label.Value);

        // The client still has the port from its settings, so the restarted server must listen on
        // the same one.
        server.Start();
        // The log keeps the first login, so the reconnect shows as a count of 2.
        s.Pump(() => Count(s, "main.lua logged in to") == 2, "the reconnect");
        s.Pump(() => Connected(label.Value), "the status line");
        Assert.Equal(2, server.Received.Count(p => p.StartsWith("1\u0001Login", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("silent")]
    [InlineData("mid-frame")]
    public void A_server_that_never_answers_or_stalls_inside_a_frame_is_given_up_and_the_sample_reconnects(string how)
    {
        using var s = new BootScope();
        // Port 0 lets the system pick a free port. This bare listener accepts connections but
        // sends nothing by itself, which is the silent case.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            // the game server's settings carry the time-outs: short ones here
            InstallSampleScripts(s, port, "readTimeoutMs=\"150\" idleTimeoutMs=\"150\" ");
            s.Boot();
            var first = listener.AcceptSocketAsync();
            // The accept is polled rather than awaited, because the client only gets on while this
            // thread runs frames.
            s.Pump(() => first.IsCompleted, "the first connection");
            using var peer = first.Result;
            // Sends one complete frame and then just the beginning of another, so the client is
            // left waiting inside a frame.
            if (how == "mid-frame")
                peer.Send([.. UNetFrame.Build(5, "0|0|ready")!, 0, 0, 0, 80, 4, (byte)'1']);
            // A second connection can only come once the client has given up the first, which is
            // still open on this side.
            var second = listener.AcceptSocketAsync();
            s.Pump(() => second.IsCompleted, "the reconnect");
            second.Result.Dispose();
            Assert.True(s.Has("main.lua game server is not reachable; reconnecting in 1 ms"));
            Assert.True(s.Has(how == "silent" ? "not even an answer to the keep-alive" : "sent no more of a frame for 150 ms"));
        }
        finally
        {
            listener.Stop();
        }
    }

    [Fact]
    public void A_long_packet_name_is_shown_cut_on_the_status_line()
    {
        using var s = new BootScope();
        using var server = new UGameServer();
        server.Start();
        InstallSampleScripts(s, server.Port);
        s.Boot();
        var label = UIManager.LayerList[0].GetChild(UIManager.LayerList[0].ChildCount - 1)!.GetComponent<Vantor.Engine.UI.Text>()!;
        // the login's answers come first (Welcome, then the level the flow asks for)
        s.Pump(() => label.Value.EndsWith("last packet LevelReady", StringComparison.Ordinal), "the level's answer");
        // Sent only after LevelReady is on the label, since a later answer would replace the long
        // name there.
        server.Broadcast(4, "1\u0001" + new string('N', 100_000) + "\u0001x");
        s.Pump(() => label.Value.Contains("NNN", StringComparison.Ordinal), "the packet on the status line");
        // Of the 100,000 letters 64 are shown, followed by an ellipsis.
        Assert.EndsWith(", last packet " + new string('N', 64) + "…", label.Value);
    }
}

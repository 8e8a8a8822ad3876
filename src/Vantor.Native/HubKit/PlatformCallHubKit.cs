using System.Text.Json;

namespace Vantor.Native;

/// <summary>
/// The receiver of the platform's raw SDK messages (format: docs/formats/sdk-messages.md). Parses one message
/// and hands it to <see cref="HubKit.Instance"/>'s callback manager. A message that cannot be read is dropped
/// with an error line that gives its length only: answers carry tickets and payment data.
/// </summary>
public static class PlatformCallHubKit
{
    /// <summary>Longest raw message read; longer ones are dropped unread.</summary>
    public const int kMaxMessageChars = 1 << 20;

    public static void CallBack(string? msg)
    {
        var manager = HubKit.Instance.CallBackManager;
        if (manager == null)
        {
            NativeLog.Warn("HubKit: raw message before Init dropped");
            return;
        }
        if (!TryParse(msg, out var parsed))
            return;
        try
        {
            if (parsed.IsException)
                manager.OnException(parsed.Code, parsed.Msg!);
            else
                manager.OnCallBack(parsed.Module, parsed.Function, parsed.Result);
        }
        catch (Exception e)
        {
            NativeLog.Error("HubKit: callback of " + parsed.Module + "." + parsed.Function + " failed: " + e.GetType().Name);
        }
    }

    readonly record struct Message(bool IsException, string Module, string Function, string Result, int Code, string? Msg);

    static bool TryParse(string? msg, out Message parsed)
    {
        parsed = default;
        if (string.IsNullOrEmpty(msg) || msg.Length > kMaxMessageChars)
        {
            NativeLog.Error("HubKit: raw message of " + (msg?.Length ?? 0) + " chars dropped (empty or too long)");
            return false;
        }
        // the parser's reason is left out of the line: it may quote the message
        using var doc = JsonText.Parse(msg, JsonText.Strict, out _);
        if (doc == null)
            return Bad(msg, "not JSON");
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            return Bad(msg, "not a JSON object");
        if (root.TryGetProperty("exception", out var ex))
        {
            if (ex.ValueKind != JsonValueKind.Number || !ex.TryGetInt32(out int code))
                return Bad(msg, "exception code is no int");
            string? text = root.TryGetProperty("msg", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null;
            parsed = new Message(true, "", "", "", code, text);
            return true;
        }
        if (!Text(root, "modulename", out string module) || !Text(root, "methodname", out string function))
            return Bad(msg, "no modulename or methodname");
        string result = "";
        if (root.TryGetProperty("result", out var r))
            result = r.ValueKind == JsonValueKind.String ? r.GetString()! : r.GetRawText();
        parsed = new Message(false, module, function, result, 0, null);
        return true;
    }

    static bool Text(JsonElement root, string name, out string value)
    {
        value = root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        return value.Length > 0;
    }

    static bool Bad(string msg, string why)
    {
        NativeLog.Error("HubKit: raw message of " + msg.Length + " chars dropped: " + why);
        return false;
    }
}

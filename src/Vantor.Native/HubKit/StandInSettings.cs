using System.Globalization;
using System.Text.Json;

namespace Vantor.Native;

/// <summary>
/// What the desktop stand-in SDK answers (the built-in resource "SdkStandIn", JSON). Every field is optional;
/// a missing or unreadable one keeps its default.
/// </summary>
public sealed class StandInSettings
{
    public string AccountId { get; set; } = "10001";

    public string OpId { get; set; } = "2173";

    public string OpGameId { get; set; } = "1";

    public string GameId { get; set; } = "1001";

    /// <summary>The `code` of the init answer (1 success).</summary>
    public int InitCode { get; set; } = 1;

    /// <summary>The `code` of login answers (1 success, with a ticket).</summary>
    public int LoginCode { get; set; } = 1;

    /// <summary>Role queries answered with a failure before the roles are given.</summary>
    public int QueryRolesFailures { get; set; }

    public bool HasForum { get; set; }

    public bool HasUserCenter { get; set; }

    public bool HasCustomerService { get; set; }

    /// <summary>The role list, as JSON array text.</summary>
    public string RolesJson { get; set; } = "[]";

    /// <summary>Reads the settings; text that is no JSON object gives the defaults with an error line.</summary>
    public static StandInSettings Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return new StandInSettings();
        if (JsonText.TryRead(json, JsonText.Lenient, Read, out var read, out string? error))
            return read ?? new StandInSettings();
        NativeLog.Error("SDK stand-in: settings are no valid JSON (" + error + "); defaults used");
        return new StandInSettings();
    }

    static StandInSettings? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            NativeLog.Error("SDK stand-in: settings are no JSON object; defaults used");
            return null;
        }
        var s = new StandInSettings();
        s.AccountId = Text(root, "account_id", s.AccountId);
        s.OpId = Text(root, "opid", s.OpId);
        s.OpGameId = Text(root, "opgameid", s.OpGameId);
        s.GameId = Text(root, "tolvar_game_id", s.GameId);
        s.InitCode = Int(root, "init_code", s.InitCode);
        s.LoginCode = Int(root, "login_code", s.LoginCode);
        s.QueryRolesFailures = Math.Max(0, Int(root, "query_roles_failures", 0));
        s.HasForum = Bool(root, "has_forum");
        s.HasUserCenter = Bool(root, "has_user_center");
        s.HasCustomerService = Bool(root, "has_customer_service");
        if (root.TryGetProperty("roles", out var roles) && roles.ValueKind == JsonValueKind.Array)
            s.RolesJson = roles.GetRawText();
        return s;
    }

    static string Text(JsonElement root, string name, string fallback) =>
        root.TryGetProperty(name, out var e)
            ? e.ValueKind switch
            {
                JsonValueKind.String => e.GetString()!,
                JsonValueKind.Number => e.GetRawText(),
                _ => fallback,
            }
            : fallback;

    static int Int(JsonElement root, string name, int fallback)
    {
        if (!root.TryGetProperty(name, out var e))
            return fallback;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n))
            return n;
        if (e.ValueKind == JsonValueKind.String && int.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out n))
            return n;
        NativeLog.Warn("SDK stand-in: setting " + name + " is no whole number; default kept");
        return fallback;
    }

    static bool Bool(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.True;
}

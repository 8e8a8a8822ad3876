using System.Diagnostics;
using System.Net;
using System.Text;

namespace Vantor;

public partial class UMain
{
    /// <summary>Each entry of the script-error log begins with this, then its UTC time "yyyy-MM-dd HH:mm".</summary>
    public const string kScriptErrorMarker = "-=-=-UTC:";

    /// <summary>The most text one upload carries.</summary>
    public const int kMaxScriptErrorUpload = 51200;

    /// <summary>The log is moved to this name before it is read, so entries written meanwhile go to a new log.</summary>
    public const string kScriptErrorAsideSuffix = ".upload";

    const int kUploadAttempts = 3;
    const int kUploadTimeout = 10;
    const int kDateLength = 10;
    const int kHourOffset = 20;
    const int kHourLength = 2;

    /// <summary>
    /// Sends the newest part of the previous run's script-error log to the error-collection endpoint (phones only)
    /// and deletes it, so each error goes out at most once. Runs on a pool worker; never throws. An error status or
    /// no answer keeps the log for the next start.
    /// </summary>
    public static void CheckScriptError(string fileName)
    {
        try
        {
            string aside = fileName + kScriptErrorAsideSuffix;
            // an attempt cut off earlier goes first; while it still cannot be sent the new log waits behind it
            if (File.Exists(aside) && !UploadScriptErrorFile(aside))
                return;
            if (!File.Exists(fileName))
                return;
            File.Move(fileName, aside);
            UploadScriptErrorFile(aside);
        }
        catch (Exception e)
        {
            ULogger.Error("CheckScriptError {0}: {1}", fileName, e.Message);
        }
    }

    /// <summary>True when the file is done with (sent, given up on or without entries) and deleted.</summary>
    static bool UploadScriptErrorFile(string path)
    {
        if (!USystemConfig.Platform.IsMobile)
        {
            File.Delete(path);
            return true;
        }
        string text = File.ReadAllText(path);
        int last = LastCompleteMarker(text);
        if (last >= 0)
        {
            string date = text.Substring(last + kScriptErrorMarker.Length, kDateLength);
            string hour = text.Substring(last + kHourOffset, kHourLength);
            string body = "&date=" + WebUtility.UrlEncode(date) + "&hour=" + WebUtility.UrlEncode(hour)
                + "&errorInfo=" + WebUtility.UrlEncode(ChooseScriptErrorText(text, last));
            if (!PostScriptErrors(Encoding.UTF8.GetBytes(body)))
                return false;
        }
        File.Delete(path);
        return true;
    }

    /// <summary>
    /// The last marker followed by a whole date and hour; −1 when there is none. A marker cut short at the end of the
    /// file (a run that died mid-write) is passed over for the one before it.
    /// </summary>
    internal static int LastCompleteMarker(string text)
    {
        int from = text.Length - 1;
        while (from >= 0)
        {
            int at = text.LastIndexOf(kScriptErrorMarker, from, StringComparison.Ordinal);
            if (at < 0)
                return -1;
            if (at + kHourOffset + kHourLength <= text.Length)
                return at;
            from = at - 1;
        }
        return -1;
    }

    /// <summary>All of a short log; else whole entries within the last 51200 characters, or the newest entry alone when it is longer.</summary>
    internal static string ChooseScriptErrorText(string text, int last)
    {
        if (text.Length <= kMaxScriptErrorUpload)
            return text;
        if (text.Length - last < kMaxScriptErrorUpload)
            return text[text.IndexOf(kScriptErrorMarker, text.Length - kMaxScriptErrorUpload, StringComparison.Ordinal)..];
        return text[last..];
    }

    /// <summary>False when the work must stop and the file be kept: an error status or no answer at all.</summary>
    static bool PostScriptErrors(byte[] body)
    {
        var http = UWeb.mHttp();
        if (http == null)
        {
            ULogger.Error("upload error info: no HTTP service");
            return false;
        }
        var s = USystemConfig.Instance;
        int pair = s.GetDefaultDirID();
        for (int attempt = 0; attempt < kUploadAttempts; attempt++, pair++)
        {
            var (host, port) = (((pair % 3) + 3) % 3) switch
            {
                0 => (s.DirAddress_1, s.DirPort_1),
                1 => (s.DirAddress_2, s.DirPort_2),
                _ => (s.DirAddress_3, s.DirPort_3),
            };
            string url = "http://" + host + ":" + port + "/UploadError/uploadError";
            var op = http.Post(url, body, "application/x-www-form-urlencoded", kUploadTimeout);
            var clock = Stopwatch.StartNew();
            while (!op.IsDone && clock.Elapsed.TotalSeconds < kUploadTimeout + 5)
                Thread.Sleep(10);
            if (!op.IsDone || op.IsNetworkError)
            {
                ULogger.Warn("upload error info to {0} failed: {1}", url, op.Error ?? "no answer");
                return false;
            }
            if (op.StatusCode == 200)
            {
                ULogger.Debug("upload error info succeed");
                return true;
            }
            if (op.StatusCode >= 400)
            {
                ULogger.Warn("upload error info to {0} refused with {1}", url, op.StatusCode);
                return false;
            }
            Thread.Sleep(100);
            ULogger.Debug("upload error info faild, retry agin...");
        }
        return true;
    }
}

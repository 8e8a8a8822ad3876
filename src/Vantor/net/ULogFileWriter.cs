using System.Text;

namespace Vantor;

/// <summary>
/// Writes the log files off the logging thread: lines are queued and a background thread appends them, each
/// file opened once per batch, at most <see cref="kFlushIntervalMs"/> after the first line of the batch.
/// <see cref="Flush"/> writes everything queued before it returns; it runs at process exit and when the log
/// router is disabled, so a clean exit loses no line. While more than <see cref="kMaxPendingChars"/> wait (the
/// disk cannot keep up), further lines are dropped and counted, and the count is written with the next batch.
/// </summary>
internal static class ULogFileWriter
{
    public const int kFlushIntervalMs = 200;
    public const long kMaxPendingChars = 4L * 1024 * 1024;

    static readonly object sLock = new();
    static readonly object sWriteLock = new();
    static readonly AutoResetEvent sWake = new(false);
    static readonly HashSet<string> sUnwritable = new(StringComparer.Ordinal);
    static List<(string Path, string Text)> sPending = new();
    static long sPendingChars;
    static long sDropped;
    static string? sDroppedPath;
    static Thread? sThread;

    /// <summary>Characters queued and not yet written.</summary>
    public static long PendingChars
    {
        get
        {
            lock (sLock)
                return sPendingChars;
        }
    }

    /// <summary>Queues <paramref name="text"/> to be appended to the file at <paramref name="path"/> (its folder made when missing).</summary>
    public static void Append(string path, string text)
    {
        bool wake;
        lock (sLock)
        {
            if (sPendingChars + text.Length > kMaxPendingChars)
            {
                sDropped++;
                sDroppedPath ??= path;
                return;
            }
            wake = sPending.Count == 0;
            sPending.Add((path, text));
            sPendingChars += text.Length;
            if (sThread == null)
            {
                sThread = new Thread(Loop) { IsBackground = true, Name = "log file writer" };
                sThread.Start();
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
            }
        }
        if (wake)
            sWake.Set();
    }

    /// <summary>Writes every line queued so far; returns when they are on disk (or reported unwritable).</summary>
    public static void Flush()
    {
        lock (sWriteLock)
        {
            List<(string Path, string Text)> batch;
            long dropped;
            string? droppedPath;
            lock (sLock)
            {
                if (sPending.Count == 0 && sDropped == 0)
                    return;
                batch = sPending;
                sPending = new List<(string Path, string Text)>();
                sPendingChars = 0;
                dropped = sDropped;
                droppedPath = sDroppedPath;
                sDropped = 0;
                sDroppedPath = null;
            }
            // one write per file, its lines in the order they came
            var order = new List<string>();
            var texts = new Dictionary<string, StringBuilder>(StringComparer.Ordinal);
            foreach (var (path, text) in batch)
            {
                if (!texts.TryGetValue(path, out var sb))
                {
                    texts[path] = sb = new StringBuilder();
                    order.Add(path);
                }
                sb.Append(text);
            }
            if (dropped > 0 && droppedPath != null)
            {
                if (!texts.TryGetValue(droppedPath, out var sb))
                {
                    texts[droppedPath] = sb = new StringBuilder();
                    order.Add(droppedPath);
                }
                sb.Append(DateTime.Now.ToString("G", System.Globalization.CultureInfo.CurrentCulture))
                    .Append(": [Warn]:log writer: ").Append(dropped).Append(" lines were dropped: the disk did not keep up\n");
            }
            foreach (string path in order)
                Write(path, Encoding.Default.GetBytes(texts[path].ToString()));
        }
    }

    static void Loop()
    {
        while (true)
        {
            sWake.WaitOne();
            // a burst of lines goes out in one write per file
            Thread.Sleep(kFlushIntervalMs);
            Flush();
        }
    }

    static void Write(string path, byte[] bytes)
    {
        try
        {
            try
            {
                AppendBytes(path, bytes);
            }
            catch (DirectoryNotFoundException)
            {
                // the log folder comes with the game start; lines before it (or after it was removed) make it
                string? folder = Path.GetDirectoryName(path);
                if (string.IsNullOrEmpty(folder))
                    throw;
                Directory.CreateDirectory(folder);
                AppendBytes(path, bytes);
            }
        }
        catch (Exception e)
        {
            bool first;
            lock (sUnwritable)
                first = sUnwritable.Add(path);
            if (first)
                Console.Error.WriteLine("log file " + path + " cannot be written: " + e.Message);
        }
    }

    static void AppendBytes(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 1);
        fs.Write(bytes, 0, bytes.Length);
    }
}

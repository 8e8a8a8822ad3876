using System.Diagnostics;
using System.Globalization;

namespace Vantor;

/// <summary>
/// Folds repeated warnings of one kind: the first <see cref="kShownInFull"/> of a burst are shown in full, the
/// rest are counted and reported as one line per kind per <see cref="kWindowMs"/> with their count and the latest
/// of them. A kind quiet for <see cref="kQuietMs"/> starts a new burst. Safe to call from any thread.
/// </summary>
internal sealed class ULogFold
{
    public const int kShownInFull = 5;
    public const long kWindowMs = 1000;
    public const long kQuietMs = 10_000;

    /// <summary>Kinds followed at once; past it quiet kinds are forgotten, and new kinds are shown unfolded.</summary>
    public const int kMaxKinds = 1024;

    public enum EVerdict
    {
        Show,
        Fold,
        Summary,
    }

    sealed class Entry
    {
        public int Shown;
        public long LastSeen;
        public long WindowStart;
        public int Folded;
        public string Latest = "";
    }

    readonly object mLock = new();
    readonly Dictionary<string, Entry> mKinds = new(StringComparer.Ordinal);
    int mWithFolded;

    /// <summary>The clock in milliseconds; tests put a scripted one in its place.</summary>
    internal Func<long> mClockMs = static () => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;

    /// <summary>
    /// What to do with one warning of <paramref name="kind"/>: show it, drop it (counted), or show
    /// <paramref name="summary"/> in its place.
    /// </summary>
    public EVerdict Admit(string kind, string line, out string? summary)
    {
        summary = null;
        long now = mClockMs();
        lock (mLock)
        {
            if (!mKinds.TryGetValue(kind, out var e))
            {
                if (mKinds.Count >= kMaxKinds && !ForgetQuiet(now))
                    return EVerdict.Show;
                mKinds[kind] = e = new Entry();
            }
            else if (now - e.LastSeen >= kQuietMs && e.Folded == 0)
                e.Shown = 0;
            e.LastSeen = now;
            if (e.Shown < kShownInFull)
            {
                e.Shown++;
                return EVerdict.Show;
            }
            if (e.Folded == 0)
            {
                e.WindowStart = now;
                mWithFolded++;
            }
            e.Folded++;
            e.Latest = line;
            if (now - e.WindowStart < kWindowMs)
                return EVerdict.Fold;
            summary = Summarise(e, now);
            return EVerdict.Summary;
        }
    }

    /// <summary>The summaries of kinds whose window has run out (all of them when <paramref name="all"/>), in no set order.</summary>
    public List<string> Due(bool all)
    {
        var due = new List<string>();
        if (Volatile.Read(ref mWithFolded) == 0)
            return due;
        long now = mClockMs();
        lock (mLock)
        {
            foreach (var e in mKinds.Values)
            {
                if (e.Folded > 0 && (all || now - e.WindowStart >= kWindowMs))
                    due.Add(Summarise(e, now));
            }
        }
        return due;
    }

    public void Clear()
    {
        lock (mLock)
        {
            mKinds.Clear();
            mWithFolded = 0;
        }
    }

    string Summarise(Entry e, long now)
    {
        double seconds = Math.Max(0, now - e.WindowStart) / 1000.0;
        string line = e.Latest;
        const string kPrefix = "[Warn]:";
        string rest = line.StartsWith(kPrefix, StringComparison.Ordinal) ? line[kPrefix.Length..] : line;
        string text = kPrefix + "(folded: " + e.Folded.ToString(CultureInfo.InvariantCulture) + " more like this in "
            + seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s) " + rest;
        e.Folded = 0;
        e.Latest = "";
        e.WindowStart = now;
        mWithFolded--;
        return text;
    }

    bool ForgetQuiet(long now)
    {
        var quiet = new List<string>();
        foreach (var (k, e) in mKinds)
            if (e.Folded == 0 && now - e.LastSeen >= kQuietMs)
                quiet.Add(k);
        foreach (var k in quiet)
            mKinds.Remove(k);
        return mKinds.Count < kMaxKinds;
    }
}

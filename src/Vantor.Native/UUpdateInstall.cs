using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantor.Native;

/// <summary>
/// All-or-nothing install of a content update under the resource folder.
/// Verified files wait in "packages_update/new"; the journal "update_journal" is the commit point:
/// once it exists the install is rolled forward (replaced packs kept in "packages_update/old" until
/// the end), "res_version" is written last, then the journal and the staging folder go.
/// A start that finds a journal finishes the install when every file is at hand, else restores the old set.
/// </summary>
internal static class UUpdateInstall
{
    public const string kPackages = "packages";
    public const string kResVersion = "res_version";
    public const string kStage = "packages_update";
    public const string kJournal = "update_journal";

    sealed record SJournalEntry(string name, string sha256, bool existed);

    sealed record SJournal(int version, List<SJournalEntry> files);

    public static string PackPath(string respath, string name) => Path.Combine(respath, kPackages, name);

    public static string NewPath(string respath, string name) => Path.Combine(respath, kStage, "new", name);

    public static string PartPath(string respath, string name) => Path.Combine(respath, kStage, "part", name);

    static string OldPath(string respath, string name) => Path.Combine(respath, kStage, "old", name);

    static string JournalPath(string respath) => Path.Combine(respath, kJournal);

    /// <summary>The installed content version, -1 when the file is missing or holds no number.</summary>
    public static int ReadResVersion(string respath)
    {
        try
        {
            string path = Path.Combine(respath, kResVersion);
            if (!File.Exists(path))
                return -1;
            using var reader = new StreamReader(path);
            string? line = reader.ReadLine();
            return int.TryParse(line?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>Installs the staged files of <paramref name="files"/> and records <paramref name="version"/>.</summary>
    public static void Install(string respath, IReadOnlyList<SContentFile> files, int version, Action<int, int> progress)
    {
        Directory.CreateDirectory(Path.Combine(respath, kPackages));
        var journal = new SJournal(version, files.Select(f =>
            new SJournalEntry(f.name, f.sha256, File.Exists(PackPath(respath, f.name)))).ToList());
        WriteAtomic(JournalPath(respath), JsonSerializer.SerializeToUtf8Bytes(journal));
        RollForward(respath, journal, progress);
    }

    /// <summary>
    /// Finishes or rolls back an install that a crash or a kill interrupted; nothing when no journal is there.
    /// Called before every update and safe to call before the packs are opened.
    /// </summary>
    public static void Recover(string respath)
    {
        string path = JournalPath(respath);
        if (!File.Exists(path))
            return;
        SJournal? journal = null;
        using (var doc = JsonText.Parse(File.ReadAllBytes(path), JsonText.Strict, out _))
        {
            try
            {
                journal = doc?.Deserialize<SJournal>();
            }
            catch (Exception e) when (JsonText.IsTextFault(e))
            {
            }
        }
        if (journal?.files == null || journal.files.Any(e => e == null || !UVersionAnswer.IsSafeFileName(e.name)))
        {
            // the journal is written whole or not at all, so this is outside damage: put back what we kept
            NativeLog.Error("update journal unreadable, restoring the replaced packs");
            RestoreAllOld(respath);
            FinishCleanup(respath);
            return;
        }
        bool complete = journal.files.All(e => File.Exists(NewPath(respath, e.name))
            || (File.Exists(PackPath(respath, e.name)) && HashOrEmpty(PackPath(respath, e.name)) == e.sha256));
        if (complete)
        {
            NativeLog.Info($"finishing the interrupted install of content version {journal.version}");
            RollForward(respath, journal, (_, _) => { });
        }
        else
        {
            NativeLog.Warn($"interrupted install of content version {journal.version} cannot be finished, rolling back");
            RollBack(respath, journal);
        }
    }

    static void RollForward(string respath, SJournal journal, Action<int, int> progress)
    {
        Directory.CreateDirectory(Path.Combine(respath, kStage, "old"));
        for (int i = 0; i < journal.files.Count; i++)
        {
            var e = journal.files[i];
            string staged = NewPath(respath, e.name), inst = PackPath(respath, e.name), old = OldPath(respath, e.name);
            if (File.Exists(staged))
            {
                if (File.Exists(inst) && !File.Exists(old))
                    File.Move(inst, old);
                File.Move(staged, inst, overwrite: true);
            }
            progress(i + 1, journal.files.Count);
        }
        int version = Math.Max(journal.version, ReadResVersion(respath));
        WriteAtomic(Path.Combine(respath, kResVersion), Encoding.ASCII.GetBytes(version.ToString(CultureInfo.InvariantCulture)));
        FinishCleanup(respath);
    }

    static void RollBack(string respath, SJournal journal)
    {
        foreach (var e in journal.files)
        {
            string inst = PackPath(respath, e.name), old = OldPath(respath, e.name);
            if (File.Exists(old))
                File.Move(old, inst, overwrite: true);
            else if (!e.existed && !File.Exists(NewPath(respath, e.name)) && File.Exists(inst))
                File.Delete(inst);
        }
        FinishCleanup(respath);
    }

    static void RestoreAllOld(string respath)
    {
        string dir = Path.Combine(respath, kStage, "old");
        if (!Directory.Exists(dir))
            return;
        foreach (string f in Directory.GetFiles(dir))
            File.Move(f, PackPath(respath, Path.GetFileName(f)), overwrite: true);
    }

    static void FinishCleanup(string respath)
    {
        File.Delete(JournalPath(respath));
        string stage = Path.Combine(respath, kStage);
        if (Directory.Exists(stage))
            Directory.Delete(stage, recursive: true);
    }

    /// <summary>Removes leftovers of an attempt that never reached its journal, keeping verified downloads.</summary>
    public static void ClearScratch(string respath)
    {
        foreach (string sub in new[] { "part", "old" })
        {
            string dir = Path.Combine(respath, kStage, sub);
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    static string HashOrEmpty(string path)
    {
        try
        {
            return UHttpFetch.HashFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>Writes a whole file or leaves the old one: temporary file, flushed, renamed over.</summary>
    internal static void WriteAtomic(string path, byte[] bytes)
    {
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}

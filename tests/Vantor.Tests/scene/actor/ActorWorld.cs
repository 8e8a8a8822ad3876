using System.Reflection;
using Vantor.Tests.resources;

namespace Vantor.Tests.Scene.Actor;

/// <summary>
/// A level with the sample models (the humanoid with its animation-data folder) and a few one-object prefabs under
/// the development loader, the pools created, and a frame step that runs as the main loop does.
/// </summary>
sealed class ActorWorld : IDisposable
{
    public const string kHumanoid = "models/humanoid.glb";
    public const string kSound = "sound/hit.wav";
    public static readonly string[] kPrefabs = ["prefabs/m.vobj", "prefabs/a.vobj", "prefabs/b.vobj", "prefabs/c.vobj"];

    public BundleWorld W { get; } = new();

    public static string RepoRoot => Path.GetFullPath(typeof(ActorWorld).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    /// <param name="files">More content files (path, text), written before the loader lists its sources.</param>
    public ActorWorld(params (string Path, string Text)[] files)
    {
        string models = Path.Combine(RepoRoot, "content/sample/models");
        foreach (string f in Directory.EnumerateFiles(models, "*", SearchOption.AllDirectories))
        {
            string dest = W["models/" + Path.GetRelativePath(models, f).Replace('\\', '/')];
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest, true);
        }
        foreach (string p in kPrefabs)
        {
            string name = Path.GetFileNameWithoutExtension(p).ToUpperInvariant();
            Write(p, $"object {name}\n  layer = 3\n  object Hand\n");
        }
        foreach (var (rel, text) in files)
            Write(rel, text);
        Directory.CreateDirectory(Path.GetDirectoryName(W[kSound])!);
        File.WriteAllBytes(W[kSound], Wave(0.5f));
        AniEventScript.ResetCachesForTests();
        UTimer.Reset();
        // the timers run on the host's fixed clock: a stopwatch is whatever an earlier test left it, stopped or running
        var time = W.Host.Host.Time;
        UTimer.SetClock(() => (long)(time.RealTimeSinceStartup * 1000) - mTimerMs, () => mTimerMs = (long)(time.RealTimeSinceStartup * 1000));
        UCore.CurrentFrame = 0;
        ULevel.Instance = null;
        UGameSettings.ResetToDefaults();
        UResourceManager.Create(true, null);
        UPoolManager.Create();
    }

    // whole milliseconds of host time the timers have had
    long mTimerMs;

    public ULevel Level => ULevel.Instance!;

    public UActorMgr Mgr => Level.ActorMgr;

    public void Write(string rel, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(W[rel])!);
        File.WriteAllText(W[rel], text);
    }

    /// <summary>A mono 16-bit PCM WAV of silence lasting <paramref name="seconds"/> at 8000 Hz.</summary>
    static byte[] Wave(float seconds)
    {
        int data = (int)(8000 * seconds) * 2;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(16000);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        w.Write(new byte[data]);
        return ms.ToArray();
    }

    /// <summary>One frame as the main loop runs it: the counter, the engine frame, the timers, the level.</summary>
    public void Frame()
    {
        UCore.CurrentFrame++;
        W.Host.Host.RunFrame();
        UTimer.Tick();
        Level.Update(W.Host.Host.Time.DeltaTime);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    /// <summary>Frames until <paramref name="done"/> holds (loads run on the development loader's workers).</summary>
    public void Until(Func<bool> done, string what)
    {
        for (int i = 0; i < 3000; i++)
        {
            if (done())
                return;
            Frame();
            Thread.Sleep(1);
        }
        Assert.Fail($"{what} did not happen within 3000 frames");
    }

    public static int Used(string path) => UPoolManager.UsedPools.GetValueOrDefault(UCoreUtil.PathNormalize(path))?.UsedCount ?? 0;

    public static int Free(string path)
    {
        string key = UCoreUtil.PathNormalize(path);
        return (UPoolManager.UsedPools.GetValueOrDefault(key) ?? UPoolManager.FreePools.GetValueOrDefault(key))?.FreeCount ?? 0;
    }

    public void Dispose()
    {
        ULevel.Instance = null;
        UTimer.Reset();
        UTimer.UseStopwatch();
        UCore.CurrentFrame = 0;
        AniEventScript.ResetCachesForTests();
        UGameSettings.ResetToDefaults();
        W.Dispose();
    }
}

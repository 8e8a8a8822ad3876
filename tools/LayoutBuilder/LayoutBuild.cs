using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.UI;

namespace Vantor.Tools.LayoutBuilder;

/// <summary>A panel that cannot be built; the message names the panel and, where it lies in one, the object and member.</summary>
public sealed class LayoutBuildException(string message) : Exception(message);

/// <summary>What one panel gave.</summary>
public sealed record PanelBuild(string Name, string LayoutFile, int Objects, List<UIGuidData> Widgets, IReadOnlyList<string> Warnings);

/// <summary>
/// Turns readable layout sources into the files the game loads: the binary layout by the game's writer, its
/// identifier file (each widget's object by the writer's numbering, its kind derived from the objects built
/// headless from the records) and the animation file as it is. Files are written through temporary files, so a
/// refused panel leaves the old ones.
/// </summary>
public static class LayoutBuild
{
    public const string kSourceSuffix = ".txt";
    public const string kGuidSuffix = "_Guid.guid";
    public const string kAnimationSuffix = "_Animation.ani";

    /// <summary>Builds every layout of the folder (its subfolders kept); one line per panel. 0 when all were built, 1 otherwise.</summary>
    public static int BuildFolder(string source, string output, TextWriter log, TextWriter errors)
    {
        if (!Directory.Exists(source))
        {
            errors.WriteLine($"no source folder {source}");
            return 1;
        }
        var saved = ULogger.mOutput;
        // the readers' warnings name what a layout holds that the game would skip
        ULogger.mOutput = (type, msg) =>
        {
            if (type >= ELogType.eLT_Warn)
                errors.WriteLine(msg);
        };
        int failed = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(source, "*" + kSourceSuffix, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                string rel = Path.GetRelativePath(source, file);
                string outDir = Path.Combine(output, Path.GetDirectoryName(rel) ?? "");
                try
                {
                    var built = BuildPanel(file, outDir);
                    foreach (string w in built.Warnings)
                        errors.WriteLine($"{built.Name}: warning: {w}");
                    log.WriteLine($"{built.Name}: {built.Objects} objects, {built.Widgets.Count} widgets -> {built.LayoutFile}");
                }
                catch (LayoutBuildException e)
                {
                    errors.WriteLine(e.Message);
                    failed++;
                }
            }
        }
        finally
        {
            ULogger.mOutput = saved;
        }
        return failed == 0 ? 0 : 1;
    }

    /// <summary>Builds one text layout into <paramref name="outDir"/>.</summary>
    public static PanelBuild BuildPanel(string sourceFile, string outDir)
    {
        string name = Path.GetFileNameWithoutExtension(sourceFile);
        string stem = sourceFile[..^kSourceSuffix.Length];
        var panel = UILayoutJson.ReadPanel(File.ReadAllBytes(sourceFile), out string? error)
                    ?? throw new LayoutBuildException($"{name}: the text layout cannot be read: {error}");
        var map = File.Exists(stem + kGuidSuffix)
            ? UILayoutJson.ReadGuidMap(File.ReadAllText(stem + kGuidSuffix), out error)
              ?? throw new LayoutBuildException($"{name}: {stem + kGuidSuffix} cannot be read: {error}")
            : new Dictionary<string, string>();
        if (!UISerializer.Check(panel, out var problems, out var warnings))
            throw new LayoutBuildException($"{name}: refused: " + string.Join("; ", problems));
        var numbers = new Dictionary<string, int>(UISerializer.GuidMap, StringComparer.Ordinal);
        var widgets = new List<UIGuidData>();
        var kinds = Kinds(panel);
        foreach (var (luaGuid, objGuid) in map.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (luaGuid.Length == 0)
                continue;
            if (!numbers.TryGetValue(objGuid, out int index))
                throw new LayoutBuildException($"{name}: widget {luaGuid} names {objGuid}, which is no object of the panel");
            widgets.Add(new UIGuidData { UIGuid = luaGuid, GameObjectIndex = index, UIType = (int)kinds[objGuid] });
        }
        var bytes = UISerializer.Serializer(panel) ?? throw new LayoutBuildException($"{name}: refused by the writer");
        Directory.CreateDirectory(outDir);
        string layout = Path.Combine(outDir, name + ".byte");
        Replace(layout, bytes);
        Replace(Path.Combine(outDir, name + kGuidSuffix), UILayoutJson.WriteGuidData(widgets));
        if (File.Exists(stem + kAnimationSuffix))
            Replace(Path.Combine(outDir, name + kAnimationSuffix), File.ReadAllBytes(stem + kAnimationSuffix));
        return new PanelBuild(name, layout, numbers.Count, widgets, warnings);
    }

    /// <summary>The widget kind of every object, from its components made headless from the records (no assets are loaded).</summary>
    static Dictionary<string, UIType> Kinds(UIPanelConfig panel)
    {
        var own = GameHost.Current == null ? new GameHost(new HostOptions()) : null;
        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        try
        {
            UILoader.ResetState();
            var world = GameHost.Current!.World;
            foreach (var (id, record) in panel.GameObjectDic)
            {
                var obj = new SceneObject(world, record.objname);
                obj.SetActive(false);
                objects[id] = obj;
                UILoader.AddComponents(obj, record);
            }
            return objects.ToDictionary(p => p.Key, p => UiWidgetGuid.GetUIType(p.Value), StringComparer.Ordinal);
        }
        finally
        {
            foreach (var o in objects.Values)
                if (!o.IsDestroyed)
                    o.DestroyNow();
            UILoader.ResetState();
            own?.Dispose();
        }
    }

    static void Replace(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}

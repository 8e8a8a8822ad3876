using Vantor.Engine.Audio;
using Vantor.Engine.Bundles;
using Vantor.Engine.Core;
using Vantor.Engine.Scene;

namespace Vantor.Engine.Resources;

/// <summary>
/// Named text and binary resources shipped beside the application in a folder (default "BuiltinResources"
/// next to the assemblies). They are readable before any pack is open. A name is a relative path without
/// extension ("SystemConfig", "ui/Loading"); the file may carry one of <see cref="kExtensions"/>.
/// Names that would leave the folder are refused.
/// </summary>
public sealed class BuiltinResources
{
    public static readonly string[] kExtensions = { "", ".txt", ".xml", ".bytes", ".json", ".lua", ".png", ".vobj", ".wav", ".ogg" };

    readonly Dictionary<string, TextResource> mLoaded = new(StringComparer.Ordinal);
    readonly Dictionary<string, TemplateNode> mTemplates = new(StringComparer.Ordinal);
    string mFolder;

    public BuiltinResources(string? folder = null)
    {
        mFolder = Path.GetFullPath(folder ?? Path.Combine(AppContext.BaseDirectory, "BuiltinResources"));
    }

    public string Folder
    {
        get => mFolder;
        set
        {
            mFolder = Path.GetFullPath(value);
            mLoaded.Clear();
            mTemplates.Clear();
        }
    }

    /// <summary>The resource with this name, or null (no line is logged: callers report misses their own way).</summary>
    public TextResource? Load(string name)
    {
        if (mLoaded.TryGetValue(name, out var cached) && !cached.IsDestroyed)
            return cached;
        string? path = Resolve(name);
        if (path == null)
            return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("built-in resource " + name + " cannot be read: " + e.Message);
            return null;
        }
        var res = new TextResource(name, bytes);
        mLoaded[name] = res;
        return res;
    }

    /// <summary>The resource's text (UTF-8), or null when there is none.</summary>
    public string? LoadText(string name) => Load(name)?.Text;

    public byte[]? LoadBytes(string name) => Load(name)?.Bytes;

    public bool Exists(string name) => Resolve(name) != null;

    /// <summary>Drops a loaded resource; the next load reads the file again.</summary>
    public void Unload(TextResource? res)
    {
        if (res == null)
            return;
        if (mLoaded.TryGetValue(res.Name, out var r) && r == res)
            mLoaded.Remove(res.Name);
        res.Release();
    }

    /// <summary>
    /// Makes the objects of a built-in template (text format, one root object, e.g. "GUI/Loading") under
    /// <paramref name="parent"/>; null with an error line when it is missing or malformed. The parsed tree is
    /// kept, so later copies do not read the file again.
    /// </summary>
    public SceneObject? Instantiate(string name, SceneObject? parent = null, Func<string, AssetObject?>? resolve = null)
    {
        if (!mTemplates.TryGetValue(name, out var root))
        {
            string? text = LoadText(name);
            if (text == null)
            {
                EngineLog.Error("built-in template " + name + " not found");
                return null;
            }
            List<TemplateNode> roots;
            try
            {
                roots = TemplateText.Parse(text, name);
            }
            catch (FormatException e)
            {
                EngineLog.Error("built-in template " + name + " is malformed: " + e.Message);
                return null;
            }
            if (roots.Count != 1)
            {
                EngineLog.Error("built-in template " + name + " has " + roots.Count + " root objects, not one");
                return null;
            }
            root = roots[0];
            mTemplates[name] = root;
        }
        return TemplateInstantiator.Instantiate(root, parent, null, resolve);
    }

    /// <summary>A sound clip from a built-in ".wav" or ".ogg" file, or null. The file's header gives the length.</summary>
    public AudioClip? LoadAudioClip(string name)
    {
        var res = Load(name);
        if (res == null)
            return null;
        byte[] bytes = res.Bytes;
        Unload(res);
        return new AudioClip(name, Audio.WaveLength.Seconds(bytes), bytes);
    }

    /// <summary>Gives a built-in clip back; its data is dropped.</summary>
    public void Unload(AudioClip? clip) => clip?.Unload();

    public void UnloadAll()
    {
        mTemplates.Clear();
        foreach (var r in mLoaded.Values)
            r.Release();
        mLoaded.Clear();
    }

    string? Resolve(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0'))
            return null;
        string rel = name.Replace('\\', '/').TrimStart('/');
        string root = mFolder.EndsWith(Path.DirectorySeparatorChar) ? mFolder : mFolder + Path.DirectorySeparatorChar;
        foreach (var ext in kExtensions)
        {
            string full = Path.GetFullPath(Path.Combine(mFolder, rel + ext));
            if (!full.StartsWith(root, StringComparison.Ordinal))
                return null;
            if (File.Exists(full))
                return full;
        }
        return null;
    }
}

/// <summary>A loaded built-in resource: its bytes and their UTF-8 text.</summary>
public sealed class TextResource : EngineObject
{
    string? mText;

    internal TextResource(string name, byte[] bytes) : base(name) => Bytes = bytes;

    public byte[] Bytes { get; }

    /// <summary>UTF-8 text of the bytes, without a byte-order mark.</summary>
    public string Text => mText ??= new System.Text.UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');

    internal void Release() => MarkDestroyed();
}

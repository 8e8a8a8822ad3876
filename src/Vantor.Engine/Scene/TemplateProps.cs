using Vantor.Engine.Bundles;
using Vantor.Engine.Core;

namespace Vantor.Engine.Scene;

/// <summary>Reads a template component's properties by name and remembers which were asked for, so misspelt keys can be reported.</summary>
internal sealed class TemplateProps(SceneObject obj, string type, DataNode properties)
{
    readonly HashSet<string> mRead = [];

    /// <summary>Fills a component from its properties, then warns about every property it did not read.</summary>
    public static void Read(SceneObject o, string type, DataNode p, Action<TemplateProps> fill)
    {
        var r = new TemplateProps(o, type, p);
        fill(r);
        r.ReportUnread();
    }

    public DataNode? Node(string key)
    {
        mRead.Add(key);
        return properties[key];
    }

    public T? Get<T>(string key, Func<DataNode?, T?> read) where T : struct
    {
        if (Node(key) is not { } n)
            return null;
        var v = read(n);
        if (v == null)
            Warn(key + " = " + n + " cannot be read");
        return v;
    }

    public string? Text(string key)
    {
        if (Node(key) is not { } n)
            return null;
        if (n.Kind != DataKind.String)
            Warn(key + " = " + n + " is no string");
        return TemplateValues.Text(n);
    }

    public void Warn(string what) => EngineLog.Warning("template object " + obj.Name + ": " + type + " " + what);

    public void ReportUnread()
    {
        foreach (var f in properties.Fields)
            if (!mRead.Contains(f.Key))
                Warn("has no property " + f.Key);
    }
}

using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Text;
using Vantor.Data;

namespace Vantor.UI;

/// <summary>
/// Writes a panel's layout records as the binary layout file (docs/formats/panel-layout.md): objects numbered in
/// pre-order from the root, references between objects (any text equal to an object identifier) as object
/// indexes. The whole panel is checked first: a value the format cannot hold, or an object the root does not
/// reach exactly once, refuses the write with an error naming the object and member, and nothing is written.
/// Main thread only; the working state is static.
/// </summary>
public static class UISerializer
{
    /// <summary>The running object number; −1 before the first write.</summary>
    public static int index = -1;

    public static UIPanelConfig? UIPanel;

    /// <summary>Object identifier → object index of the panel being written.</summary>
    public static Dictionary<string, int> GuidMap = new(StringComparer.Ordinal);

    const int kMaxCount = short.MaxValue;

    /// <summary>
    /// What would refuse this panel (<paramref name="errors"/>) and what it would not keep as written
    /// (<paramref name="warnings"/>: a text member equal to an object identifier comes back as an object index).
    /// Numbers the objects into <see cref="GuidMap"/>.
    /// </summary>
    public static bool Check(UIPanelConfig panel, out List<string> errors, out List<string> warnings)
    {
        errors = new List<string>();
        warnings = new List<string>();
        UIPanel = panel;
        GuidMap.Clear();
        string name = panel.UIName;
        if (panel.PanelMode is < short.MinValue or > short.MaxValue)
            errors.Add(name + ": PanelMode " + panel.PanelMode + " is outside −32768..32767");
        if (panel.GameObjectDic.Count > kMaxCount)
            errors.Add(name + ": " + panel.GameObjectDic.Count + " objects, more than 32767");
        if (!panel.GameObjectDic.ContainsKey(panel.UIroot))
        {
            errors.Add(name + ": the root " + panel.UIroot + " names no object");
            return false;
        }
        index = 0;
        var stack = new Stack<(string Id, int Depth)>();
        stack.Push((panel.UIroot, 0));
        bool deep = false;
        while (stack.Count > 0)
        {
            var (id, depth) = stack.Pop();
            if (!GuidMap.TryAdd(id, index))
            {
                errors.Add(name + ": object " + id + " is reached twice from the root");
                continue;
            }
            index++;
            if (depth > UIDeserializer.kMaxTreeDepth && !deep)
            {
                deep = true;
                errors.Add(name + ": object " + id + " lies deeper than " + UIDeserializer.kMaxTreeDepth + " levels");
            }
            var children = panel.GameObjectDic[id].Child_List;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (panel.GameObjectDic.ContainsKey(children[i]))
                    stack.Push((children[i], depth + 1));
                else
                    errors.Add(name + ": child " + children[i] + " of " + id + " names no object");
            }
        }
        foreach (string id in panel.GameObjectDic.Keys)
            if (!GuidMap.ContainsKey(id))
                errors.Add(name + ": object " + id + " is not reached from the root");
        foreach (var (id, obj) in panel.GameObjectDic)
        {
            string where = name + ": object " + id;
            CheckText(obj.objname, where + " name", errors);
            if (obj.CompoentsDic.Count > kMaxCount)
                errors.Add(where + ": more than 32767 components");
            foreach (var (typeName, record) in obj.CompoentsDic)
            {
                CheckText(typeName, where + " component type", errors);
                var type = UTypeCache.GetType(typeName);
                CheckRecord(record, type, where + " " + typeName, errors, warnings, 0);
            }
        }
        return errors.Count == 0;
    }

    static void CheckRecord(UIClassConfig? record, Type? type, string where, List<string> errors, List<string> warnings, int depth)
    {
        if (record == null)
        {
            errors.Add(where + ": a record without members");
            return;
        }
        if (depth >= UIDeserializer.kMaxDepth)
        {
            errors.Add(where + ": records nest deeper than " + UIDeserializer.kMaxDepth);
            return;
        }
        if (record.MemberDic.Count(p => p.Value != null) > kMaxCount)
            errors.Add(where + ": more than 32767 members");
        foreach (var (member, value) in record.MemberDic)
        {
            if (value == null)
                continue;
            string at = where + "." + member;
            CheckText(member, at + " name", errors);
            var declared = type == null ? null : UILayoutMembers.Find(type, member) is { } m ? UILayoutMembers.TypeOf(m) : null;
            if (value is string s && declared == typeof(string) && GuidMap.ContainsKey(s))
                warnings.Add(at + ": the text " + s + " is an object identifier and is written as a reference");
            CheckValue(value, declared, at, errors, warnings, depth);
        }
    }

    static void CheckValue(object? value, Type? declared, string at, List<string> errors, List<string> warnings, int depth)
    {
        switch (value)
        {
            case null:
                errors.Add(at + ": an array element without a value");
                break;
            case long or int or short or Enum:
                long n = Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
                if (n is < short.MinValue or > short.MaxValue)
                    errors.Add(at + ": the integer " + n + " is outside −32768..32767");
                break;
            case double or float or bool or byte:
                break;
            case string s:
                if (!GuidMap.ContainsKey(s))
                    CheckText(s, at, errors);
                break;
            case UIClassConfig record:
                var inner = declared == null || declared.IsPrimitive ? null : declared;
                CheckRecord(record, inner, at, errors, warnings, depth + 1);
                break;
            case IList list:
                if (list.Count > kMaxCount)
                    errors.Add(at + ": " + list.Count + " elements, more than 32767");
                var element = declared?.IsArray == true ? declared.GetElementType() : declared == null ? null : UILayoutMembers.GetListType(declared);
                for (int i = 0; i < list.Count; i++)
                    CheckValue(list[i], element, at + "[" + i + "]", errors, warnings, depth + 1);
                break;
            default:
                errors.Add(at + ": a " + value.GetType().Name + " is no kind of value the layout file can hold");
                break;
        }
    }

    static void CheckText(string? text, string at, List<string> errors)
    {
        if (text == null)
            errors.Add(at + ": no text");
        else if (Encoding.UTF8.GetByteCount(text) > kMaxCount)
            errors.Add(at + ": a text of " + Encoding.UTF8.GetByteCount(text) + " bytes, more than 32767");
    }

    /// <summary>
    /// Writes the panel to the end of <paramref name="stream"/>; false, with every refusal logged and nothing
    /// written, when the panel cannot be stored.
    /// </summary>
    public static bool Serializer(UIPanelConfig panel, Stream stream)
    {
        if (!Check(panel, out var errors, out var warnings))
        {
            foreach (string e in errors)
                ULogger.Error("UISerializer {0}", e);
            return false;
        }
        foreach (string w in warnings)
            ULogger.Warn("UISerializer {0}", w);
        var buffer = new ArrayBufferWriter<byte>(256);
        Write(buffer, panel);
        stream.Write(buffer.WrittenSpan);
        return true;
    }

    /// <summary>The file's bytes, or null (logged) when the panel cannot be stored.</summary>
    public static byte[]? Serializer(UIPanelConfig panel)
    {
        using var ms = new MemoryStream();
        return Serializer(panel, ms) ? ms.ToArray() : null;
    }

    /// <summary>
    /// Writes the file at <paramref name="path"/> through a temporary file renamed over it, so a refused or failed
    /// write leaves what was there. False (logged) when the panel cannot be stored or the file cannot be written.
    /// </summary>
    public static bool SerializerToFile(UIPanelConfig panel, string path)
    {
        var bytes = Serializer(panel);
        if (bytes == null)
            return false;
        string temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ULogger.Error("UISerializer {0}: {1}", path, e.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception d) when (d is IOException or UnauthorizedAccessException)
            {
                ULogger.Warn("UISerializer {0}: {1}", temp, d.Message);
            }
            return false;
        }
    }

    static void Write(IBufferWriter<byte> w, UIPanelConfig panel)
    {
        BinaryPrimitives.WriteInt32LittleEndian(w.GetSpan(4), 1);
        w.Advance(4);
        SerializerInt(w, panel.PanelMode);
        SerializerFloat(w, panel.BottomValue);
        SerializerInt(w, panel.GameObjectDic.Count);
        MapInit(panel.UIroot);
        index = -1;
        SerializerGameObj(w, panel.UIroot, -1);
    }

    /// <summary>Numbers the object and its subtree in pre-order from <see cref="index"/> 0 at the root.</summary>
    public static void MapInit(string identifier)
    {
        GuidMap.Clear();
        index = 0;
        Number(identifier);
    }

    static void Number(string id)
    {
        GuidMap[id] = index++;
        foreach (string child in UIPanel!.GameObjectDic[id].Child_List)
            Number(child);
    }

    /// <summary>Writes an object (with its parent index unless it is the root) and its subtree.</summary>
    public static void SerializerGameObj(IBufferWriter<byte> w, string identifier, int parentIndex)
    {
        var obj = UIPanel!.GameObjectDic[identifier];
        if (parentIndex != -1)
            SerializerInt(w, parentIndex);
        SerializerUIGameObject(w, obj);
        index++;
        int self = index;
        foreach (string child in obj.Child_List)
            SerializerGameObj(w, child, self);
    }

    /// <summary>One object record: name, active state, components in their order.</summary>
    public static void SerializerUIGameObject(IBufferWriter<byte> w, UIGameObject obj)
    {
        SerializerString(w, obj.objname);
        SerializerBool(w, obj.IsActive);
        SerializerInt(w, obj.CompoentsDic.Count);
        foreach (var (type, record) in obj.CompoentsDic)
        {
            SerializerString(w, type);
            SerializerUIClass(w, record);
        }
    }

    /// <summary>One member list: the members that have a value.</summary>
    public static void SerializerUIClass(IBufferWriter<byte> w, UIClassConfig record)
    {
        int count = 0;
        foreach (var v in record.MemberDic.Values)
            if (v != null)
                count++;
        SerializerInt(w, count);
        foreach (var (name, value) in record.MemberDic)
        {
            if (value == null)
                continue;
            SerializerString(w, name);
            SerializerObject(w, value);
        }
    }

    /// <summary>One value, its tag chosen by the value's own type.</summary>
    public static void SerializerObject(IBufferWriter<byte> w, object value)
    {
        switch (value)
        {
            case short s:
                SerializerInt(w, 0);
                SerializerInt(w, s);
                break;
            case long or int or Enum:
                SerializerInt(w, 0);
                SerializerInt(w, (int)Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case double d:
                SerializerInt(w, 1);
                SerializerFloat(w, (float)d);
                break;
            case float f:
                SerializerInt(w, 1);
                SerializerFloat(w, f);
                break;
            case string text:
                if (GuidMap.TryGetValue(text, out int reference))
                {
                    SerializerInt(w, 0);
                    SerializerInt(w, reference);
                }
                else
                {
                    SerializerInt(w, 2);
                    SerializerString(w, text);
                }
                break;
            case byte b:
                SerializerInt(w, 3);
                w.GetSpan(1)[0] = b;
                w.Advance(1);
                break;
            case UIClassConfig record:
                SerializerInt(w, 4);
                SerializerUIClass(w, record);
                break;
            case IList list:
                SerializerInt(w, 5);
                SerializerInt(w, list.Count);
                foreach (var item in list)
                    SerializerObject(w, item!);
                break;
            case bool flag:
                SerializerInt(w, 6);
                SerializerBool(w, flag);
                break;
            default:
                throw new ArgumentException("a " + value.GetType().Name + " cannot be written");
        }
    }

    /// <summary>An int16 (the low 16 bits of <paramref name="value"/>).</summary>
    public static void SerializerInt(IBufferWriter<byte> w, int value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(w.GetSpan(2), unchecked((short)value));
        w.Advance(2);
    }

    public static void SerializerFloat(IBufferWriter<byte> w, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(w.GetSpan(4), value);
        w.Advance(4);
    }

    public static void SerializerBool(IBufferWriter<byte> w, bool value)
    {
        w.GetSpan(1)[0] = value ? (byte)1 : (byte)0;
        w.Advance(1);
    }

    /// <summary>The text's UTF-8 bytes behind their count as int16.</summary>
    public static void SerializerString(IBufferWriter<byte> w, string text)
    {
        int n = Encoding.UTF8.GetByteCount(text);
        SerializerInt(w, n);
        Encoding.UTF8.GetBytes(text, w.GetSpan(n));
        w.Advance(n);
    }
}

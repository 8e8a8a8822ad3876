/*
 * Builds an element tree from a value and, for the path form, stores its text. Each public call
 * makes a new UWriter, whose Append picks the form by the value's kind: text for plain values,
 * nested elements for collections and records, and a data child for engine values through
 * AppendEngine. Collections and records call Append again for what they hold, while mPath keeps
 * the objects being written so that a cycle raises. Depth is counted as the reader counts it, so
 * both sides reach the nesting limit at the same element.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Data;

namespace Vantor;

public static partial class UXMLSerializer
{
    /// <summary>
    /// Writes <paramref name="value"/> as the element <paramref name="name"/> under a new "root" and stores
    /// it, tab-indented, at the full path <paramref name="path"/>. Errors reach the caller; nothing is
    /// stored then.
    /// </summary>
    public static bool SerializeToXML(object? value, string? name, string? path)
    {
        // The whole tree is built in memory before SaveText runs, which is why an error on the way
        // leaves no file behind. The extra root level is the one the reader steps over.
        var root = new UXmlElement("root");
        if (!SerializeToXML(value, name, root))
            return false;
        // SaveText re-indents the text form and makes the folder.
        UXMLParser.SaveText(path, root.ToString());
        return true;
    }

    /// <summary>Appends the value element <paramref name="name"/> for <paramref name="value"/> to <paramref name="root"/>.</summary>
    public static bool SerializeToXML(object? value, string? name, UXmlElement? root)
    {
        // A new writer for each call starts with an empty mPath. Objects are not taken out of
        // mPath when a write raises, so a writer that has raised must not be used again.
        new UWriter().Append(value, name ?? "", root ?? throw new ArgumentException("no element to write " + name + " under", nameof(root)), 0);
        return true;
    }

    /// <summary>The same for vectors, quaternion, matrix, colours, key frame and curve; other values go to the general form.</summary>
    public static bool SerializeEngineNodeToXML(object? value, string? name, UXmlElement? root)
    {
        new UWriter().AppendEngine(value, name ?? "", root ?? throw new ArgumentException("no element to write " + name + " under", nameof(root)), 0);
        return true;
    }

    sealed class UWriter
    {
        // Records and collections on the way down from the top value: meeting one again is a cycle.
        readonly HashSet<object> mPath = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Null raises here, so AppendRecord tests its members first and leaves null ones out.
        /// Collections make no such test: a null item or map value ends the whole write.
        /// </summary>
        public void Append(object? value, string name, UXmlElement root, int depth)
        {
            if (value == null)
                throw new ArgumentException("no value to write as " + name, nameof(value));
            CheckDepth(depth, name);
            var kind = UCore.ConvToVariableType(value);
            switch (kind)
            {
                case <= EVariableType.eVT_Double:
                case EVariableType.eVT_Enum:
                {
                    // The element's constructor checks the text and unescapes it, so a string
                    // holding an angle bracket raises here, and one holding an escaped bracket is
                    // stored with the plain character.
                    var e = new UXmlElement(name, TextOf(value, kind));
                    // The names are indexed by the kind's number, so the attribute holds the enum
                    // member's own name, such as eVT_Float. Records store their class name
                    // instead.
                    e.AddAttribute(kTypeAttr, kKindNames[(int)kind]);
                    root.AddChild(e);
                    return;
                }
                case EVariableType.eVT_List:
                case EVariableType.eVT_Array:
                case EVariableType.eVT_Dictionary:
                    AppendCollection(value, kind, name, root, depth);
                    return;
                case EVariableType.eVT_Custom:
                    AppendRecord(value, name, root, depth);
                    return;
                default:
                    AppendEngine(value, name, root, depth);
                    return;
            }
        }

        /// <summary>
        /// Compares by reference, so two equal but separate objects are no cycle. An object held
        /// twice side by side is fine too: it has left mPath before the second visit, is written
        /// twice and reads back as two objects.
        /// </summary>
        void Enter(object value, string name)
        {
            if (!mPath.Add(value))
                throw new InvalidOperationException("cyclic reference: " + name + " holds an object that contains it");
        }

        void AppendCollection(object value, EVariableType kind, string name, UXmlElement root, int depth)
        {
            Enter(value, name);
            var e = new UXmlElement(name);
            e.AddAttribute(kTypeAttr, kKindNames[(int)kind]);
            // Arrays also implement IList, so the Array case has to come first to be reached. The
            // tags "element" and "item" serve the file's form; the reader goes by position.
            switch (value)
            {
                case Array array:
                    for (int i = 0; i < array.GetLength(0); i++)
                        Append(array.GetValue(i), "element", e, depth + 1);
                    break;
                case IDictionary map:
                    foreach (DictionaryEntry entry in map)
                    {
                        var item = new UXmlElement("item");
                        // Two levels down, as the item element lies between the map and its key,
                        // just as ReadMap counts.
                        Append(entry.Key, "key", item, depth + 2);
                        Append(entry.Value, "value", item, depth + 2);
                        e.AddChild(item);
                    }
                    break;
                case IList list:
                    for (int i = 0; i < list.Count; i++)
                        Append(list[i], "element", e, depth + 1);
                    break;
            }
            mPath.Remove(value);
            // The element is attached once it is complete, so an error in an item leaves the
            // caller's element without a half-written child.
            root.AddChild(e);
        }

        void AppendRecord(object value, string name, UXmlElement root, int depth)
        {
            var type = value.GetType();
            Enter(value, name);
            var e = new UXmlElement(name);
            // The full class name takes the place of a kind name; ReadValue hands it to UTypeCache
            // to find the class again.
            e.AddAttribute(kTypeAttr, type.FullName ?? type.Name);
            var members = MembersOf(type);
            // Fields come before properties, each with the class's own ahead of inherited ones.
            // Members marked with UIgnoreSerializeAttribute are not in these lists.
            foreach (var f in members.mWriteFields)
            {
                var v = f.GetValue(f.IsStatic ? null : value);
                if (v != null)
                    Append(v, f.Name, e, depth + 1);
            }
            foreach (var p in members.mWriteProperties)
            {
                var getter = p.GetGetMethod();
                // An indexer or a property without a public getter stops the whole write, so a
                // class that has one must mark it with UIgnoreSerializeAttribute.
                if (getter == null || p.GetIndexParameters().Length > 0)
                    throw new InvalidOperationException("property " + p.Name + " of " + type.FullName + " cannot be read");
                // Exceptions from the getter reach the caller unwrapped, and unlike in ReadRecord
                // no member's error is caught here.
                var v = p.GetValue(getter.IsStatic ? null : value, BindingFlags.DoNotWrapExceptions, null, null, null);
                if (v != null)
                    Append(v, p.Name, e, depth + 1);
            }
            mPath.Remove(value);
            root.AddChild(e);
        }

        public void AppendEngine(object? value, string name, UXmlElement root, int depth)
        {
            if (value == null)
                throw new ArgumentException("no value to write as " + name, nameof(value));
            var kind = UCore.ConvToVariableType(value);
            // Append sends engine kinds here and this sends the others back, so each may be called
            // first with any of these values. Append checks the depth itself, hence the check
            // below comes after this branch.
            if (kind < EVariableType.eVT_Vec2 || kind > EVariableType.eVT_KeyFrame)
            {
                Append(value, name, root, depth);
                return;
            }
            CheckDepth(depth, name);
            var e = new UXmlElement(name);
            e.AddAttribute(kTypeAttr, kKindNames[(int)kind]);
            var data = new UXmlElement("data");
            switch (value)
            {
                case Vector2 v:
                    data.AddAttribute("x", FloatText(v.X));
                    data.AddAttribute("y", FloatText(v.Y));
                    break;
                case Vector3 v:
                    data.AddAttribute("x", FloatText(v.X));
                    data.AddAttribute("y", FloatText(v.Y));
                    data.AddAttribute("z", FloatText(v.Z));
                    break;
                case Vector4 v:
                    AddXyzw(data, v.X, v.Y, v.Z, v.W);
                    break;
                case Quaternion q:
                    AddXyzw(data, q.X, q.Y, q.Z, q.W);
                    break;
                case Matrix4x4 m:
                    // Uses the same names and indices as ReadEngine: i = 6 writes m[1, 2] as m12.
                    // A change to one side needs the same change to the other.
                    for (int i = 0; i < 16; i++)
                        data.AddAttribute(kMatrixNames[i], FloatText(m[i / 4, i % 4]));
                    break;
                case Color c:
                    data.AddAttribute("r", FloatText(c.R));
                    data.AddAttribute("g", FloatText(c.G));
                    data.AddAttribute("b", FloatText(c.B));
                    data.AddAttribute("a", FloatText(c.A));
                    break;
                case Color32 c:
                    data.AddAttribute("r", c.R.ToString());
                    data.AddAttribute("g", c.G.ToString());
                    data.AddAttribute("b", c.B.ToString());
                    data.AddAttribute("a", c.A.ToString());
                    break;
                case Keyframe k:
                    data.AddAttribute("inTangent", FloatText(k.InTangent));
                    data.AddAttribute("outTangent", FloatText(k.OutTangent));
                    data.AddAttribute("tangentMode", k.TangentMode.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    data.AddAttribute("time", FloatText(k.Time));
                    data.AddAttribute("value", FloatText(k.Value));
                    break;
                case AnimationCurve curve:
                {
                    // The wrap modes are enumerations, so they go through Append as full value
                    // elements with their own type attribute, two levels below the curve: data,
                    // then the mode.
                    Append(curve.PreWrapMode, "preWrapMode", data, depth + 2);
                    Append(curve.PostWrapMode, "postWrapMode", data, depth + 2);
                    var keys = new UXmlElement("keys");
                    for (int i = 0; i < curve.Length; i++)
                        AppendEngine(curve[i], "key", keys, depth + 3);
                    // Added even when the curve has no keys, because ReadCurve raises if the keys
                    // element is missing.
                    data.AddChild(keys);
                    break;
                }
            }
            e.AddChild(data);
            root.AddChild(e);
        }

        /// <summary>
        /// Shared by Vector4 and Quaternion, whose data look alike; the type attribute tells the
        /// reader which to build.
        /// </summary>
        static void AddXyzw(UXmlElement data, float x, float y, float z, float w)
        {
            data.AddAttribute("x", FloatText(x));
            data.AddAttribute("y", FloatText(y));
            data.AddAttribute("z", FloatText(z));
            data.AddAttribute("w", FloatText(w));
        }
    }
}

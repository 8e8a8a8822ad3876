/*
 * Turns XML elements back into objects, choosing the reader for each element by its type
 * attribute. ReadValue checks the nesting depth, hands records, lists, maps and arrays to their
 * own readers, which call it again for their children, and leaves the rest to ReadPlain, which
 * passes engine kinds on to ReadEngine. The type to build comes from the caller or from the member
 * being filled, as collection and enumeration elements do not name theirs. The depth handed down
 * counts element levels from 0 at the top value, so deep input ends in an error.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Vantor.Engine.Animation;
using Vantor.Engine.Core;
using Vantor.Data;

namespace Vantor;

public static partial class UXMLSerializer
{
    /// <summary>
    /// The value of the first child of the top-level element of the file at the full path
    /// <paramref name="path"/>; null when the file is missing, does not parse or has no child there.
    /// </summary>
    public static object? SerializeFromXML(string? path, Type? objType)
    {
        // The top-level element is not itself a value: the writer puts the value under a root
        // element, so its first child is read and later children are ignored.
        var tree = UXMLParser.LoadOutter(path);
        return tree?.Children is { Count: > 0 } children ? ReadValue(objType, children[0], 0) : null;
    }

    public static T? SerializeFromXML<T>(string path) => As<T>(SerializeFromXML(path, typeof(T)), path);

    /// <summary>
    /// The value of the element <paramref name="root"/>, <paramref name="objType"/> being the type the
    /// caller expects (needed only for enumerations and collections). A record whose class is not
    /// registered reads as null; malformed values raise.
    /// </summary>
    public static object? SerializeFromXML(UXmlElement? root, Type? objType) => ReadValue(objType, root, 0);

    /// <summary>The value of <paramref name="root"/> as a <typeparamref name="T"/>; no value for a value type raises.</summary>
    public static T? SerializeFromXML<T>(UXmlElement? root) => As<T>(SerializeFromXML(root, typeof(T)), root?.Tag);

    /// <summary>A plain value (number, text, enumeration, engine value or record); collections give null.</summary>
    public static object? SerializeCommonObjectFromXML(Type? objType, UXmlElement? root)
        => root == null ? null : ReadPlain(objType, root, UCore.ToVariableType(root.Attribute(kTypeAttr)), 0);

    /// <summary>An engine value (vectors, quaternion, matrix, colours, key frame, curve); other plain values as above.</summary>
    public static object? SerializeEngineObjectFromXML(Type? objType, UXmlElement? root)
        => root == null ? null : ReadEngine(objType, root, UCore.ToVariableType(root.Attribute(kTypeAttr)), 0);

    /// <summary>
    /// The value's type follows from the element, not from T, and unboxing does not convert: a
    /// boxed int asked for as long raises InvalidCastException, while int? accepts it.
    /// </summary>
    static T? As<T>(object? value, string? tag)
    {
        if (value == null)
        {
            // Null fits classes and Nullable types, so T = int raises here and T = int? returns
            // null.
            if (typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) == null)
                throw new InvalidOperationException("no " + typeof(T).Name + " value in element " + (tag ?? "(none)"));
            return default;
        }
        return (T)value;
    }

    static object? ReadValue(Type? declared, UXmlElement? e, int depth)
    {
        if (e == null)
            return null;
        CheckDepth(depth, e.Tag);
        // An element with no attributes at all raises, while one that has some but no type reads
        // as null. Inside a record the first case is logged and the second passes silently.
        if (e.AttributeCount == 0)
            throw new FormatException("element " + e.Tag + " has no attributes");
        string? typeName = e.Attribute(kTypeAttr);
        if (typeName == null)
            return null;
        var kind = UCore.ToVariableType(typeName);
        switch (kind)
        {
            case EVariableType.eVT_Custom:
            {
                var type = UTypeCache.GetType(typeName);
                return type == null ? null : ReadRecord(type, e, depth);
            }
            case EVariableType.eVT_List:
                // The element does not say which collection class to create, so without an
                // expected type the result is null.
                return declared == null ? null : ReadList(declared, e, depth);
            case EVariableType.eVT_Dictionary:
                return declared == null ? null : ReadMap(declared, e, depth);
            case EVariableType.eVT_Array:
                return declared == null ? null : ReadArray(declared, e, depth);
            default:
                return ReadPlain(declared, e, kind, depth);
        }
    }

    static object? ReadPlain(Type? declared, UXmlElement e, EVariableType kind, int depth)
    {
        switch (kind)
        {
            case EVariableType.eVT_String:
                // Missing and empty text both give null, so a record member keeps what its
                // constructor set; a number without text raises instead.
                return string.IsNullOrEmpty(e.Text) ? null : e.Text;
            case <= EVariableType.eVT_Double:
                return ParseNumber(kind, e.Text ?? throw new FormatException("element " + e.Tag + " has no value"));
            case EVariableType.eVT_Enum:
            {
                // A member declared as a nullable enumeration is unwrapped first, as Enum.Parse
                // accepts the bare enumeration type only.
                var enumType = declared == null ? null : Nullable.GetUnderlyingType(declared) ?? declared;
                if (enumType == null || !enumType.IsEnum)
                    throw new InvalidOperationException("element " + e.Tag + " holds an enumeration but " + (declared?.FullName ?? "no type") + " is expected");
                // Names must match in case. Enum.Parse also takes digits and comma-separated
                // names, which is what EnumText falls back to for a value that has no single name.
                return Enum.Parse(enumType, e.Text ?? throw new FormatException("element " + e.Tag + " has no value"), false);
            }
            // ReadValue deals with collections before calling here, so these cases serve the
            // public methods that start at ReadPlain or ReadEngine.
            case EVariableType.eVT_List:
            case EVariableType.eVT_Array:
            case EVariableType.eVT_Dictionary:
                return null;
            case EVariableType.eVT_Custom:
                // The class comes from the type attribute, so no expected type is passed. The
                // depth stays the same because it is still the same element.
                return ReadValue(null, e, depth);
            default:
                return ReadEngine(declared, e, kind, depth);
        }
    }

    /// <summary>
    /// The invariant culture keeps "1.5" readable on a machine that writes decimals with a comma,
    /// and the float style admits exponents such as "1E-05". Text out of range raises: "300" as a
    /// byte gives an OverflowException.
    /// </summary>
    static object ParseNumber(EVariableType kind, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        const NumberStyles kInt = NumberStyles.Integer;
        const NumberStyles kFloat = NumberStyles.Float;
        return kind switch
        {
            EVariableType.eVT_Byte => byte.Parse(text, kInt, inv),
            EVariableType.eVT_SByte => sbyte.Parse(text, kInt, inv),
            EVariableType.eVT_Int16 => short.Parse(text, kInt, inv),
            EVariableType.eVT_Int32 => int.Parse(text, kInt, inv),
            EVariableType.eVT_Int64 => long.Parse(text, kInt, inv),
            EVariableType.eVT_UInt16 => ushort.Parse(text, kInt, inv),
            EVariableType.eVT_UInt32 => uint.Parse(text, kInt, inv),
            EVariableType.eVT_UInt64 => ulong.Parse(text, kInt, inv),
            EVariableType.eVT_Boolean => bool.Parse(text),
            EVariableType.eVT_Float => float.Parse(text, kFloat, inv),
            EVariableType.eVT_Double => double.Parse(text, kFloat, inv),
            _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a number kind"),
        };
    }

    static object? ReadEngine(Type? declared, UXmlElement e, EVariableType kind, int depth)
    {
        // The test relies on the engine kinds lying together between eVT_Vec2 and eVT_KeyFrame. A
        // kind handled in the switch below must have its value in that range, or it is sent to
        // ReadPlain.
        if (kind < EVariableType.eVT_Vec2 || kind > EVariableType.eVT_KeyFrame)
            return ReadPlain(declared, e, kind, depth);
        // A missing data child gives null, but a data child that lacks a needed attribute raises
        // in Attr.
        var data = e.SearchForChildByTag("data");
        if (data == null)
            return null;
        switch (kind)
        {
            case EVariableType.eVT_Vec2:
                return new Vector2(Float(data, "x"), Float(data, "y"));
            case EVariableType.eVT_Vec3:
                return new Vector3(Float(data, "x"), Float(data, "y"), Float(data, "z"));
            case EVariableType.eVT_Vec4:
                return new Vector4(Float(data, "x"), Float(data, "y"), Float(data, "z"), Float(data, "w"));
            case EVariableType.eVT_Quaternion:
                return new Quaternion(Float(data, "x"), Float(data, "y"), Float(data, "z"), Float(data, "w"));
            case EVariableType.eVT_Matrix:
            {
                var m = new Matrix4x4();
                // Row is i / 4 and column i % 4, both from 0: i = 6 reads attribute m12 into m[1,
                // 2], which is the field M23 of Matrix4x4, as its field names count from 1.
                for (int i = 0; i < 16; i++)
                    m[i / 4, i % 4] = Float(data, kMatrixNames[i]);
                return m;
            }
            case EVariableType.eVT_Color:
                return new Color(Float(data, "r"), Float(data, "g"), Float(data, "b"), Float(data, "a"));
            case EVariableType.eVT_Color32:
                return new Color32(Byte(data, "r"), Byte(data, "g"), Byte(data, "b"), Byte(data, "a"));
            case EVariableType.eVT_KeyFrame:
                // Attributes are found by name, so their order in the element does not matter; the
                // names must match those AppendEngine writes.
                return new Keyframe(Float(data, "time"), Float(data, "value"), Float(data, "inTangent"), Float(data, "outTangent"))
                {
                    TangentMode = int.Parse(Attr(data, "tangentMode"), NumberStyles.Integer, CultureInfo.InvariantCulture),
                };
            default:
                // A curve is the one kind in the range without a case of its own, so a further
                // engine kind needs its case above this.
                return ReadCurve(data, depth);
        }
    }

    /// <summary>
    /// Depth is that of the curve element, not of data. Data lies one level below it, the wrap
    /// modes and keys two, and each key three, hence the + 2 and + 3; the writer counts alike.
    /// </summary>
    static AnimationCurve ReadCurve(UXmlElement data, int depth)
    {
        var curve = new AnimationCurve
        {
            PreWrapMode = WrapModeOf(data, "preWrapMode", depth),
            PostWrapMode = WrapModeOf(data, "postWrapMode", depth),
        };
        // The keys element is required even for a curve without keys; when it has no children the
        // curve stays empty.
        var keys = data.SearchForChildByTag("keys") ?? throw new FormatException("curve without keys");
        if (keys.Children != null)
        {
            foreach (var k in keys.Children)
                curve.AddKey(ReadValue(typeof(Keyframe), k, depth + 3) as Keyframe? ?? throw new FormatException("curve key " + k.Tag + " holds no key frame"));
        }
        return curve;
    }

    static WrapMode WrapModeOf(UXmlElement data, string tag, int depth)
    {
        var e = data.SearchForChildByTag(tag) ?? throw new FormatException("curve without " + tag);
        // The "as" test turns both null and a value of another type into null, so either one
        // raises the same error.
        return ReadValue(typeof(WrapMode), e, depth + 2) as WrapMode? ?? throw new FormatException("curve " + tag + " holds no wrap mode");
    }

    static string Attr(UXmlElement data, string name)
        => data.Attribute(name) ?? throw new FormatException("element data has no attribute " + name);

    static float Float(UXmlElement data, string name) => float.Parse(Attr(data, name), NumberStyles.Float, CultureInfo.InvariantCulture);

    static byte Byte(UXmlElement data, string name) => byte.Parse(Attr(data, name), NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts from the object its constructor makes and sets just the members that have an element
    /// with a value. The writer leaves out null members, so those keep their constructor's value.
    /// </summary>
    static object ReadRecord(Type type, UXmlElement e, int depth)
    {
        object obj;
        try
        {
            obj = Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException)
        {
            throw new InvalidOperationException("class " + type.FullName + " has no public parameterless constructor");
        }
        if (e.Children == null)
            return obj;
        var members = MembersOf(type);
        foreach (var c in e.Children)
        {
            // Tags are matched by exact name, fields before properties, and a tag matching neither
            // is skipped. The maps also hold members marked with UIgnoreSerializeAttribute, since
            // only the write lists leave those out.
            if (members.mFieldByName.TryGetValue(c.Tag, out var f))
            {
                // Each member has its own try, so a malformed value costs that member alone and
                // the rest of the record is still read. The depth error is let through, because
                // logging it would let reading go on past the limit.
                try
                {
                    var v = ReadValue(f.FieldType, c, depth + 1);
                    if (v != null)
                        f.SetValue(f.IsStatic ? null : obj, v);
                }
                catch (Exception ex) when (ex is not UXmlDepthException)
                {
                    ULogger.Info("occur error while parser field, message = {0}", ex.Message);
                }
            }
            else if (members.mPropertyByName.TryGetValue(c.Tag, out var p))
            {
                try
                {
                    var v = ReadValue(p.PropertyType, c, depth + 1);
                    if (v == null)
                        continue;
                    // Private setters stay private: a file may only set what the class offers publicly.
                    var setter = p.GetSetMethod() ?? throw new InvalidOperationException("property " + p.Name + " has no public setter");
                    // DoNotWrapExceptions lets an exception from the setter arrive as itself, so
                    // the log shows its message and not that of a TargetInvocationException.
                    p.SetValue(setter.IsStatic ? null : obj, v, BindingFlags.DoNotWrapExceptions, null, null, null);
                }
                catch (Exception ex) when (ex is not UXmlDepthException)
                {
                    ULogger.Info("occur error while parser property, message = {0}", ex.Message);
                }
            }
        }
        return obj;
    }

    /// <summary>
    /// An item that reads as null is still added, so later items keep their index; a list of a
    /// value type, such as List of int, refuses the null and raises.
    /// </summary>
    static object ReadList(Type declared, UXmlElement e, int depth)
    {
        var list = Create(declared) as IList ?? throw new InvalidOperationException(declared.FullName + " is not a list");
        var itemType = ItemTypeOf(declared);
        if (e.Children != null)
        {
            // Items read as full value elements, so lists of lists come back too.
            foreach (var c in e.Children)
                list.Add(ReadValue(itemType, c, depth + 1));
        }
        return list;
    }

    static object? ReadMap(Type declared, UXmlElement e, int depth)
    {
        // Key and value types are taken from the declared type's own arguments, so a non-generic
        // class derived from Dictionary gives null here.
        var args = declared.IsGenericType ? declared.GetGenericArguments() : Type.EmptyTypes;
        if (args.Length != 2)
            return null;
        var map = Create(declared) as IDictionary ?? throw new InvalidOperationException(declared.FullName + " is not a map");
        if (e.Children != null)
        {
            foreach (var item in e.Children)
            {
                // Key and value go by position, not by tag. An item without exactly two children
                // is skipped, whereas a key that reads as null raises and ends the whole map.
                if (item.Children is not { Count: 2 } pair)
                    continue;
                // The item element takes a level of its own: for a map at depth 3 the item is at 4
                // and the key and value at 5.
                var key = ReadValue(args[0], pair[0], depth + 2)
                    ?? throw new FormatException("map item of " + e.Tag + " has no key");
                // Add raises on a key that is already present, so a repeated key is an error and
                // does not overwrite the earlier value.
                map.Add(key, ReadValue(args[1], pair[1], depth + 2));
            }
        }
        return map;
    }

    static Array? ReadArray(Type declared, UXmlElement e, int depth)
    {
        // An element without children gives null, not an array of length 0, so a record member
        // then keeps its constructor's array.
        if (e.Children is not { Count: > 0 } children)
            return null;
        var itemType = declared.GetElementType() ?? throw new InvalidOperationException(declared.FullName + " is not an array");
        var array = Array.CreateInstance(itemType, children.Count);
        // SetValue stores null as the default of a value type, so an int item that reads as null
        // becomes 0.
        for (int i = 0; i < children.Count; i++)
            array.SetValue(ReadValue(itemType, children[i], depth + 1), i);
        return array;
    }

    /// <summary>
    /// Interfaces and abstract classes raise MissingMethodException too, so a member declared as
    /// IList ends in this error.
    /// </summary>
    static object Create(Type type)
    {
        try
        {
            return Activator.CreateInstance(type)!;
        }
        catch (MissingMethodException)
        {
            throw new InvalidOperationException(type.FullName + " has no public parameterless constructor");
        }
    }

    /// <summary>
    /// Looks through the interfaces, so a class derived from List of int still gives int. A
    /// non-generic list such as ArrayList gives null: its numbers and records can be read, but
    /// enumeration items raise and nested collections become null.
    /// </summary>
    static Type? ItemTypeOf(Type listType)
    {
        foreach (var i in listType.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>))
                return i.GetGenericArguments()[0];
        }
        return null;
    }
}

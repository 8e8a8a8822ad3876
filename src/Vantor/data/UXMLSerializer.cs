using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Vantor.Data;

namespace Vantor;

/// <summary>
/// Writes any value as a self-describing XML element (its <c>type</c> attribute says how to read it back)
/// and reads such elements back. Records are classes found through <see cref="UTypeCache"/>.
/// </summary>
public static partial class UXMLSerializer
{
    // Records and collections nest one level per element; a crafted file or a deep object graph must
    // end in an error, not in a stack overflow.
    internal const int kMaxDepth = 256;

    const string kTypeAttr = "type";
    const BindingFlags kMemberFlags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    static readonly string[] kKindNames = Enumerable.Range(0, (int)EVariableType.eVT_Custom + 1)
        .Select(i => ((EVariableType)i).ToString()).ToArray();

    static readonly string[] kMatrixNames = Enumerable.Range(0, 16).Select(i => "m" + (i / 4) + (i % 4)).ToArray();

    static readonly ConcurrentDictionary<Type, UMemberSet> mMembers = new();
    static readonly ConcurrentDictionary<Type, Dictionary<object, string>> mEnumNames = new();

    /// <summary>A class's public fields and properties, instance and static, the class's own before inherited ones.</summary>
    sealed class UMemberSet
    {
        public readonly FieldInfo[] mWriteFields;
        public readonly PropertyInfo[] mWriteProperties;
        public readonly Dictionary<string, FieldInfo> mFieldByName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, PropertyInfo> mPropertyByName = new(StringComparer.Ordinal);

        public UMemberSet(Type type)
        {
            var fields = new List<FieldInfo>();
            var properties = new List<PropertyInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                // Metadata order is declaration order.
                foreach (var f in t.GetFields(kMemberFlags).OrderBy(f => f.MetadataToken))
                {
                    if (mFieldByName.TryAdd(f.Name, f) && !f.IsDefined(typeof(UIgnoreSerializeAttribute), true))
                        fields.Add(f);
                }
                foreach (var p in t.GetProperties(kMemberFlags).OrderBy(p => p.MetadataToken))
                {
                    // An override or a hiding property is listed once, at its most derived place.
                    if (mPropertyByName.TryAdd(p.Name, p) && !p.IsDefined(typeof(UIgnoreSerializeAttribute), true))
                        properties.Add(p);
                }
            }
            mWriteFields = fields.ToArray();
            mWriteProperties = properties.ToArray();
        }
    }

    static UMemberSet MembersOf(Type type) => mMembers.GetOrAdd(type, static t => new UMemberSet(t));

    static string FloatText(float v) => v.ToString(CultureInfo.InvariantCulture);

    // Several names may share one value (WrapMode.Once and Clamp): the first declared one is written.
    static string EnumText(object value)
    {
        var names = mEnumNames.GetOrAdd(value.GetType(), static t =>
        {
            var map = new Dictionary<object, string>();
            foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static).OrderBy(f => f.MetadataToken))
                map.TryAdd(f.GetValue(null)!, f.Name);
            return map;
        });
        return names.TryGetValue(value, out var name) ? name : value.ToString()!;
    }

    static string TextOf(object value, EVariableType kind) => kind switch
    {
        EVariableType.eVT_Enum => EnumText(value),
        EVariableType.eVT_Float => ((float)value).ToString(CultureInfo.InvariantCulture),
        EVariableType.eVT_Double => ((double)value).ToString(CultureInfo.InvariantCulture),
        EVariableType.eVT_String => (string)value,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture)!,
    };

    static void CheckDepth(int depth, string tag)
    {
        if (depth > kMaxDepth)
            throw new UXmlDepthException("values nest deeper than " + kMaxDepth + " levels at " + tag);
    }

    /// <summary>Raised past the nesting limit; never contained as one member's error.</summary>
    sealed class UXmlDepthException(string message) : FormatException(message);
}

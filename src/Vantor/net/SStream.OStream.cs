namespace zuq.util;

public static partial class SStream
{
    /// <summary>Collects fields in the order written; <see cref="ToString"/> gives the packet text.</summary>
    public sealed class OStream
    {
        public readonly List<string> vector = new();

        /// <summary>
        /// Fields are not escaped, so a text holding the separator or NUL, or being the null marker itself,
        /// would read back as other fields or as null: it is refused instead.
        /// </summary>
        public OStream PushString(string? s)
        {
            if (s == null)
                return Nil();
            if (s == NIL)
                throw new ArgumentException("a string field cannot be the null marker U+0002", nameof(s));
            if (s.AsSpan().IndexOfAny(kSeparator, '\0') >= 0)
                throw new ArgumentException("a string field cannot hold U+0001 or U+0000", nameof(s));
            return Add(s);
        }

        public OStream PushBool(bool b) => Add(b ? "1" : "0");

        public OStream PushSByte(sbyte b) => Add(b.ToString(kCulture));

        public OStream PushShort(short s) => Add(s.ToString(kCulture));

        public OStream PushInt(int i) => Add(i.ToString(kCulture));

        public OStream PushLong(long l) => Add(l.ToString(kCulture));

        /// <summary>At most 7 significant digits in the general format: 3, 0.25, 1E-05, 1E+07.</summary>
        public OStream PushFloat(float f) => Add(f.ToString("G7", kCulture));

        public OStream PushSizeT(int s) => PushInt(s);

        /// <summary>A nested record: <see cref="NIL"/> for null, otherwise the presence field "1" and its fields.</summary>
        public OStream Push(IStreamable? obj)
        {
            if (obj == null)
                return Nil();
            Add("1");
            obj.Encode(this);
            return this;
        }

        public OStream PushList<T>(IReadOnlyList<T?>? list) where T : IStreamable
        {
            if (list == null)
                return Nil();
            PushSizeT(list.Count);
            foreach (var item in list)
                Push(item);
            return this;
        }

        public OStream PushSByteList(IReadOnlyList<sbyte>? list) => PushEach(list, static (o, v) => o.PushSByte(v));

        public OStream PushIntList(IReadOnlyList<int>? list) => PushEach(list, static (o, v) => o.PushInt(v));

        public OStream PushFloatList(IReadOnlyList<float>? list) => PushEach(list, static (o, v) => o.PushFloat(v));

        public OStream PushStringList(IReadOnlyList<string?>? list) => PushEach(list, static (o, v) => o.PushString(v));

        public OStream PushIntIntDictionary(IReadOnlyDictionary<int, int>? map)
        {
            if (map == null)
                return Nil();
            PushInt(map.Count);
            foreach (var (key, value) in map)
                PushInt(key).PushInt(value);
            return this;
        }

        /// <summary>All fields joined with U+0001; the empty text for an empty stream.</summary>
        public override string ToString() => string.Join(kSeparator, vector);

        OStream Nil() => Add(NIL);

        OStream Add(string field)
        {
            vector.Add(field);
            return this;
        }

        OStream PushEach<T>(IReadOnlyList<T>? list, Action<OStream, T> push)
        {
            if (list == null)
                return Nil();
            PushInt(list.Count);
            foreach (var item in list)
                push(this, item);
            return this;
        }
    }
}

using System.Globalization;

namespace zuq.util;

public static partial class SStream
{
    /// <summary>Splits a received packet text at U+0001 and reads the fields back in order.</summary>
    public sealed class IStream
    {
        const NumberStyles kIntegerStyle = NumberStyles.Integer;
        const NumberStyles kFloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

        /// <summary>The fields; null when the source was null.</summary>
        public readonly string[]? vector;

        /// <summary>Index of the next field to read; it only grows.</summary>
        public int nextPos;

        public IStream(string? src)
        {
            vector = src?.Split(kSeparator);
        }

        int Count => vector?.Length ?? 0;

        /// <summary>Fields not read yet: the most elements a count in the text can stand for.</summary>
        int Remaining => Count - nextPos;

        public bool HasMoreData() => nextPos < Count;

        public string? PopString()
        {
            string field = Next();
            return field == NIL ? null : field;
        }

        /// <summary>"0" is false and any other text true; the null marker is no bool at all.</summary>
        public bool PopBool()
        {
            string field = Next();
            if (field == NIL)
                throw new InvalidCastException("a null field cannot be read as a bool");
            return field != "0";
        }

        public bool PopBoolean() => PopBool();

        public sbyte PopSByte() => PopNumber(static s => sbyte.Parse(s, kIntegerStyle, kCulture));

        public short PopShort() => PopNumber(static s => short.Parse(s, kIntegerStyle, kCulture));

        public int PopInt() => PopNumber(static s => int.Parse(s, kIntegerStyle, kCulture));

        public long PopLong() => PopNumber(static s => long.Parse(s, kIntegerStyle, kCulture));

        public float PopFloat() => PopNumber(static s => float.Parse(s, kFloatStyle, kCulture));

        public int PopSizeT() => PopInt();

        /// <summary>Consumes the next field when it is the null marker.</summary>
        public bool TestNextNull()
        {
            if (!HasMoreData())
                throw new EOFException();
            if (vector![nextPos] != NIL)
                return false;
            nextPos++;
            return true;
        }

        /// <summary>A nested record: null for the null marker, otherwise the presence field and its fields.</summary>
        public T? Pop<T>() where T : IStreamable, new()
        {
            if (TestNextNull())
                return default;
            nextPos++;
            var record = new T();
            record.Decode(this);
            return record;
        }

        public List<T?>? PopList<T>() where T : IStreamable, new() => PopEach(static i => i.Pop<T>());

        public List<sbyte>? PopSByteList() => PopEach(static i => i.PopSByte());

        public List<int>? PopIntList() => PopEach(static i => i.PopInt());

        public List<float>? PopFloatList() => PopEach(static i => i.PopFloat());

        public List<string?>? PopStringList() => PopEach(static i => i.PopString());

        /// <summary>A repeated key fails with the map's own duplicate-key error.</summary>
        public Dictionary<int, int>? PopIntIntDictionary()
        {
            if (TestNextNull())
                return null;
            int count = PopCount();
            var map = new Dictionary<int, int>(Math.Min(count, Remaining / 2));
            for (int n = 0; n < count; n++)
            {
                int key = PopInt();
                map.Add(key, PopInt());
            }
            return map;
        }

        string Next()
        {
            if (!HasMoreData())
                throw new EOFException();
            return vector![nextPos++];
        }

        /// <summary>Out-of-range numbers keep their overflow error; only text that is no number becomes a decode error.</summary>
        T PopNumber<T>(Func<string, T> parse) where T : struct
        {
            string field = Next();
            if (field == NIL)
                return default;
            try
            {
                return parse(field);
            }
            catch (FormatException)
            {
                throw new DecodeException();
            }
        }

        int PopCount()
        {
            int count = PopSizeT();
            if (count < 0)
                throw new DecodeException();
            return count;
        }

        // the capacity never trusts the count beyond the fields that are really there
        List<T>? PopEach<T>(Func<IStream, T> pop)
        {
            if (TestNextNull())
                return null;
            int count = PopCount();
            var list = new List<T>(Math.Min(count, Remaining));
            for (int n = 0; n < count; n++)
                list.Add(pop(this));
            return list;
        }
    }
}

using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vantor.Engine.Rendering;

/// <summary>Kinds of a declared shader property.</summary>
public enum ShaderPropertyKind
{
    Float,
    Color,
    Vector,
    Texture,
    Matrix,

    /// <summary>A cube map (six faces) sampled by direction: a GLSL samplerCube.</summary>
    Cubemap,
}

/// <summary>A property a shader declares, with the value a new material on it starts with.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyKind Kind, Vector4 Default);

/// <summary>How a pass blends what it draws over what is there.</summary>
public enum PassBlend
{
    /// <summary>Opaque, unless the material's queue is 3000 or more (then alpha).</summary>
    Auto,
    Off,
    Alpha,
    Add,
    Multiply,
}

/// <summary>Fixed render state of one pass; null members follow the material (queue, "_Cull").</summary>
public sealed record PassState(PassBlend Blend = PassBlend.Auto, bool? DepthWrite = null, bool DepthTest = true, bool? Cull = null);

/// <summary>
/// One pass of a shader: a name, its tags, its render state and a GLSL 330 vertex and fragment stage. The
/// stages as written; <see cref="Stage"/> makes the text handed to the compiler for a set of keywords.
/// </summary>
public sealed class ShaderPass
{
    internal ShaderPass(string name, IReadOnlyDictionary<string, string> tags, PassState state, string vertex, string fragment, string common)
    {
        Name = name;
        Tags = tags;
        State = state;
        VertexSource = vertex;
        FragmentSource = fragment;
        Common = common;
    }

    public string Name { get; }

    /// <summary>The shader's tags with this pass's own over them.</summary>
    public IReadOnlyDictionary<string, string> Tags { get; }

    public PassState State { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>Text shared by both stages (the shader's common block, then the pass's).</summary>
    public string Common { get; }

    public string Tag(string key) => Tags.TryGetValue(key, out var v) ? v : "";

    /// <summary>
    /// The text of a stage as compiled: its "#version" line (330 when it has none), a "#define" per keyword,
    /// the common text, then the rest of the stage.
    /// </summary>
    public string Stage(bool vertex, IEnumerable<string> defines)
    {
        string src = vertex ? VertexSource : FragmentSource;
        var sb = new StringBuilder(src.Length + Common.Length + 64);
        int rest = 0;
        string trimmed = src.TrimStart();
        if (trimmed.StartsWith("#version", StringComparison.Ordinal))
        {
            int start = src.IndexOf("#version", StringComparison.Ordinal);
            int end = src.IndexOf('\n', start);
            end = end < 0 ? src.Length : end + 1;
            sb.Append(src, start, end - start);
            if (end == src.Length && !src.EndsWith('\n'))
                sb.Append('\n');
            rest = end;
        }
        else
            sb.Append("#version 330\n");
        foreach (string d in defines)
            sb.Append("#define ").Append(d).Append('\n');
        sb.Append(Common);
        sb.Append(src, rest, src.Length - rest);
        return sb.ToString();
    }
}

/// <summary>
/// Reads our shader source (docs/formats/shader.md): directive lines "#tags", "#property", "#keywords",
/// "#pass", "#state" and "#shader vertex|fragment|common" around GLSL 330 text. A source without "#pass" is
/// one unnamed pass; with passes, stages written before the first one serve every pass without its own.
/// Errors are collected, never thrown.
/// </summary>
public static class ShaderSource
{
    /// <summary>Most keywords one shader may declare (each enabled set is one compiled variant).</summary>
    public const int kMaxKeywords = 64;

    public sealed record Parsed(
        IReadOnlyList<ShaderPass> Passes,
        IReadOnlyDictionary<string, string> Tags,
        IReadOnlyList<ShaderProperty> Properties,
        IReadOnlyList<string> Keywords,
        string? Error);

    /// <summary>The reasons a source does not read: the first few in full, the rest counted, so a large broken source gives one short line.</summary>
    sealed class Errors
    {
        const int kKept = 16;
        readonly List<string> mKept = [];

        public int Count { get; private set; }

        public void Add(string error)
        {
            if (Count++ < kKept)
                mKept.Add(error);
        }

        public string? Text => Count == 0 ? null : string.Join("; ", mKept) + (Count > kKept ? "; and " + (Count - kKept) + " more" : "");
    }

    sealed class PassBuilder(string name, int line)
    {
        public string Name = name;
        public int Line = line;
        public Dictionary<string, string> Tags = new(StringComparer.Ordinal);
        public PassState State = new();
        public StringBuilder? Vertex, Fragment, Common;
    }

    /// <summary>
    /// The property declarations in the order they come, and each name's last one. Names are found through an
    /// open-addressing table of their hashes and slots, and names and declarations sit in blocks; table and
    /// blocks come from the shared array pool and go back once the records are made, so a long list neither
    /// reaches the large-object heap anew at every parse nor gives a collection objects to trace. A line reads
    /// its name's table entry and, only when the hashes agree, that name's slot and first place in the text;
    /// the rest goes to the ends of lists. Growing the table walks the slots in order, with their kept hashes.
    /// </summary>
    sealed class PropertyList(string text)
    {
        // the name's hash in the high half, its slot plus one (0 free) in the low; at most half full
        long[] mTable = Table(16);
        // each name (its place in the text and hash) with its last declaration and that one's place in the list
        readonly Blocks<(int At, int Length, int Hash, ShaderPropertyKind Kind, Vector4 Default, int Last)> mNames = new();
        readonly Blocks<int> mDeclared = new();

        /// <summary>A declaration whose name lies in the text.</summary>
        public void Declare(ReadOnlySpan<char> name, ShaderPropertyKind kind, Vector4 value)
        {
            int mask = mTable.Length - 1;
            int hash = string.GetHashCode(name);
            int at = hash & mask;
            for (long e; (e = mTable[at]) != 0; at = (at + 1) & mask)
            {
                if ((int)(e >> 32) != hash)
                    continue;
                int found = (int)e - 1;
                ref var known = ref mNames[found];
                if (known.Length == name.Length && text.AsSpan(known.At, known.Length).SequenceEqual(name))
                {
                    known.Kind = kind;
                    known.Default = value;
                    known.Last = mDeclared.Count;
                    mDeclared.Add(found);
                    return;
                }
            }
            int slot = mNames.Count;
            text.AsSpan().Overlaps(name, out int offset);
            mNames.Add((offset, name.Length, hash, kind, value, mDeclared.Count));
            mDeclared.Add(slot);
            mTable[at] = Entry(hash, slot);
            if (mNames.Count * 2 > mTable.Length)
                Grow();
        }

        static long Entry(int hash, int slot) => (long)hash << 32 | (uint)(slot + 1);

        void Grow()
        {
            ArrayPool<long>.Shared.Return(mTable);
            mTable = Table(mTable.Length * 2);
            int mask = mTable.Length - 1;
            for (int s = 0; s < mNames.Count; s++)
            {
                int hash = mNames[s].Hash, at = hash & mask;
                while (mTable[at] != 0)
                    at = (at + 1) & mask;
                mTable[at] = Entry(hash, s);
            }
        }

        // an empty table of a power of two from the pool (whose sizes are powers of two)
        static long[] Table(int size)
        {
            var t = ArrayPool<long>.Shared.Rent(size);
            Array.Clear(t);
            return t;
        }

        /// <summary>The last declaration of each name, in the order of those; each name's string is made here.</summary>
        public IReadOnlyList<ShaderProperty> Standing()
        {
            var standing = new ChunkedList<ShaderProperty>(mNames.Count);
            for (int i = 0; i < mDeclared.Count; i++)
            {
                ref var entry = ref mNames[mDeclared[i]];
                if (entry.Last == i)
                    standing.Add(new ShaderProperty(text.Substring(entry.At, entry.Length), entry.Kind, entry.Default));
            }
            return standing;
        }

        /// <summary>The table and lists back to the pool, once the records are made.</summary>
        public void Release()
        {
            ArrayPool<long>.Shared.Return(mTable);
            mTable = [];
            mNames.Release();
            mDeclared.Release();
        }
    }

    /// <summary>
    /// A list held in arrays of at most <c>kChunk</c> references, so a long one stays off the large-object heap,
    /// whose allocations would bring on full collections at every few parses.
    /// </summary>
    sealed class ChunkedList<T>(int capacity) : IReadOnlyList<T> where T : class
    {
        const int kShift = 13, kChunk = 1 << kShift;
        readonly T[][] mChunks = new T[(capacity + kChunk - 1) >> kShift][];

        public int Count { get; private set; }

        public T this[int index] => (uint)index < (uint)Count ? mChunks[index >> kShift][index & (kChunk - 1)]
            : throw new ArgumentOutOfRangeException(nameof(index));

        /// <summary>Adds one of the at most <c>capacity</c> items.</summary>
        public void Add(T item)
        {
            int c = Count >> kShift;
            mChunks[c] ??= new T[Math.Min(kChunk, mChunks.Length == c + 1 ? capacity - (c << kShift) : kChunk)];
            mChunks[c][Count & (kChunk - 1)] = item;
            Count++;
        }

        public IEnumerator<T> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
                yield return mChunks[i >> kShift][i & (kChunk - 1)];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>A growing list in pooled blocks of <c>kBlock</c>.</summary>
    sealed class Blocks<T> where T : unmanaged
    {
        const int kBlock = 1024;
        readonly List<T[]> mBlocks = [];

        public int Count { get; private set; }

        public ref T this[int i] => ref mBlocks[i / kBlock][i % kBlock];

        public void Add(T item)
        {
            if (Count % kBlock == 0)
                mBlocks.Add(ArrayPool<T>.Shared.Rent(kBlock));
            mBlocks[^1][Count % kBlock] = item;
            Count++;
        }

        /// <summary>The blocks back to the pool; the list is empty after.</summary>
        public void Release()
        {
            foreach (var b in mBlocks)
                ArrayPool<T>.Shared.Return(b);
            mBlocks.Clear();
            Count = 0;
        }
    }

    public static Parsed Parse(string source)
    {
        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        // a redeclared property moves to the end: the declarations are listed as they come and each name notes
        // its last, so a line costs one look-up and no record; the records of the last ones are made at the end
        string text = source ?? "";
        var props = new PropertyList(text);
        var keywords = new List<string>();
        var keywordSet = new HashSet<string>(StringComparer.Ordinal);
        var passes = new List<PassBuilder>();
        var errors = new Errors();
        var shared = new StringBuilder();
        PassBuilder? implicitPass = null;
        PassBuilder? pass = null;
        StringBuilder? stage = null;
        var sharedState = new PassState();
        int lineNo = 0;

        // lines are looked at in place: only directive lines are cut into words, and stage text is copied once
        for (int start = 0; start <= text.Length;)
        {
            int newline = text.IndexOf('\n', start);
            int end = newline < 0 ? text.Length : newline;
            var line = text.AsSpan(start, end - start);
            if (line.EndsWith('\r'))
                line = line[..^1];
            start = end + 1;
            lineNo++;
            var t = line.Trim();
            var directive = FirstWord(t);
            switch (directive)
            {
                case "#pass":
                {
                    var words = Words(t);
                    pass = new PassBuilder(words.Length > 1 ? string.Join(' ', words.Skip(1)) : "", lineNo) { State = sharedState };
                    passes.Add(pass);
                    stage = null;
                    break;
                }
                case "#tags":
                    for (var rest = t[directive.Length..]; NextWord(ref rest) is var w && !w.IsEmpty;)
                    {
                        int eq = w.IndexOf('=');
                        if (eq <= 0 || eq == w.Length - 1)
                        {
                            errors.Add($"line {lineNo}: tag \"{w}\" is not key=value");
                            continue;
                        }
                        (pass?.Tags ?? tags)[w[..eq].ToString()] = w[(eq + 1)..].Trim('"').ToString();
                    }
                    break;
                case "#state":
                    if (pass != null)
                        pass.State = ParseState(Words(t), pass.State, lineNo, errors);
                    else
                        sharedState = ParseState(Words(t), sharedState, lineNo, errors);
                    break;
                case "#property":
                    if (pass != null)
                        errors.Add($"line {lineNo}: properties are declared before the first pass");
                    else if (ParseProperty(t[directive.Length..], lineNo, errors, out var pName, out var pKind, out var pDefault))
                    {
                        // one look-up a line (a new name gets its slot and string), and the declaration goes
                        // onto the end of the list; the slot notes its last place there
                        props.Declare(pName, pKind, pDefault);
                    }
                    break;
                case "#keywords":
                {
                    // past the most a shader may declare it does not read anyway: the rest are not kept
                    var known = keywordSet.GetAlternateLookup<ReadOnlySpan<char>>();
                    var rest = t[directive.Length..];
                    for (var w = NextWord(ref rest); !w.IsEmpty && keywords.Count <= kMaxKeywords; w = NextWord(ref rest))
                    {
                        if (known.Contains(w))
                            continue;
                        string k = w.ToString();
                        keywordSet.Add(k);
                        keywords.Add(k);
                    }
                    break;
                }
                case "#shader":
                {
                    var words = Words(t);
                    string kind = words.Length > 1 ? words[1] : "";
                    switch (kind)
                    {
                        case "vertex":
                            stage = (pass ?? (implicitPass ??= new PassBuilder("", lineNo))).Vertex = new StringBuilder();
                            break;
                        case "fragment":
                            stage = (pass ?? (implicitPass ??= new PassBuilder("", lineNo))).Fragment = new StringBuilder();
                            break;
                        case "common":
                            stage = pass == null ? shared : (pass.Common ??= new StringBuilder());
                            break;
                        default:
                            errors.Add($"line {lineNo}: unknown stage \"{kind}\" (vertex, fragment or common)");
                            stage = null;
                            break;
                    }
                    break;
                }
                default:
                    if (stage != null)
                        stage.Append(line).Append('\n');
                    else if (t.Length > 0 && !t.StartsWith("//", StringComparison.Ordinal))
                        errors.Add($"line {lineNo}: text outside a stage");
                    break;
            }
            if (newline < 0)
                break;
        }

        if (keywords.Count > kMaxKeywords)
            errors.Add($"more than {kMaxKeywords} keywords declared");
        if (implicitPass != null && passes.Count > 0)
        {
            // stages before the first pass serve every pass that lacks its own
            foreach (var p in passes)
            {
                p.Vertex ??= implicitPass.Vertex;
                p.Fragment ??= implicitPass.Fragment;
            }
        }
        else if (implicitPass != null)
        {
            implicitPass.State = sharedState;
            passes.Add(implicitPass);
        }

        var built = new List<ShaderPass>();
        foreach (var p in passes)
        {
            if (p.Vertex == null || p.Fragment == null)
            {
                errors.Add($"pass {(p.Name.Length > 0 ? "\"" + p.Name + "\"" : "at line " + p.Line)} needs a vertex and a fragment stage");
                continue;
            }
            var merged = new Dictionary<string, string>(tags, StringComparer.Ordinal);
            foreach (var kv in p.Tags)
                merged[kv.Key] = kv.Value;
            built.Add(new ShaderPass(p.Name, merged, p.State, p.Vertex.ToString(), p.Fragment.ToString(),
                shared.ToString() + (p.Common?.ToString() ?? "")));
        }
        if (built.Count == 0 && errors.Count == 0)
            errors.Add("no pass with a vertex and a fragment stage");
        var standing = props.Standing();
        props.Release();
        return new Parsed(built, tags, standing, keywords, errors.Text);
    }

    /// <summary>The first word of a trimmed line, up to its first white space.</summary>
    static ReadOnlySpan<char> FirstWord(ReadOnlySpan<char> t)
    {
        int i = 0;
        while (i < t.Length && !char.IsWhiteSpace(t[i]))
            i++;
        return t[..i];
    }

    /// <summary>The next word of <paramref name="rest"/>, which moves past it; empty at the end.</summary>
    static ReadOnlySpan<char> NextWord(scoped ref ReadOnlySpan<char> rest)
    {
        int i = 0;
        while (i < rest.Length && char.IsWhiteSpace(rest[i]))
            i++;
        int j = i;
        while (j < rest.Length && !char.IsWhiteSpace(rest[j]))
            j++;
        var word = rest[i..j];
        rest = rest[j..];
        return word;
    }

    /// <summary>The words of a line, split at white space.</summary>
    static string[] Words(ReadOnlySpan<char> t)
    {
        var words = new List<string>();
        for (var w = NextWord(ref t); !w.IsEmpty; w = NextWord(ref t))
            words.Add(w.ToString());
        return [.. words];
    }

    static PassState ParseState(string[] words, PassState state, int line, Errors errors)
    {
        foreach (string w in words.Skip(1))
        {
            int eq = w.IndexOf('=');
            string k = eq > 0 ? w[..eq] : w, v = eq > 0 ? w[(eq + 1)..] : "";
            switch (k, v)
            {
                case ("blend", "off"): state = state with { Blend = PassBlend.Off }; break;
                case ("blend", "alpha"): state = state with { Blend = PassBlend.Alpha }; break;
                case ("blend", "add"): state = state with { Blend = PassBlend.Add }; break;
                case ("blend", "multiply"): state = state with { Blend = PassBlend.Multiply }; break;
                case ("zwrite", "on"): state = state with { DepthWrite = true }; break;
                case ("zwrite", "off"): state = state with { DepthWrite = false }; break;
                case ("ztest", "lequal"): state = state with { DepthTest = true }; break;
                case ("ztest", "always"): state = state with { DepthTest = false }; break;
                case ("cull", "back"): state = state with { Cull = true }; break;
                case ("cull", "off"): state = state with { Cull = false }; break;
                default:
                    errors.Add($"line {line}: unknown state \"{w}\"");
                    break;
            }
        }
        return state;
    }

    /// <summary>A "#property" line, read in place (a source may declare thousands): its words after the directive.</summary>
    static bool ParseProperty(ReadOnlySpan<char> rest, int line, Errors errors, out ReadOnlySpan<char> name, out ShaderPropertyKind kindOut, out Vector4 d)
    {
        name = NextWord(ref rest);
        kindOut = default;
        d = default;
        var kindWord = NextWord(ref rest);
        if (kindWord.IsEmpty)
        {
            errors.Add($"line {line}: #property needs a name and a kind");
            return false;
        }
        ShaderPropertyKind? kind = kindWord switch
        {
            "float" => ShaderPropertyKind.Float,
            "color" => ShaderPropertyKind.Color,
            "vector" => ShaderPropertyKind.Vector,
            "texture" => ShaderPropertyKind.Texture,
            "cubemap" => ShaderPropertyKind.Cubemap,
            "matrix" => ShaderPropertyKind.Matrix,
            _ => null,
        };
        if (kind == null)
        {
            errors.Add($"line {line}: property kind \"{kindWord}\" (float, color, vector, texture or matrix)");
            return false;
        }
        Span<float> values = stackalloc float[4];
        values.Clear();
        int n = 0;
        for (var w = NextWord(ref rest); !w.IsEmpty && n < 4; w = NextWord(ref rest))
        {
            if (!float.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out values[n++]))
            {
                errors.Add($"line {line}: default \"{w}\" is not a number");
                return false;
            }
        }
        d = kind switch
        {
            ShaderPropertyKind.Float => new Vector4(values[0], 0, 0, 0),
            // colours and textures start white, vectors at zero, unless given
            ShaderPropertyKind.Color or ShaderPropertyKind.Texture => n == 0 ? Vector4.One : new Vector4(values[0], values[1], values[2], n >= 4 ? values[3] : 1),
            _ => new Vector4(values[0], values[1], values[2], values[3]),
        };
        kindOut = kind.Value;
        return true;
    }
}

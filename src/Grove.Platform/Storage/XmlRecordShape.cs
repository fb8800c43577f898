using System.Reflection;

namespace Grove.Platform;

/// <summary>What a stored field holds, which decides how its element is written and read.</summary>
internal enum XmlFieldKind
{
    Int,
    Bool,
    Text,
    IntArray,
}

/// <summary>One public field of a record and the element it is stored as (named exactly as the field).</summary>
internal sealed record XmlField(FieldInfo Info, XmlFieldKind Kind)
{
    public string Name => Info.Name;
}

/// <summary>
/// How a record class is stored: its root element (named as the class) and its public instance fields,
/// the base class's first, each class's in declaration order. Fields may be int, bool, string or int[];
/// a class with any other field, with a read-only field or with a settable property is refused the first
/// time it is used, since storing it would silently drop or garble part of it. Built once per class.
/// </summary>
internal sealed class XmlRecordShape
{
    // Guarded by itself: the record is written on the store's thread and read on the main one.
    private static readonly Dictionary<Type, XmlRecordShape> Shapes = [];

    private readonly ConstructorInfo constructor;
    private readonly Dictionary<string, int> indexByName;
    private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> indexBySpan;

    private XmlRecordShape(Type type, ConstructorInfo constructor, XmlField[] fields)
    {
        Type = type;
        this.constructor = constructor;
        Fields = fields;
        indexByName = new Dictionary<string, int>(fields.Length, StringComparer.Ordinal);
        for (var i = 0; i < fields.Length; i++)
        {
            indexByName[fields[i].Name] = i;
        }

        indexBySpan = indexByName.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public Type Type { get; }

    /// <summary>The root element's name.</summary>
    public string Name => Type.Name;

    public XmlField[] Fields { get; }

    /// <summary>A rough size of the last text written, so the next one rarely grows its buffer.</summary>
    public int TextSizeHint { get; set; } = 512;

    /// <summary>The shape of <paramref name="type"/>; throws <see cref="NotSupportedException"/> for a class that cannot be stored.</summary>
    public static XmlRecordShape Of(Type type)
    {
        lock (Shapes)
        {
            if (!Shapes.TryGetValue(type, out var shape))
            {
                shape = Build(type);
                Shapes.Add(type, shape);
            }

            return shape;
        }
    }

    /// <summary>A record as its constructor makes it, every field at its default.</summary>
    public object New() => constructor.Invoke(null);

    /// <summary>The place of the field stored as <paramref name="name"/>, or -1 when no field is.</summary>
    public int IndexOf(string name) => indexByName.TryGetValue(name, out var i) ? i : -1;

    /// <inheritdoc cref="IndexOf(string)"/>
    public int IndexOf(ReadOnlySpan<char> name) => indexBySpan.TryGetValue(name, out var i) ? i : -1;

    private static XmlRecordShape Build(Type type)
    {
        if (!type.IsClass || type.IsAbstract || type.IsGenericType || type.IsArray || type == typeof(string))
        {
            throw Refused(type, "only plain, non-generic classes are stored");
        }

        var constructor = type.GetConstructor(Type.EmptyTypes) ?? throw Refused(type, "it has no public constructor without parameters");
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetSetMethod() != null && property.GetGetMethod() != null)
            {
                throw Refused(type, $"its property {property.Name} would not be stored; records store public fields only");
            }
        }

        var fields = new List<XmlField>();
        foreach (var level in BaseFirst(type))
        {
            var declared = level.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
            // Declaration order; no two fields share a token.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
            {
                if (field.IsInitOnly)
                {
                    throw Refused(type, $"its field {field.Name} is read-only and could not be read back");
                }

                fields.Add(new XmlField(field, KindOf(type, field)));
            }
        }

        return new XmlRecordShape(type, constructor, [.. fields]);
    }

    private static XmlFieldKind KindOf(Type type, FieldInfo field)
    {
        var t = field.FieldType;
        if (t == typeof(int))
        {
            return XmlFieldKind.Int;
        }

        if (t == typeof(bool))
        {
            return XmlFieldKind.Bool;
        }

        if (t == typeof(string))
        {
            return XmlFieldKind.Text;
        }

        if (t == typeof(int[]))
        {
            return XmlFieldKind.IntArray;
        }

        throw Refused(type, $"its field {field.Name} is of type {t.Name}; records store int, bool, string and int[] fields only");
    }

    private static List<Type> BaseFirst(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        return chain;
    }

    private static NotSupportedException Refused(Type type, string why) => new($"{type.Name} cannot be stored as XML: {why}.");
}

using System.Formats.Nrbf;
using System.Text;

namespace BistroBloom.Game.Core;

/// <summary>How a member's type is described in a class record.</summary>
internal enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>The primitive types this writer needs, with their codes.</summary>
internal enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Int32 = 8,
    Single = 11,
}

/// <summary>One member of a class record: its name, its binary type and what that type needs to be named.</summary>
internal readonly record struct NrbfMember(string Name, NrbfBinaryType Type, NrbfPrimitiveType Primitive = default,
    string? TypeName = null, string? Library = null)
{
    public static NrbfMember Boolean(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitiveType.Boolean);
    public static NrbfMember Int32(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitiveType.Int32);
    public static NrbfMember Single(string name) => new(name, NrbfBinaryType.Primitive, NrbfPrimitiveType.Single);
    public static NrbfMember String(string name) => new(name, NrbfBinaryType.String);
    public static NrbfMember StringArray(string name) => new(name, NrbfBinaryType.StringArray);
    public static NrbfMember SystemClass(string name, string typeName) => new(name, NrbfBinaryType.SystemClass, TypeName: typeName);
    public static NrbfMember Class(string name, string typeName, string library) =>
        new(name, NrbfBinaryType.Class, TypeName: typeName, Library: library);
}

/// <summary>
/// The shape of one class: its full type name, its library (none for the core library) and its members in order.
/// One instance per type, so that later objects of the type can point at the first one's metadata.
/// </summary>
internal sealed class NrbfClassLayout
{
    public NrbfClassLayout(string typeName, string? library, params NrbfMember[] members)
    {
        TypeName = typeName;
        Library = library;
        Members = members;
    }

    public string TypeName { get; }
    public string? Library { get; }
    public NrbfMember[] Members { get; }
}

/// <summary>What one object of the graph is written as.</summary>
internal abstract class NrbfShape { }

/// <summary>A class record with one value per member of <see cref="Layout"/>.</summary>
internal sealed class NrbfClassShape(NrbfClassLayout layout, object?[] values) : NrbfShape
{
    public NrbfClassLayout Layout { get; } = layout;
    public object?[] Values { get; } = values;
}

/// <summary>A one-dimensional string array.</summary>
internal sealed class NrbfStringArrayShape(IReadOnlyList<string?> items) : NrbfShape
{
    public IReadOnlyList<string?> Items { get; } = items;
}

/// <summary>A one-dimensional array of class instances of one type.</summary>
internal sealed class NrbfClassArrayShape(string elementTypeName, string library, IReadOnlyList<object?> items) : NrbfShape
{
    public string ElementTypeName { get; } = elementTypeName;
    public string Library { get; } = library;
    public IReadOnlyList<object?> Items { get; } = items;
}

/// <summary>
/// Writes an object graph as an MS-NRBF stream, laid out the way the classic binary formatter lays it out:
/// a header, each library before the first record that needs it, the root class record, then every referenced
/// object in the order it was first referenced. Strings are written inline; objects and arrays by reference, each
/// once. The second and later objects of a type refer to the first one's metadata.
/// </summary>
internal sealed class NrbfWriter
{
    private readonly MemoryStream _buffer = new();
    private readonly BinaryWriter _out;
    private readonly Func<object, NrbfShape> _describe;
    private readonly Dictionary<object, int> _objectIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _libraryIds = new(StringComparer.Ordinal);
    private readonly Dictionary<NrbfClassLayout, int> _metadataIds = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(object Value, int Id)> _pending = new();
    private int _lastId;

    private NrbfWriter(Func<object, NrbfShape> describe)
    {
        _describe = describe;
        _out = new BinaryWriter(_buffer, new UTF8Encoding(false));
    }

    /// <summary>The stream of <paramref name="root"/>; <paramref name="describe"/> gives the shape of every object met.</summary>
    public static byte[] Write(object root, Func<object, NrbfShape> describe)
    {
        var writer = new NrbfWriter(describe);
        int rootId = writer.IdFor(root);
        writer.WriteHeader(rootId);
        while (writer._pending.TryDequeue(out var next)) writer.WriteObject(next.Value, next.Id);
        writer._out.Write((byte)SerializationRecordType.MessageEnd);
        writer._out.Flush();
        return writer._buffer.ToArray();
    }

    private int IdFor(object value)
    {
        if (_objectIds.TryGetValue(value, out int id)) return id;
        id = ++_lastId;
        _objectIds.Add(value, id);
        _pending.Enqueue((value, id));
        return id;
    }

    private void WriteHeader(int rootId)
    {
        _out.Write((byte)SerializationRecordType.SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1); // header id: no header objects
        _out.Write(1);  // major version
        _out.Write(0);  // minor version
    }

    private void WriteObject(object value, int id)
    {
        switch (_describe(value))
        {
            case NrbfClassShape c: WriteClass(id, c.Layout, c.Values); break;
            case NrbfStringArrayShape s: WriteStringArray(id, s.Items); break;
            case NrbfClassArrayShape a: WriteClassArray(id, a); break;
            default: throw new InvalidOperationException($"no shape for {value.GetType()}");
        }
    }

    private int LibraryId(string library)
    {
        if (_libraryIds.TryGetValue(library, out int id)) return id;
        id = ++_lastId;
        _libraryIds.Add(library, id);
        _out.Write((byte)SerializationRecordType.BinaryLibrary);
        _out.Write(id);
        _out.Write(library);
        return id;
    }

    private void WriteClass(int id, NrbfClassLayout layout, object?[] values)
    {
        if (values.Length != layout.Members.Length)
            throw new InvalidOperationException($"{layout.TypeName}: {values.Length} values for {layout.Members.Length} members");

        if (_metadataIds.TryGetValue(layout, out int metadataId))
        {
            _out.Write((byte)SerializationRecordType.ClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
        }
        else
        {
            // Libraries must be declared before the record that names them.
            int libraryId = layout.Library is null ? 0 : LibraryId(layout.Library);
            var memberLibraryIds = new int[layout.Members.Length];
            for (int i = 0; i < layout.Members.Length; i++)
                if (layout.Members[i].Library is string lib) memberLibraryIds[i] = LibraryId(lib);

            _out.Write((byte)(layout.Library is null
                ? SerializationRecordType.SystemClassWithMembersAndTypes
                : SerializationRecordType.ClassWithMembersAndTypes));
            _out.Write(id);
            _out.Write(layout.TypeName);
            _out.Write(layout.Members.Length);
            foreach (var m in layout.Members) _out.Write(m.Name);
            foreach (var m in layout.Members) _out.Write((byte)m.Type);
            for (int i = 0; i < layout.Members.Length; i++)
            {
                var m = layout.Members[i];
                switch (m.Type)
                {
                    case NrbfBinaryType.Primitive or NrbfBinaryType.PrimitiveArray:
                        _out.Write((byte)m.Primitive);
                        break;
                    case NrbfBinaryType.SystemClass:
                        _out.Write(m.TypeName!);
                        break;
                    case NrbfBinaryType.Class:
                        _out.Write(m.TypeName!);
                        _out.Write(memberLibraryIds[i]);
                        break;
                }
            }
            if (layout.Library is not null) _out.Write(libraryId);
            _metadataIds.Add(layout, id);
        }

        for (int i = 0; i < layout.Members.Length; i++)
        {
            var m = layout.Members[i];
            switch (m.Type)
            {
                case NrbfBinaryType.Primitive: WritePrimitive(m.Primitive, values[i]!); break;
                case NrbfBinaryType.String: WriteString((string?)values[i]); break;
                default: WriteReference(values[i]); break;
            }
        }
    }

    private void WriteStringArray(int id, IReadOnlyList<string?> items)
    {
        _out.Write((byte)SerializationRecordType.ArraySingleString);
        _out.Write(id);
        _out.Write(items.Count);
        for (int i = 0; i < items.Count; i++) WriteString(items[i]);
    }

    private void WriteClassArray(int id, NrbfClassArrayShape array)
    {
        int libraryId = LibraryId(array.Library);
        _out.Write((byte)SerializationRecordType.BinaryArray);
        _out.Write(id);
        _out.Write((byte)0); // single-dimensional, zero-based
        _out.Write(1); // rank
        _out.Write(array.Items.Count);
        _out.Write((byte)NrbfBinaryType.Class);
        _out.Write(array.ElementTypeName);
        _out.Write(libraryId);
        for (int i = 0; i < array.Items.Count; i++) WriteReference(array.Items[i]);
    }

    private void WritePrimitive(NrbfPrimitiveType type, object value)
    {
        switch (type)
        {
            case NrbfPrimitiveType.Boolean: _out.Write((bool)value); break;
            case NrbfPrimitiveType.Int32: _out.Write((int)value); break;
            case NrbfPrimitiveType.Single: _out.Write((float)value); break;
            default: throw new InvalidOperationException($"primitive {type} is not written");
        }
    }

    private void WriteString(string? value)
    {
        if (value is null)
        {
            _out.Write((byte)SerializationRecordType.ObjectNull);
            return;
        }
        _out.Write((byte)SerializationRecordType.BinaryObjectString);
        _out.Write(++_lastId);
        _out.Write(value);
    }

    private void WriteReference(object? value)
    {
        if (value is null)
        {
            _out.Write((byte)SerializationRecordType.ObjectNull);
            return;
        }
        _out.Write((byte)SerializationRecordType.MemberReference);
        _out.Write(IdFor(value));
    }
}

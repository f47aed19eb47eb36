/*
 * Verifies NrbfWriter by decoding its output with the platform's NrbfDecoder, and in two tests by
 * comparing raw bytes. Decode runs a callback against a writer over a memory stream and returns
 * the root record. A callback has to keep the format's order: the header with the root's id, any
 * library, the records, then the message end. The writer's calls follow the member list by
 * position, so values must be written in the order in which the members were declared.
 */
using System.Formats.Nrbf;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Storage;

public class NrbfWriterTests
{
    /// <summary>
    /// The id under which the class records refer to their library. Objects in the same streams use
    /// other numbers.
    /// </summary>
    private const int Library = 2;

    private static SerializationRecord Decode(Action<NrbfWriter> write, out byte[] bytes)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the bytes are taken, so nothing is left unwritten in it.
        // leaveOpen keeps the stream usable for the decoder.
        using (var writer = new NrbfWriter(buffer, leaveOpen: true)) write(writer);
        bytes = buffer.ToArray();
        // Writing left the position at the end, where the decoder would find nothing.
        buffer.Position = 0;
        return NrbfDecoder.Decode(buffer);
    }

    private static SerializationRecord Decode(Action<NrbfWriter> write) => Decode(write, out _);

    [Fact]
    public void A_class_with_every_kind_of_member_decodes_with_its_names_types_and_values()
    {
        // This list fixes the layout: the ten values after WriteClass must match it in order and
        // type, because names are not repeated with the values.
        NrbfMember[] members =
        [
            NrbfMember.Primitive("flag", NrbfPrimitive.Boolean),
            NrbfMember.Primitive("count", NrbfPrimitive.Int32),
            NrbfMember.Primitive("big", NrbfPrimitive.Int64),
            NrbfMember.Primitive("ratio", NrbfPrimitive.Single),
            NrbfMember.Primitive("precise", NrbfPrimitive.Double),
            NrbfMember.Primitive("small", NrbfPrimitive.Byte),
            NrbfMember.String("title"),
            NrbfMember.String("nothing"),
            NrbfMember.Class("child", "Tests.Child", Library),
            NrbfMember.PrimitiveArray("scores", NrbfPrimitive.Int32),
        ];
        NrbfMember[] childMembers = [NrbfMember.String("label")];

        SerializationRecord root = Decode(w =>
        {
            // Names object 1 as the root, which is the record that Decode returns.
            w.WriteHeader(1);
            w.WriteLibrary(Library, "Tests.Library");
            w.WriteClass(1, "Tests.Parent", Library, members);
            w.WriteValue(true);
            w.WriteValue(-7);
            // 2 to the power of 40 does not fit in 32 bits, so a value cut to an int would be
            // noticed.
            w.WriteValue(1L << 40);
            w.WriteValue(2.5f);
            w.WriteValue(Math.PI);
            w.WriteValue((byte)200);
            // é takes two bytes in UTF-8, so the length prefix must be 6 although the text has 5
            // characters.
            w.WriteString(3, "héllo");
            w.WriteNull();
            // Points ahead to object 4, which is written only after the parent's last member. The
            // decoder resolves the reference once the whole stream is read.
            w.WriteReference(4);
            w.WritePrimitiveArray(5, [1, 2, 3]);
            w.WriteClass(4, "Tests.Child", Library, childMembers);
            w.WriteString(6, "inner");
            w.WriteMessageEnd();
        });

        ClassRecord parent = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal("Tests.Parent", parent.TypeName.FullName);
        Assert.Equal("Tests.Library", parent.TypeName.AssemblyName?.FullName);
        Assert.Equal(members.Select(m => m.name), parent.MemberNames);
        // IsType demands the exact type, so a number stored in another width fails even if its
        // value is equal.
        Assert.True(Assert.IsType<bool>(parent.GetRawValue("flag")));
        Assert.Equal(-7, Assert.IsType<int>(parent.GetRawValue("count")));
        Assert.Equal(1L << 40, Assert.IsType<long>(parent.GetRawValue("big")));
        Assert.Equal(2.5f, Assert.IsType<float>(parent.GetRawValue("ratio")));
        Assert.Equal(Math.PI, Assert.IsType<double>(parent.GetRawValue("precise")));
        Assert.Equal((byte)200, Assert.IsType<byte>(parent.GetRawValue("small")));
        Assert.Equal("héllo", parent.GetString("title"));
        Assert.Null(parent.GetString("nothing"));
        ClassRecord child = parent.GetClassRecord("child")!;
        Assert.Equal("Tests.Child", child.TypeName.FullName);
        Assert.Equal("inner", child.GetString("label"));
        Assert.Equal([1, 2, 3], Assert.IsAssignableFrom<SZArrayRecord<int>>(parent.GetArrayRecord("scores")).GetArray());
    }

    [Fact]
    public void Objects_of_a_class_written_once_reuse_its_member_list_inside_an_array_of_that_class()
    {
        NrbfMember[] members = [NrbfMember.Primitive("n", NrbfPrimitive.Int32), NrbfMember.PrimitiveArray("bits", NrbfPrimitive.Boolean)];

        SerializationRecord root = Decode(w =>
        {
            w.WriteHeader(1);
            w.WriteLibrary(Library, "Tests.Library");
            // Object 1 is an array of length 4, so exactly four items must follow: object 10,
            // object 12, a null and a reference back to object 10.
            w.WriteClassArray(1, 4, "Tests.Item", Library);
            w.WriteClass(10, "Tests.Item", Library, members);
            w.WriteValue(1);
            w.WritePrimitiveArray(11, [true, false]);
            // Object 12 takes its class name and member list from object 10, so only its values
            // follow. Object 10 must therefore come first.
            w.WriteClassWithId(12, 10);
            w.WriteValue(2);
            w.WritePrimitiveArray(13, [false]);
            w.WriteNull();
            w.WriteReference(10);
            w.WriteMessageEnd();
        });

        var array = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(root);
        Assert.Equal("Tests.Item[]", array.TypeName.FullName);
        SerializationRecord?[] items = array.GetArray();
        Assert.Equal(4, items.Length);
        var first = (ClassRecord)items[0]!;
        var second = (ClassRecord)items[1]!;
        Assert.Equal([1, 2], new[] { first.GetInt32("n"), second.GetInt32("n") });
        Assert.Equal("Tests.Item", second.TypeName.FullName);
        Assert.Equal([false], ((SZArrayRecord<bool>)second.GetArrayRecord("bits")!).GetArray());
        Assert.Null(items[2]);
        // The reference yields the same record instance, not an equal copy, so shared objects stay
        // shared.
        Assert.Same(first, items[3]);
    }

    /// <summary>
    /// Each row pairs a write call with the array it must give back. The id 1 has to match the root
    /// id in the test's header. The rows include the limits of int, infinity and an empty array.
    /// </summary>
    public static TheoryData<Action<NrbfWriter>, Array> PrimitiveArrays => new()
    {
        { w => w.WritePrimitiveArray(1, [true, false, true]), new[] { true, false, true } },
        { w => w.WritePrimitiveArray(1, [(byte)0, (byte)255]), new byte[] { 0, 255 } },
        { w => w.WritePrimitiveArray(1, [int.MinValue, 0, int.MaxValue]), new[] { int.MinValue, 0, int.MaxValue } },
        { w => w.WritePrimitiveArray(1, [0.1f, -3f, float.PositiveInfinity]), new[] { 0.1f, -3f, float.PositiveInfinity } },
        { w => w.WritePrimitiveArray(1, [1e-300, 2.0]), new[] { 1e-300, 2.0 } },
        { w => w.WritePrimitiveArray(1, ReadOnlySpan<int>.Empty), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(PrimitiveArrays))]
    public void Primitive_arrays_round_trip(Action<NrbfWriter> writeArray, Array expected)
    {
        SerializationRecord root = Decode(w =>
        {
            w.WriteHeader(1);
            writeArray(w);
            w.WriteMessageEnd();
        });

        var array = Assert.IsAssignableFrom<ArrayRecord>(root);
        // GetArray must be told the array type; taking it from the expected value lets one test
        // serve every element type.
        Assert.Equal(expected, array.GetArray(expected.GetType()));
    }

    [Fact]
    public void The_header_and_a_string_are_encoded_byte_for_byte()
    {
        Decode(w =>
        {
            w.WriteHeader(1);
            w.WriteString(1, "ab");
            w.WriteMessageEnd();
        }, out byte[] bytes);

        // The header takes 17 bytes: record type 0, then the root id 1, header id -1 and version
        // 1.0 as four little-endian 32-bit numbers. The string follows as type 6, id 1, length 2
        // and its two letters, and 11 ends the message.
        Assert.Equal(
            [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 2, (byte)'a', (byte)'b', 11],
            bytes);
    }

    [Fact]
    public void A_string_longer_than_127_bytes_has_a_two_byte_length_prefix()
    {
        string text = new('x', 200);

        SerializationRecord root = Decode(w =>
        {
            w.WriteHeader(1);
            w.WriteString(1, text);
            w.WriteMessageEnd();
        }, out byte[] bytes);

        Assert.Equal(text, ((PrimitiveTypeRecord<string>)root).Value);
        // The prefix starts at 22: 17 header bytes, 1 for the record type and 4 for the id. Each
        // prefix byte holds seven bits, lowest first: 200 leaves 0x48, plus 0x80 to say that more
        // follows, giving 0xC8, and then 200 >> 7 = 1.
        Assert.Equal([0xC8, 0x01], bytes[22..24]);
    }
}

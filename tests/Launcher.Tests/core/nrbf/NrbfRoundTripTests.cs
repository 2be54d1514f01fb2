/*
 * Checks NrbfWriter and NrbfReader against BinaryFormatter, which serves as the peer: what one
 * side writes, the other must read to the same graph. TestBinder supplies the helpers WriteOurs,
 * ReadOurs, WritePeer and ReadPeer, the stored type names and the set of allowed types. One group
 * of tests compares values, shared references and stored names. The other feeds damaged, foreign
 * or too deeply nested streams and expects the read to fail with an exception.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text.Json;
using Launcher.SaveFile.Nrbf;
using static Launcher.Tests.Nrbf.TestBinder;

namespace Launcher.Tests.Nrbf;

public class NrbfRoundTripTests
{
    /// <summary>
    /// The test records keep their data in public fields, which System.Text.Json skips unless told
    /// otherwise; without this option the compared texts would lack the records' contents.
    /// </summary>
    private static readonly JsonSerializerOptions Dump = new() { IncludeFields = true };

    /// <summary>
    /// The values sit on the edges: 1UL &lt;&lt; 63 and ulong.MaxValue do not fit a signed long,
    /// and null and empty entries appear inside lists. The same rex object is placed in pets,
    /// groups and byId so that the round trip can check shared references.
    /// </summary>
    private static Owner Full()
    {
        var rex = new Pet { name = "Rex", legs = 4, tags = [1, ulong.MaxValue] };
        var tweety = new Pet { name = "Twéety 鳥", legs = 2, tags = null };
        return new Owner
        {
            active = true,
            name = "ann",
            small = uint.MaxValue,
            big = 1UL << 63,
            pets = [rex, tweety, null!],
            groups = [[rex], [], [tweety, rex]],
            byId = new Dictionary<int, Pet> { [7] = rex, [-3] = tweety },
            notes = ["a", null, ""],
            flags = [true, false],
            numbers = [int.MinValue, 0, 5],
            extra = 42u,
            cache = 9,
        };
    }

    private static string Text(object? o) => JsonSerializer.Serialize(o, Dump);

    /// <summary>
    /// Each name is writer-reader. Peer to peer is left out, as it would run none of our code.
    /// </summary>
    public static TheoryData<string> Paths => new() { "ours-ours", "ours-peer", "peer-ours" };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Full_graph_survives_every_writer_reader_pair(string path)
    {
        var original = new List<Owner> { Full(), new Owner() };
        var bytes = path.StartsWith("ours") ? WriteOurs(original) : WritePeer(original);
        var back = path.EndsWith("ours") ? ReadOurs<List<Owner>>(bytes) : (List<Owner>)ReadPeer(bytes);

        // cache is not serialized and comes back as 0, so the original's 9 is cleared before the
        // comparison.
        original[0].cache = 0;
        Assert.Equal(Text(original), Text(back));
        // One object stored once is one object again.
        Assert.Same(back![0].pets![0], back[0].groups![0][0]);
        Assert.Same(back[0].pets![0], back[0].byId![7]);
    }

    [Fact]
    public void Empty_list_writes_a_stream_whose_root_is_an_empty_list()
    {
        var bytes = WriteOurs(new List<Owner>());

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(0, root.GetInt32("_size"));
        Assert.StartsWith("System.Collections.Generic.List`1[[Launcher.Tests.Nrbf.Owner, Main,", root.TypeName.FullName);
        Assert.Equal(LegacyTypeNames.CoreLibrary, root.TypeName.AssemblyName!.FullName);
        Assert.Empty(ReadOurs<List<Owner>>(bytes)!);
        Assert.Empty((List<Owner>)ReadPeer(bytes));
    }

    [Fact]
    public void Records_of_an_earlier_version_read_with_absent_fields_zero_and_removed_fields_ignored()
    {
        // TestBinder stores OwnerV1 under the name of Owner, so the reader matches these older
        // records to today's class field by field.
        var bytes = WritePeer(new List<OwnerV1> { new() { name = "old", removed = 5, pets = [new Pet { name = "p" }] } });

        var owner = Assert.Single(ReadOurs<List<Owner>>(bytes)!);

        Assert.Equal("old", owner.name);
        Assert.Equal("p", Assert.Single(owner.pets!).name);
        Assert.False(owner.active);
        Assert.Equal(0UL, owner.big);
        Assert.Null(owner.byId);
        Assert.Null(owner.numbers);
    }

    [Fact]
    public void Bytes_after_the_end_record_are_ignored()
    {
        var bytes = WritePeer(new List<Owner> { Full() }).Concat(new byte[] { 0, 1, 0xFF, 11, 7 }).ToArray();

        Assert.Equal("ann", Assert.Single(ReadOurs<List<Owner>>(bytes)!).name);
    }

    /// <summary>
    /// Version and StringBuilder are missing from the allow-list. List&lt;int&gt; is on it, but it
    /// is not the requested root List&lt;Owner&gt;, so being allowed is not enough. The last case
    /// keeps just the first 200 bytes. The exception type may differ from case to case.
    /// </summary>
    [Theory]
    [InlineData("type outside the allow-list")]
    [InlineData("type only the library fallback knows")]
    [InlineData("root of another type")]
    [InlineData("truncated")]
    public void Streams_that_cannot_be_ours_fail_the_read(string kind)
    {
        byte[] bytes = kind switch
        {
            "type outside the allow-list" => WritePeer(new List<Owner> { new() { extra = new Version(1, 2) } }),
            "type only the library fallback knows" => WritePeer(new List<Owner> { new() { extra = new System.Text.StringBuilder("x") } }),
            "root of another type" => WritePeer(new List<int> { 1 }),
            _ => WritePeer(new List<Owner> { Full() })[..200],
        };

        Assert.ThrowsAny<Exception>(() => ReadOurs<List<Owner>>(bytes));
    }

    [Fact]
    public void A_list_whose_count_exceeds_its_items_fails_the_read()
    {
        var bytes = WriteOurs(new List<int> { 7, 8 });
        // The list's members follow its metadata: a reference to the items, the count 2, the change counter 0.
        int count = bytes.AsSpan().IndexOf(new byte[] { 2, 0, 0, 0, 0, 0, 0, 0, 15 });
        // IndexOf gives -1 when the pattern is absent, and the edits below would then miss the
        // count.
        Assert.True(count > 0);
        // The count is little-endian, so changing its lowest byte turns 2 into 3, more than the
        // stream has items for. Lowered to 1, the list reads back as just [7], so a count below
        // the stored items is accepted.
        bytes[count] = 3;

        Assert.Throws<SerializationException>(() => ReadOurs<List<int>>(bytes));
        bytes[count] = 1;
        Assert.Equal([7], ReadOurs<List<int>>(bytes));
    }

    [Fact]
    public void Nesting_far_deeper_than_our_records_fails_the_read_instead_of_the_process()
    {
        // Depth 5000 produces 5001 maps, each the comparer of the one around it. A stack overflow
        // cannot be caught in .NET, so the reader has to stop by itself with a
        // SerializationException.
        var bytes = WritePeer(new List<Owner> { new() { extra = new NestedMap(5000) } });

        var e = Assert.Throws<SerializationException>(() => ReadOurs<List<Owner>>(bytes));
        Assert.Contains("nests too deep", e.Message);
    }

    [Fact]
    public void A_stored_type_outside_the_allow_list_is_never_created()
    {
        var bytes = WritePeer(new List<Owner> { new() { extra = new Tripwire() } });
        // The counter is static, so it is cleared just before the read that must not touch it.
        Tripwire.Created = 0;

        Assert.Throws<SerializationException>(() => ReadOurs<List<Owner>>(bytes));
        Assert.Equal(0, Tripwire.Created);
    }

    [Fact]
    public void Core_types_carry_the_same_stored_names_as_the_peer_writes()
    {
        var graph = new List<List<int>> { new() { 1 } };
        var map = new Dictionary<int, List<string>> { [1] = ["x"] };
        var pairs = new List<bool> { true };

        foreach (object root in new object[] { graph, map, pairs })
        {
            Assert.Equal(StoredNames(WritePeer(root)), StoredNames(WriteOurs(root)));
        }
    }

    /// <summary>
    /// Reduces a stream to its distinct class records, each with its full type name and its member
    /// names in stored order. Sorting makes the comparison independent of the order in which the
    /// two writers emit records.
    /// </summary>
    private static string[] StoredNames(byte[] bytes)
    {
        NrbfDecoder.Decode(new MemoryStream(bytes), out var records);
        return records.Values.OfType<ClassRecord>()
            .Select(r => r.TypeName.AssemblyQualifiedName + " {" + string.Join(",", r.MemberNames) + "}")
            .Distinct().Order().ToArray();
    }

    [Serializable]
    public sealed class Tripwire : ISerializable
    {
        public static int Created;

        public Tripwire() { }

        /// <summary>
        /// The constructor a formatter calls when it restores an ISerializable object. Counting
        /// here, and not in the public constructor, means that building the test input leaves the
        /// counter alone.
        /// </summary>
        private Tripwire(SerializationInfo info, StreamingContext context) => Created++;

        public void GetObjectData(SerializationInfo info, StreamingContext context) { }
    }
}

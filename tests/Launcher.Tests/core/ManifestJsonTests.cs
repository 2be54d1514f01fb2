using Launcher.Manifests;
using System.Text.Json;

public class ManifestJsonTests
{
    [Fact]
    public void Keys_are_the_field_names_in_declaration_order()
    {
        var config = new GameConfig { bigVersion = 2, middleVersion = 3, lowVersion = 4, themd5 = "ab" };
        config.md5file.Add(new Md5File { name = "a.zip", size = 5, md5 = "cd", highver = 1, lowver = 2, priority = 3 });

        using var doc = JsonDocument.Parse(ManifestJson.Write(config));
        // EnumerateObject yields properties in document order, so this comparison fails on a
        // changed order as well as on a changed name.
        Assert.Equal(new[] { "bigVersion", "middleVersion", "lowVersion", "themd5", "md5file" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "name", "size", "md5", "highver", "lowver", "priority" },
            doc.RootElement.GetProperty("md5file")[0].EnumerateObject().Select(p => p.Name));

        using var batch = JsonDocument.Parse(ManifestJson.Write(new StreamConfig()));
        Assert.Equal(new[] { "size", "uncompresssize", "md5file" }, batch.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Large_sizes_and_an_empty_file_list_survive_a_round_trip()
    {
        var config = new GameConfig { bigVersion = 1, lowVersion = 7, themd5 = "" };
        // A size of 5,000,000,000 is beyond the 32-bit limit of 2,147,483,647, so a size narrowed
        // to int on the way would show up here.
        config.md5file.Add(new Md5File { name = "big.zip", size = 5_000_000_000L, md5 = "00ff", highver = 1, lowver = 7, priority = 2 });

        string json = ManifestJson.Write(config);
        Assert.Contains("5000000000", json);
        var back = ManifestJson.Read<GameConfig>(json);
        var entry = Assert.Single(back.md5file);
        Assert.Equal((5_000_000_000L, "big.zip", "00ff", 1, 7, 2), (entry.size, entry.name, entry.md5, entry.highver, entry.lowver, entry.priority));
        // Writing the object that was read must reproduce the same text, which also covers the
        // members not compared above.
        Assert.Equal(json, ManifestJson.Write(back));

        var batch = new StreamConfig { size = long.MaxValue, uncompresssize = 3_000_000_000L };
        var batchBack = ManifestJson.Read<StreamConfig>(ManifestJson.Write(batch));
        Assert.Equal((long.MaxValue, 3_000_000_000L), (batchBack.size, batchBack.uncompresssize));
        Assert.Empty(batchBack.md5file);
    }

    [Fact]
    public void Default_manifest_is_written_indented_with_every_field()
    {
        var config = new GameConfig { lowVersion = 1 };
        config.md5file.Add(new Md5File { name = "x" });
        string json = ManifestJson.Write(config);

        // Trimming removes the indentation and a possible carriage return. A match therefore needs
        // the field alone on its line; "priority" has no comma because it closes its entry.
        var lines = json.Split('\n').Select(l => l.Trim()).ToArray();
        Assert.Contains("\"bigVersion\": 0,", lines);
        Assert.Contains("\"middleVersion\": 0,", lines);
        Assert.Contains("\"lowVersion\": 1,", lines);
        Assert.Contains("\"priority\": 0", lines);
        Assert.Contains("\"highver\": 0,", lines);
    }

    /// <summary>
    /// The rows cover absent members, explicit nulls, another member order and an unknown nested
    /// value. In all of them callers must get a non-null list and an empty string, so they can loop
    /// and compare without null checks.
    /// </summary>
    [Theory]
    [InlineData("{\"bigVersion\":1}")]
    [InlineData("{\"bigVersion\":1,\"themd5\":null,\"md5file\":null}")]
    [InlineData("{\"md5file\":[],\"themd5\":null,\"lowVersion\":0,\"bigVersion\":1}")]
    [InlineData("{\"bigVersion\":1,\"unknown\":{\"a\":[1,2]},\"md5file\":[]}")]
    public void Reading_gives_a_list_and_an_empty_digest_whatever_is_absent(string json)
    {
        var config = ManifestJson.Read<GameConfig>(json);
        Assert.Equal(1, config.bigVersion);
        Assert.Equal("", config.themd5);
        Assert.NotNull(config.md5file);
        Assert.Empty(config.md5file);
    }

    [Fact]
    public void A_batch_without_parts_reads_with_an_empty_list()
    {
        // An explicit null for the list is replaced here too, not just in GameConfig.
        Assert.Empty(ManifestJson.Read<StreamConfig>("{\"size\":3,\"md5file\":null}").md5file);
    }

    /// <summary>
    /// Some rows are valid JSON and still refused: "null" yields no object, "1" in quotes is no
    /// number, and 1.5 is no whole size. A null entry, or one whose name is missing or empty, is
    /// refused even when a good entry precedes it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"bigVersion\":\"1\"}")]
    [InlineData("{\"md5file\":[{\"size\":1.5}]}")]
    [InlineData("{\"bigVersion\":1")]
    [InlineData("{\"bigVersion\":90,\"md5file\":[null]}")]
    [InlineData("{\"bigVersion\":90,\"md5file\":[{\"name\":\"a\",\"md5\":\"00\"},null]}")]
    [InlineData("{\"bigVersion\":90,\"md5file\":[{\"size\":1,\"md5\":\"00\"}]}")]
    [InlineData("{\"bigVersion\":90,\"md5file\":[{\"name\":\"\",\"md5\":\"00\"}]}")]
    public void Malformed_text_fails_with_a_json_error(string json)
    {
        Assert.Throws<JsonException>(() => ManifestJson.Read<GameConfig>(json));
    }

    /// <summary>
    /// The entry rule holds for StreamConfig as well: an entry that is null or carries just a size
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("{\"md5file\":[null]}")]
    [InlineData("{\"md5file\":[{\"size\":10}]}")]
    public void A_batch_with_an_entry_that_names_no_part_fails_with_a_json_error(string json)
    {
        Assert.Throws<JsonException>(() => ManifestJson.Read<StreamConfig>(json));
    }

    public static TheoryData<string, string, string?> Fetched => new()
    {
        { "patch", "{\"md5file\":[]}", null },
        { "patch", "{\"themd5\":\"AB\"}", "it has no \"md5file\"" },
        { "patch", "{\"md5file\":null}", "it has no \"md5file\"" },
        { "level", "{\"bigVersion\":90,\"middleVersion\":2,\"md5file\":[]}", "it has no \"lowVersion\"" },
        { "batch", "{\"uncompresssize\":9,\"md5file\":[{\"name\":\"a.zip\",\"size\":5}]}", null },
        { "batch", "{\"uncompresssize\":9,\"md5file\":[{\"name\":\"a.zip\",\"size\":5},{\"name\":\"b.zip\"}]}", "md5file entry 1 has no \"size\"" },
    };

    [Theory]
    [MemberData(nameof(Fetched))]
    public void A_fetched_manifest_without_a_member_the_launcher_reads_is_named_incomplete(string kind, string json, string? missing)
    {
        string? found = kind switch
        {
            "patch" => ManifestJson.ReadFetched<GameConfig>(json, ManifestShape.Patch).Missing,
            "level" => ManifestJson.ReadFetched<GameConfig>(json, ManifestShape.Level).Missing,
            _ => ManifestJson.ReadFetched<StreamConfig>(json, ManifestShape.Batch).Missing,
        };
        Assert.Equal(missing, found);
    }
}

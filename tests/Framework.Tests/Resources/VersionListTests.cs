/*
 * Pins the CRC-32 helper and the JSON form of VersionList, on which the update checks rest. Lists
 * are written with ToJson and read with TryParse, which drops single bad entries but refuses text
 * whose overall shape is wrong.
 */
using System.Text;
using Trellis.Resources;

namespace Trellis.Tests.Resources;

public sealed class VersionListTests
{
    [Fact]
    public void Crc32_matches_the_standard_check_value_and_runs_in_pieces()
    {
        var data = Encoding.ASCII.GetBytes("123456789");
        // Hashes are signed ints, so this value is -873187034; unchecked is needed because the
        // constant exceeds int.MaxValue.
        Assert.Equal(unchecked((int)0xCBF43926u), Crc32.Compute(data));
        // Append returns an unfinished state that can be carried on; Finish turns it into the
        // hash.
        var state = Crc32.Append(Crc32.Initial, data.AsSpan(0, 4));
        Assert.Equal(Crc32.Compute(data), Crc32.Finish(Crc32.Append(state, data.AsSpan(4))));
    }

    [Fact]
    public void A_list_survives_writing_and_reading()
    {
        // Negative hashes, down to int.MinValue, must survive the trip. The second entry counts as
        // compressed, with 40 bytes against 100.
        var list = new VersionList(7,
        [
            VersionListEntry.FromContent("GameMain/a.txt", [1, 2, 3]),
            new VersionListEntry("GameMain/b.bin", "en-us", 100, -5, 40, int.MinValue),
        ]);

        Assert.True(VersionList.TryParse(list.ToJson(), out var read, out var error), error);

        Assert.Equal(7, read.InternalResourceVersion);
        Assert.Equal(list.Resources, read.Resources);
        Assert.True(read.Resources[1].IsCompressed);
        Assert.False(read.Resources[0].IsCompressed);
    }

    [Fact]
    public void Unusable_entries_are_dropped_and_the_rest_is_kept()
    {
        const string json = """
            { "internalResourceVersion": 2, // comments and trailing commas are fine
              "resources": [
                { "name": "GameMain/ok.txt", "length": 3, "hash": 4294967295 },
                { "name": "../out.txt", "length": 1, "hash": 1 },
                { "name": "GameMain/ok.txt", "length": 9, "hash": 9 },
                { "name": "GameMain/neg.txt", "length": -1, "hash": 1 },
                { "length": 1, "hash": 1 },
                "not an object",
              ] }
            """;
        var rejected = new List<string>();

        Assert.True(VersionList.TryParse(Encoding.UTF8.GetBytes(json), out var list, out _, rejected));

        var ok = Assert.Single(list.Resources);
        // The first of two equal names wins, so the length is 3 and not 9. The unsigned 4294967295
        // reads as -1, and the missing compressed values are taken from the plain ones.
        Assert.Equal(new VersionListEntry("GameMain/ok.txt", null, 3, -1, 3, -1), ok);
        Assert.Equal(5, rejected.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{ \"internalResourceVersion\": \"two\" }")]
    [InlineData("{ \"resources\": {} }")]
    [InlineData("{ broken")]
    public void Text_that_is_no_list_is_refused(string json) =>
        Assert.False(VersionList.TryParse(Encoding.UTF8.GetBytes(json), out _, out _));
}

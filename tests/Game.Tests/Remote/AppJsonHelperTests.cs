/*
 * Pins down how AppJsonHelper maps JSON to objects and back: exact member names, fields as well as
 * properties, untouched defaults, and whole documents as trees. One helper instance serves each
 * test, and the private Record type supplies a member of each kind to fill. Written text is parsed
 * again before it is compared, so spacing and escaping do not matter.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TesselGame.Tests.Remote;

public sealed class AppJsonHelperTests
{
    private sealed class Record
    {
        public string? GameId { get; set; }
        public int Age { get; set; }
        public float HealthTime { get; set; }
        public bool TestMode { get; set; }
        public List<string>? Areas { get; set; }
        /// <summary>
        /// System.Text.Json leaves public fields out unless told to include them, so these two fail
        /// if that setting is lost.
        /// </summary>
        public string? Field;
        public int Count;
    }

    private readonly AppJsonHelper _json = new();

    [Fact]
    public void Members_fill_fields_and_properties_of_exactly_the_same_name()
    {
        var r = _json.ToObject<Record>("""{"GameId":"g1","Age":12,"HealthTime":3,"TestMode":true,"Areas":[],"Field":"f","Count":4}""")!;

        Assert.Equal("g1", r.GameId);
        Assert.Equal(12, r.Age);
        Assert.Equal(3f, r.HealthTime);
        Assert.True(r.TestMode);
        Assert.NotNull(r.Areas);
        Assert.Empty(r.Areas);
        Assert.Equal("f", r.Field);
        Assert.Equal(4, r.Count);
    }

    [Fact]
    public void Names_differing_in_case_and_unknown_members_are_skipped()
    {
        // Extra holds a nested object and array that must be skipped whole, or the Age after it
        // would not be read.
        var r = _json.ToObject<Record>("""{"gameId":"lower","AGE":5,"count":9,"Extra":{"deep":[1,2]},"Age":7}""")!;

        Assert.Null(r.GameId);
        Assert.Equal(0, r.Count);
        Assert.Equal(7, r.Age);
    }

    [Fact]
    public void An_empty_object_leaves_every_default()
    {
        var r = _json.ToObject<Record>("{}")!;

        Assert.Null(r.GameId);
        // A missing list stays null, whereas "Areas":[] in the first test gives an empty list;
        // callers have to handle both.
        Assert.Null(r.Areas);
        Assert.Null(r.Field);
        Assert.Equal(0, r.Age);
        Assert.False(r.TestMode);
    }

    [Fact]
    public void ToJson_writes_fields_and_properties_under_their_own_names()
    {
        var text = _json.ToJson(new Record { GameId = "g", Age = 3, Field = "f", Count = 2 });
        var back = JsonNode.Parse(text)!.AsObject();

        // Lookup in a parsed object is case-sensitive and gives null for a missing key, so a name
        // written as gameId would fail here.
        Assert.Equal("g", (string?)back["GameId"]);
        Assert.Equal(3, (int?)back["Age"]);
        Assert.Equal("f", (string?)back["Field"]);
        Assert.Equal(2, (int?)back["Count"]);
    }

    [Fact]
    public void A_tree_target_gives_the_whole_document_and_a_tree_is_written_out_unchanged()
    {
        // The keys are deliberately not in alphabetical order, so a helper that sorted them would
        // be noticed.
        const string text = """{"z":1,"a":{"province":"广东","city":"深圳"},"list":[true,null]}""";

        var tree = _json.ToObject<JsonNode>(text)!;
        var asObject = _json.ToObject<JsonObject>(text)!;

        Assert.Equal("深圳", (string?)tree["a"]!["city"]);
        Assert.Equal(["z", "a", "list"], asObject.Select(p => p.Key));
        var rewritten = JsonNode.Parse(_json.ToJson(tree))!;
        Assert.True(JsonNode.DeepEquals(tree, rewritten));
        // DeepEquals ignores the order of an object's members, so the order needs its own check.
        Assert.Equal(["z", "a", "list"], rewritten.AsObject().Select(p => p.Key));
    }

    [Fact]
    public void Text_that_is_not_json_fails()
    {
        // ThrowsAny also accepts subclasses, which matters because the reader throws a type
        // derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => _json.ToObject<Record>("not json"));
    }

    [Fact]
    public void Parse_by_run_time_type_is_refused_with_its_message()
    {
        var ex = Assert.Throws<NotSupportedException>(() => _json.ToObject(typeof(Record), "{}"));
        Assert.Equal("ToObject(Type objectType, string json)", ex.Message);
    }
}

/*
 * Covers the Json facade and the helper behind it. The first two tests let a BaseService choose
 * the helper from a type name when its object is activated, once with a usable name and then with
 * unusable ones. The others check how the default helper maps members and how failed conversions
 * are reported. Json.Helper is shared by the whole process, so a test that changes it affects
 * those that follow.
 */
using Cobble.Logging;
using Trellis.Tests.Support;

namespace Trellis.Tests.Base;

[Collection(JsonHelperCollection.Name)]
public sealed class JsonTests
{
    /// <summary>
    /// Age is a field while the other members are properties, so the tests show that both kinds are
    /// filled.
    /// </summary>
    private sealed class Record
    {
        public string? GameId { get; set; }
        public int Age;
        public float HealthTime { get; set; }
        public List<string>? Areas { get; set; }
    }

    [Fact]
    public void The_base_service_makes_the_helper_the_scene_names_and_the_facade_converts_through_it()
    {
        using var host = new FrameworkHost();
        var root = host.Engine.CreateDetached("Scene Root");
        // The name has to be set while the object is detached, because the helper is chosen on
        // activation.
        root.AddComponent<BaseService>().JsonHelperTypeName = typeof(RecordingJsonHelper).FullName!;
        try
        {
            host.Engine.Activate(root);
            Assert.IsType<RecordingJsonHelper>(Json.Helper);

            // The counter is static and never reset, so only its growth counts. It is compared
            // with "greater than" because other code may read JSON through the same helper
            // meanwhile.
            var reads = RecordingJsonHelper.Reads;
            var record = Json.ToObject<Record>("{\"GameId\":\"g1\",\"Age\":12}");
            Assert.Equal("g1", record!.GameId);
            Assert.Equal(12, record.Age);
            Assert.True(RecordingJsonHelper.Reads > reads);
        }
        finally
        {
            // Runs even when an assertion fails, so the recording helper does not stay in place
            // for later tests.
            Json.Helper = null!;
        }
    }

    /// <summary>
    /// The first name matches no type at all. The second is a real class, this one, but does not
    /// implement IJsonHelper.
    /// </summary>
    [Theory]
    [InlineData("No.Such.JsonHelper", "is not a loaded type")]
    [InlineData("Trellis.Tests.Base.JsonTests", "is not a concrete IJsonHelper")]
    public void An_unusable_helper_name_is_logged_and_the_default_helper_is_used(string typeName, string complaint)
    {
        using var log = new LogCapture();
        using var host = new FrameworkHost();
        var root = host.Engine.CreateDetached("Scene Root");
        root.AddComponent<BaseService>().JsonHelperTypeName = typeName;
        host.Engine.Activate(root);

        Assert.IsType<SystemTextJsonHelper>(Json.Helper);
        Assert.Single(log.Matching(LogLevel.Error, $"JSON helper '{typeName}' {complaint}"));
    }

    [Fact]
    public void The_default_helper_matches_names_exactly_fills_fields_and_skips_unknown_members()
    {
        var helper = new SystemTextJsonHelper();
        // "gameId" differs from GameId only in case and must be ignored, so GameId stays null. The
        // whole number 3 has to fit a float, and "Extra" has no member to go to.
        var record = helper.ToObject<Record>("{\"gameId\":\"lower\",\"Age\":3,\"HealthTime\":3,\"Areas\":[],\"Extra\":true}")!;
        Assert.Null(record.GameId);
        Assert.Equal(3, record.Age);
        Assert.Equal(3f, record.HealthTime);
        Assert.Empty(record.Areas!);

        // Writing must include the Age field too, or 7 would come back as 0.
        var back = helper.ToObject<Record>(helper.ToJson(new Record { GameId = "g", Age = 7 }))!;
        Assert.Equal(("g", 7), (back.GameId, back.Age));
    }

    [Fact]
    public void A_failed_conversion_throws_a_conversion_error_or_with_try_logs_and_answers_false()
    {
        using var log = new LogCapture();
        // The message must name the target type, and the inner exception must keep the underlying
        // cause.
        var error = Assert.Throws<JsonConversionException>(() => Json.ToObject<Record>("not json"));
        Assert.Contains("Record", error.Message);
        Assert.NotNull(error.InnerException);

        // Valid JSON this time, but "twelve" is no int. The Try form turns the error into false, a
        // null value and one warning.
        Assert.False(Json.TryToObject<Record>("{\"Age\":\"twelve\"}", out var value));
        Assert.Null(value);
        Assert.Single(log.Matching(LogLevel.Warning, "json: cannot read a Record"));
    }
}

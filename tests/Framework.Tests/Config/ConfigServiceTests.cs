/*
 * Tests ConfigService through its three ways in: parsing a whole text, adding single keys, and
 * reading an asset file. Parsing and adding give their result at once, while an asset read answers
 * later through success or failure events and needs frames to be stepped. Values are stored as
 * text and converted when read, so the typed reads are checked against their defaults. Each test
 * gets its own host and temp asset folder from the constructor.
 */
using Cobble.Logging;
using Trellis.Config;
using Trellis.Events;
using Trellis.Tests.Support;

namespace Trellis.Tests.Config;

public sealed class ConfigServiceTests : IDisposable
{
    private readonly TempAssets _assets = new();
    private readonly FrameworkHost _host;
    private readonly ConfigService _config;

    public ConfigServiceTests()
    {
        _host = new FrameworkHost(_assets.Root);
        _config = _host.Add<ConfigService>();
    }

    /// <summary>
    /// The host goes first because it reads from the folder that is deleted next.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Mixes both line endings and leaves the last line without one. Comments and the blank line
    /// count towards line numbers, which puts the three bad lines at 9 (no value), 10 (no key) and
    /// 11 (repeated key).
    /// </summary>
    private const string Sample =
        "# Default config\r\n" +
        "#\tName\t\tValue\r\n" +
        "\r\n" +
        "\tScene.Menu\t\t1\r\n" +
        "Game.Title\t\"Bus City\"\n" +
        "   # indented comment\n" +
        "Sound.Volume\t0.75\t\t\n" +
        "Flag.On\tTrue\n" +
        "NoValueColumn\n" +
        "\t\t\tlonely value\n" +
        "Game.Title\tsecond\n" +
        "Last\t7";

    [Fact]
    public void Parsing_keeps_good_lines_and_logs_bad_ones_with_source_and_line()
    {
        using var log = new LogCapture(LogChannel.Framework);

        // False reports that some line was bad; the good lines are kept all the same.
        Assert.False(_config.ParseConfig(Sample, "DefaultConfig.txt"));

        // Scene.Menu, Game.Title, Sound.Volume, Flag.On and Last.
        Assert.Equal(5, _config.Count);
        Assert.Equal(1, _config.GetInt("Scene.Menu"));
        Assert.Equal("Bus City", _config.GetString("Game.Title"));
        Assert.Equal(0.75f, _config.GetFloat("Sound.Volume"));
        Assert.True(_config.GetBool("Flag.On"));
        Assert.Equal(7, _config.GetInt("Last"));
        Assert.False(_config.HasConfig("NoValueColumn"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "DefaultConfig.txt line 9"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "DefaultConfig.txt line 10"));
        Assert.Equal(1, log.Count(LogLevel.Warning, "DefaultConfig.txt line 11", "Game.Title"));
    }

    /// <summary>
    /// As bool, a whole number other than 0 is true, so -12 gives true, while "2.5" and "word" give
    /// the default. As int, "2.5" is not rounded but gives 99. The words true and false are not
    /// numbers, so both numeric reads fall back.
    /// </summary>
    [Theory]
    [InlineData("true", true, 99, -1f)]
    [InlineData("FALSE", false, 99, -1f)]
    [InlineData("1", true, 1, 1f)]
    [InlineData("0", false, 0, 0f)]
    [InlineData("-12", true, -12, -12f)]
    [InlineData("2.5", false, 99, 2.5f)]
    [InlineData("word", false, 99, -1f)]
    public void Typed_reads_parse_the_text_and_fall_back_to_the_default(string text, bool asBool, int asInt, float asFloat)
    {
        Assert.True(_config.AddConfig("k", text));

        Assert.Equal(asBool, _config.GetBool("k", false));
        Assert.Equal(asInt, _config.GetInt("k", 99));
        Assert.Equal(asFloat, _config.GetFloat("k", -1f));
        Assert.Equal(text, _config.GetString("k"));
    }

    [Fact]
    public void Add_refuses_duplicates_and_remove_forgets()
    {
        Assert.True(_config.AddConfig("a", 3));
        // A refused add must not overwrite: the value stays 3.
        Assert.False(_config.AddConfig("a", 4));
        Assert.Equal(3, _config.GetInt("a"));
        Assert.Equal("fallback", _config.GetString("missing", "fallback"));

        Assert.True(_config.RemoveConfig("a"));
        // The second removal finds nothing and says so with false.
        Assert.False(_config.RemoveConfig("a"));
        Assert.False(_config.HasConfig("a"));
    }

    [Fact]
    public void Reading_an_asset_reports_success_or_failure_with_asset_name_and_user_data()
    {
        _assets.Write("GameMain/Configs/DefaultConfig.txt", "Scene.Menu\t2\n");
        var events = _host.Add<EventService>();
        var outcomes = new List<(string Kind, string Asset, object? UserData, string? Error)>();
        events.Subscribe(ConfigLoadSucceeded.EventId, (_, e) =>
        {
            var s = (ConfigLoadSucceeded)e;
            Assert.True(s.Duration >= 0);
            outcomes.Add(("ok", s.AssetName, s.UserData, null));
        });
        events.Subscribe(ConfigLoadFailed.EventId, (_, e) =>
        {
            var f = (ConfigLoadFailed)e;
            outcomes.Add(("failed", f.AssetName, f.UserData, f.ErrorMessage));
        });
        // A plain object equals only itself, so the checks below prove that the events hand back
        // this very instance.
        var requester = new object();

        _config.ReadConfig("GameMain/Configs/DefaultConfig.txt", 100, requester);
        _config.ReadConfig("GameMain/Configs/Missing.txt", requester);
        // Neither outcome may be announced from inside ReadConfig, not even for the missing file;
        // both arrive in later frames.
        Assert.Empty(outcomes);
        _host.FramesUntil(() => outcomes.Count == 2);

        // Looked up by content rather than position, since the two reads may finish in either
        // order.
        Assert.Contains(("ok", "GameMain/Configs/DefaultConfig.txt", requester, (string?)null), outcomes);
        var failure = Assert.Single(outcomes, o => o.Kind == "failed");
        Assert.Equal("GameMain/Configs/Missing.txt", failure.Asset);
        Assert.Same(requester, failure.UserData);
        Assert.False(string.IsNullOrEmpty(failure.Error));
        Assert.Equal(2, _config.GetInt("Scene.Menu"));
    }
}

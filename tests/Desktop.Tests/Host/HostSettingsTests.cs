/*
 * Follows the host's settings from their two sources, the JSON file and the command line, to the
 * final HostSettings. HostSettingsFile reads the file and falls back to defaults instead of
 * failing, and HostOverrides then lays the command line's options on top. Unlike a damaged file, a
 * bad command line is refused. Settings and overrides are compared by value, so one assertion
 * covers all their members.
 */
using BusCity.Desktop.CommandLine;
using BusCity.Desktop.Host;

namespace BusCity.Desktop.Tests.Host;

public sealed class HostSettingsTests
{
    [Fact]
    public void A_complete_file_sets_every_answer()
    {
        var s = HostSettingsFile.Parse("""{ "appType": 1, "adSdkFirst": true, "moreGames": true, "language": 14, "moreGamesUrl": "https://example.org" }""", "test");

        Assert.Equal(new HostSettings { AppType = 1, AdSdkFirst = true, MoreGamesAllowed = true, Language = 14, MoreGamesUrl = "https://example.org" }, s);
    }

    /// <summary>
    /// Empty text, broken JSON and valid JSON that is not an object all end in plain defaults, with
    /// no exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void A_damaged_file_gives_the_defaults(string text)
    {
        Assert.Equal(new HostSettings(), HostSettingsFile.Parse(text, "test"));
    }

    [Fact]
    public void A_member_of_the_wrong_kind_keeps_its_default_and_the_others_count()
    {
        // The text "1" and the fraction 1.5 are rejected one by one, while moreGames still counts.
        // The comment and the trailing comma must not make the whole file count as damaged.
        var s = HostSettingsFile.Parse("""{ "appType": "1", "moreGames": true, "language": 1.5, /* note */ }""", "test");

        Assert.Equal(new HostSettings { MoreGamesAllowed = true }, s);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_a_file_on_disk_is_read()
    {
        var folder = Directory.CreateTempSubdirectory("host-settings");
        try
        {
            // The folder is still empty at this point, so this covers the missing file before the
            // same path is written.
            Assert.Equal(new HostSettings(), HostSettingsFile.Load(Path.Combine(folder.FullName, "host.json")));
            var path = Path.Combine(folder.FullName, "host.json");
            File.WriteAllText(path, """{ "appType": 2 }""");
            Assert.Equal(2, HostSettingsFile.Load(path).AppType);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_command_line_lays_its_options_over_the_file()
    {
        var file = new HostSettings { AppType = 1, Language = 14, MoreGamesAllowed = true };

        // Overrides with nothing set must leave the file's values alone.
        Assert.Equal(file, new HostOverrides().ApplyTo(file));
        // AppType 0 is a real choice and must replace the file's 1, not be taken for an option
        // left out. Language and MoreGamesAllowed keep the file's values.
        Assert.Equal(file with { AppType = 0, AdSdkFirst = true, Unattended = true },
            new HostOverrides { AppType = 0, AdSdkFirst = true, Unattended = true }.ApplyTo(file));
    }

    [Fact]
    public void The_hosts_options_are_parsed_from_the_command_line()
    {
        var options = Parse("--app-type", "1", "--ad-sdk-first", "--more-games", "--language", "14", "--unattended");

        Assert.Equal(new HostOverrides { AppType = 1, AdSdkFirst = true, MoreGames = true, Language = 14, Unattended = true }, options!.Host);
        Assert.Equal(new HostOverrides(), Parse()!.Host);
        Assert.True(Parse("--no-host")!.Host.NoHost);
    }

    /// <summary>
    /// The first two rows are bad values, a negative number and a non-number. The others combine
    /// --no-host with options that only make sense with a host.
    /// </summary>
    [Theory]
    [InlineData("--app-type", "-1")]
    [InlineData("--language", "x")]
    [InlineData("--no-host", "--app-type", "1")]
    [InlineData("--no-host", "--unattended")]
    public void Contradictory_or_bad_host_options_are_errors(params string[] args)
    {
        Assert.Null(Parse(args));
    }

    // The options the command line would run with, or null when it refuses them.
    private static DesktopOptions? Parse(params string[] args)
    {
        // The options are captured by the handler given to Build, which runs only on Invoke.
        // Errors are checked first, so refused arguments never reach the handler and null is
        // returned.
        DesktopOptions? seen = null;
        var result = DesktopCommandLine.Build(o =>
        {
            seen = o;
            return 0;
        }).Parse(args);
        if (result.Errors.Count > 0) return null;
        result.Invoke();
        return seen;
    }
}

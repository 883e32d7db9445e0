/*
 * Checks how UserFolders.Resolve turns a folder kind, an app name and an environment lookup into a
 * path. Each test passes its own lookup built by Env, so the real process environment is not read
 * through it and nothing has to be restored afterwards. The tests cover the override root, the XDG
 * variables with their home fallback, and the app names that must be refused.
 */
using Cobble.Storage;

namespace Cobble.Tests.Storage;

public sealed class UserFoldersTests
{
    /// <summary>
    /// Builds a lookup over a fixed set of variables. A name that is not listed gives null, just as
    /// an unset variable does, while a listed empty value stays an empty string; a name listed
    /// twice throws in ToDictionary.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] variables)
    {
        var map = variables.ToDictionary(v => v.Name, v => v.Value);
        return name => map.GetValueOrDefault(name);
    }

    [Theory]
    [InlineData("Data", "data")]
    [InlineData("Config", "config")]
    [InlineData("State", "state")]
    public void The_root_override_puts_every_folder_under_it_and_beats_xdg(string kindName, string sub)
    {
        var kind = Enum.Parse<UserFolderKind>(kindName);
        var env = Env(("COBBLE_USER_ROOT", "/tmp/ci-root"), ("XDG_DATA_HOME", "/xdg/data"),
            ("XDG_CONFIG_HOME", "/xdg/config"), ("XDG_STATE_HOME", "/xdg/state"), ("HOME", "/home/driver"));

        Assert.Equal(Path.Combine("/tmp/ci-root", sub, "BusCity"), UserFolders.Resolve(kind, "BusCity", env));
    }

    [Theory]
    [InlineData("Data", "XDG_DATA_HOME", "/home/driver/.local/share/BusCity")]
    [InlineData("Config", "XDG_CONFIG_HOME", "/home/driver/.config/BusCity")]
    [InlineData("State", "XDG_STATE_HOME", "/home/driver/.local/state/BusCity")]
    public void Linux_follows_xdg_and_falls_back_to_home_when_it_is_unset_or_relative(
        string kindName, string variable, string fallback)
    {
        var kind = Enum.Parse<UserFolderKind>(kindName);
        // On other systems the test returns here and passes without asserting anything.
        if (!OperatingSystem.IsLinux()) return;
        const string home = "/home/driver";

        Assert.Equal("/elsewhere/BusCity", UserFolders.Resolve(kind, "BusCity", Env((variable, "/elsewhere"), ("HOME", home))));
        Assert.Equal(fallback, UserFolders.Resolve(kind, "BusCity", Env(("HOME", home))));
        Assert.Equal(fallback, UserFolders.Resolve(kind, "BusCity", Env((variable, ""), ("HOME", home))));
        // A relative value counts as unset: "relative/path" gives the same result as having no
        // variable, the folder under HOME.
        Assert.Equal(fallback, UserFolders.Resolve(kind, "BusCity", Env((variable, "relative/path"), ("HOME", home))));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("nul\0")]
    public void An_app_name_that_is_not_a_plain_folder_name_is_rejected(string appName)
    {
        Assert.ThrowsAny<ArgumentException>(() => UserFolders.Resolve(UserFolderKind.Data, appName, Env(("HOME", "/h"))));
    }
}

using Cobble.UI;
using Trellis.Localization;

namespace TesselGame.Tests.Chain;

/// <summary>
/// With the main font gone the start-up ends on the error screen, which says that the font is what failed and
/// still reads: in a system font that covers the languages, or else in English, which the built-in font draws.
/// </summary>
[Collection(Shell.ShellCollection.Name)]
public sealed class LaunchErrorScreenTests
{
    private const string Font = "GameMain/Fonts/FontMain-CN.ttf";

    private static (UiText Message, UiText Label) RunWithoutTheFont(IReadOnlyList<string> systemFonts)
    {
        var before = LaunchErrorScreen.SystemFallbackFonts;
        LaunchErrorScreen.SystemFallbackFonts = systemFonts;
        try
        {
            using var assets = new AssetsCopy();
            assets.Remove(Font);
            using var host = new ChainHost(assetsRoot: assets.Root);
            host.LoadLauncher();
            host.RunUntil(() => host.Engine.Find(LaunchErrorScreen.ObjectName) != null);
            host.RunFor(0.5f);
            var screen = host.Engine.Find(LaunchErrorScreen.ObjectName)!;
            return (screen.FindChild("Message")!.GetComponent<UiText>()!, screen.FindChild("Quit/Label")!.GetComponent<UiText>()!);
        }
        finally
        {
            LaunchErrorScreen.SystemFallbackFonts = before;
        }
    }

    [Fact]
    public void Without_a_system_font_the_notice_names_the_font_in_english()
    {
        var (message, label) = RunWithoutTheFont([]);
        Assert.Equal(LaunchErrorScreen.MessageIn(Language.English, LaunchFailure.MainFont), message.Text);
        Assert.Contains("FontMain-CN.ttf", message.Text);
        Assert.Equal("Quit", label.Text);
        Assert.All(message.Text + label.Text, c => Assert.True(c < 0x2E80, $"'{c}' needs a font the game could not load"));
    }

    [Fact]
    public void A_system_font_draws_the_notice_in_the_player_s_language()
    {
        using var folder = new TempFolder();
        var copy = Path.Combine(folder.Path, "Fallback.ttf");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Assets", Font), copy);
        var (message, label) = RunWithoutTheFont([Path.Combine(folder.Path, "none.ttf"), copy]);
        Assert.Equal("Fallback", message.Font?.Name);
        Assert.Same(message.Font, label.Font);
        Assert.Contains("FontMain-CN.ttf", message.Text);
    }
}

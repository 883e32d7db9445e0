/*
 * Pins the naming rules that stand between a version list and the disk: which resource names the
 * loader accepts, and how an app asset name turns into a loader name. Both theories call static
 * methods of ResourceName directly, so no server, folder or engine is involved. The reason for a
 * refusal is discarded; only the verdict is checked.
 */
using Trellis.Resources;

namespace Trellis.Tests.Resources;

public sealed class ResourceNameTests
{
    /// <summary>
    /// The near misses mark the edges: COM1 and lpt9.log are refused as device names while
    /// COM10.txt, CONSOLE.txt and LPT0.txt pass, and version.json is refused at the root but
    /// allowed under GameMain.
    /// </summary>
    [Theory]
    [InlineData("GameMain/Configs/DefaultConfig.txt", true)]
    [InlineData("GameMain/Scenes/Level 1.scene", true)]
    [InlineData("GameMain/version.json", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("../x.txt", false)]
    [InlineData("a/../../x.txt", false)]
    [InlineData("a/./x.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/Windows/x.txt", false)]
    [InlineData("a\\b.txt", false)]
    [InlineData("a//b.txt", false)]
    [InlineData("a/b/", false)]
    [InlineData("a\nb", false)]
    [InlineData("version.json", false)]
    [InlineData("Local.JSON", false)]
    [InlineData(".download/1.part", false)]
    [InlineData("GameMain/a.", false)]
    [InlineData("GameMain/a ", false)]
    [InlineData("GameMain /a.txt", false)]
    [InlineData("GameMain/CON", false)]
    [InlineData("GameMain/prn.txt", false)]
    [InlineData("Aux.tar.gz", false)]
    [InlineData("GameMain/nul .txt", false)]
    [InlineData("GameMain/COM1", false)]
    [InlineData("GameMain/lpt9.log", false)]
    [InlineData("GameMain/COM10.txt", true)]
    [InlineData("GameMain/CONSOLE.txt", true)]
    [InlineData("GameMain/LPT0.txt", true)]
    [InlineData("VERSION.JSON", false)]
    [InlineData("local.json.tmp", false)]
    [InlineData("GameMain/a.txt.TMP", false)]
    [InlineData("GameMain/a|b.txt", false)]
    [InlineData("GameMain/a*.txt", false)]
    public void Names_are_kept_inside_the_folder_and_off_the_loaders_own_files(string name, bool valid) =>
        Assert.Equal(valid, ResourceName.IsValid(name, out _));

    /// <summary>
    /// The prefix is matched with its exact letter case, so "assets/GameMain/a.txt" comes back
    /// unchanged, as does a name without it.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameMain/a.txt", "GameMain/a.txt")]
    [InlineData("GameMain/a.txt", "GameMain/a.txt")]
    [InlineData("assets/GameMain/a.txt", "assets/GameMain/a.txt")]
    public void App_asset_names_map_to_loader_names(string assetName, string expected) =>
        Assert.Equal(expected, ResourceName.FromAssetName(assetName));
}

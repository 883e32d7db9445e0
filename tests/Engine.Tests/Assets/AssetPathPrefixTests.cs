/*
 * Checks that a leading "Assets/" is dropped from an asset path, so both spellings reach one
 * cached instance.
 */
using Cobble.Tests.Support;

namespace Cobble.Tests.Assets;

public sealed class AssetPathPrefixTests
{
    [Fact]
    public void A_path_written_from_the_project_top_names_the_same_asset_once()
    {
        using var t = new TestEngine();
        var dir = Path.Combine(t.Engine.Assets.Root, "GameMain", "Configs");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefix-probe.txt"), "hello");
        var a = t.Engine.Assets.LoadText("Assets/GameMain/Configs/prefix-probe.txt");
        var b = t.Engine.Assets.LoadText("GameMain/Configs/prefix-probe.txt");
        Assert.Same(a, b);
        Assert.True(t.Engine.Assets.Exists("Assets/GameMain/Configs/prefix-probe.txt"));
        // Dropping the prefix leaves "../secret.txt", which points above the asset root and must
        // not count as existing.
        Assert.False(t.Engine.Assets.Exists("Assets/../secret.txt"));
    }
}

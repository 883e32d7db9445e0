/*
 * Exercises ResourceService through its public members, whose loads and init answer through
 * callbacks on later frames. Tests that need frames or shipped files build a ResourceRig, choose
 * the mode, and pump frames with WaitUntil until a callback has stored its outcome in a local.
 * Assertions placed between the call and the wait show that nothing was delivered inside the call.
 * The mode and path tests read properties straight from a bare FrameworkHost.
 */
using Cobble.Assets;
using Trellis.Resources;
using Trellis.Tests.Support;

namespace Trellis.Tests.Resources;

/// <summary>Package mode, asset loads and the loader's checks that need no server.</summary>
public sealed class ResourceServiceTests
{
    [Fact]
    public void Package_mode_init_completes_on_a_later_frame_and_reads_the_shipped_manifest()
    {
        using var rig = new ResourceRig();
        rig.Resources.ResourceMode = ResourceMode.Package;
        rig.Ship(("GameMain/Configs/DefaultConfig.txt", ResourceRig.Bytes("x")));
        // Listed in the manifest but not on the disk: HasAsset answers from the manifest.
        File.Delete(Path.Combine(rig.AssetsPath, "GameMain/Configs/DefaultConfig.txt"));
        // -1 means the callback has not run. Keeping the frame number instead of a flag lets the
        // test compare it with the frame of the call.
        var completedAtFrame = -1L;

        rig.Resources.InitResources(() => completedAtFrame = rig.Host.Engine.Time.FrameCount);
        Assert.Equal(-1L, completedAtFrame);
        var calledAt = rig.Host.Engine.Time.FrameCount;
        rig.WaitUntil(() => completedAtFrame >= 0);

        Assert.True(completedAtFrame > calledAt);
        Assert.False(rig.Resources.IsBusy);
        Assert.True(rig.Resources.HasAsset("Assets/GameMain/Configs/DefaultConfig.txt"));
        Assert.False(rig.Resources.HasAsset("Assets/GameMain/Configs/Other.txt"));
    }

    [Fact]
    public void Package_mode_init_without_a_manifest_still_completes()
    {
        using var rig = new ResourceRig();
        rig.Resources.ResourceMode = ResourceMode.Package;
        var done = false;
        rig.Resources.InitResources(() => done = true);
        Assert.False(done);
        rig.WaitUntil(() => done);
    }

    [Fact]
    public void Asset_loads_deliver_on_a_later_frame_with_user_data_and_say_why_they_failed()
    {
        using var rig = new ResourceRig();
        rig.Resources.ResourceMode = ResourceMode.Package;
        rig.Ship(("GameMain/Configs/DefaultConfig.txt", ResourceRig.Bytes("volume=1")));
        var results = new List<string>();
        // Both callbacks write to the same list, so four loads give four lines however they end.
        // The duration varies from run to run, so just its sign is kept, printed as True.
        var callbacks = new LoadAssetCallbacks(
            (name, asset, duration, user) => results.Add($"ok {name} {((TextAsset)asset).Text} {user} {duration >= 0}"),
            (name, status, _, user) => results.Add($"fail {name} {status} {user}"));

        rig.Resources.LoadAsset("Assets/GameMain/Configs/DefaultConfig.txt", typeof(TextAsset), 100, callbacks, "me");
        rig.Resources.LoadAsset("Assets/GameMain/Configs/Missing.txt", typeof(TextAsset), 0, callbacks, "me");
        rig.Resources.LoadAsset("Assets/../outside.txt", typeof(TextAsset), 0, callbacks, "me");
        // This file exists, but the requested type is no asset type, which must be told apart from
        // a missing file.
        rig.Resources.LoadAsset("Assets/GameMain/Configs/DefaultConfig.txt", typeof(ResourceServiceTests), 0, callbacks, "me");
        Assert.Empty(results);
        rig.WaitUntil(() => results.Count == 4);

        // Sorting leaves the delivery order open: the test pins what the loads report, not which
        // finishes first.
        Assert.Equal(
            [
                "fail Assets/../outside.txt NotExist me",
                "fail Assets/GameMain/Configs/DefaultConfig.txt TypeError me",
                "fail Assets/GameMain/Configs/Missing.txt NotExist me",
                "ok Assets/GameMain/Configs/DefaultConfig.txt volume=1 me True",
            ],
            results.Order());
    }

    /// <summary>
    /// The two UIForm rows differ in the extension alone, so neither folder nor file name decides
    /// the type. Names work with and without the leading Assets/.
    /// </summary>
    [Theory]
    [InlineData("Assets/GameMain/UI/a.png", typeof(Cobble.Rendering.Texture))]
    [InlineData("GameMain/Fonts/FontMain-CN.ttf", typeof(Cobble.UI.FontAsset))]
    [InlineData("GameMain/Music/m.mp3", typeof(Cobble.Audio.AudioClip))]
    [InlineData("GameMain/UI/UIForms/Dialog.tmpl", typeof(Cobble.SceneObject))]
    [InlineData("GameMain/DataTables/UIForm.bytes", typeof(byte[]))]
    [InlineData("GameMain/DataTables/UIForm.txt", typeof(TextAsset))]
    public void The_asset_type_follows_the_extension(string name, Type expected) =>
        Assert.Equal(expected, ResourceService.AssetTypeOf(name));

    [Fact]
    public void Editor_resource_mode_keeps_the_loader_on_the_asset_folder()
    {
        using var host = new FrameworkHost();
        host.Add<BaseService>().EditorResourceMode = true;
        var resources = host.Add<ResourceService>();
        // An updatable mode would otherwise put the loader on the read-write path; the flag from
        // BaseService has to win over it.
        resources.ResourceMode = ResourceMode.Updatable;
        Assert.True(resources.EditorResourceMode);
        Assert.False(resources.UsesReadWritePath);
    }

    [Fact]
    public void Without_a_base_service_the_editor_mode_is_off()
    {
        using var host = new FrameworkHost();
        var resources = host.Add<ResourceService>();
        resources.ResourceMode = ResourceMode.UpdatableWhilePlaying;
        Assert.False(resources.EditorResourceMode);
        Assert.True(resources.UsesReadWritePath);
        Assert.Equal(host.Engine.Assets.Root, resources.ReadOnlyPath);
    }
}

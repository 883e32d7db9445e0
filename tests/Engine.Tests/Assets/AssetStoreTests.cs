/*
 * Covers the asset store: which paths it accepts, how it caches, how async loads are delivered,
 * what failures say and what Dispose frees. Tests that write their own files use TempAssetRoot,
 * while the others read the assets in the test output. An async load has two stages: the read,
 * which ReadsSettled waits for, and the callback, which runs only inside Frame. Tests of loads
 * that read files therefore await the first and then step a frame.
 */
using Cobble.Assets;
using Cobble.Platform.Null;
using Cobble.Rendering;
using Cobble.Scenes;
using Cobble.Tests.Support;

namespace Cobble.Tests.Assets;

public sealed class AssetStoreTests
{
    private const string Hello = "GameMain/Text/hello.txt";
    private const string Tile = "GameMain/Textures/tile.png";

    /// <summary>
    /// Backslash forms are listed because a backslash is an ordinary file name character on Linux,
    /// where a check for "/" alone would let them through. "C:outside.txt" is relative to a drive's
    /// current folder on Windows. The double slash, the empty path and the blank one do not climb
    /// out, but are refused as well.
    /// </summary>
    public static TheoryData<string> EscapingPaths => new()
    {
        "../outside.txt",
        "GameMain/../../outside.txt",
        "GameMain/./../../outside.txt",
        "..\\outside.txt",
        "GameMain\\..\\..\\outside.txt",
        "\\\\server\\share\\outside.txt",
        "C:/outside.txt",
        "C:outside.txt",
        "/outside.txt",
        "GameMain//outside.txt",
        "",
        " ",
    };

    [Theory]
    [MemberData(nameof(EscapingPaths))]
    public void Paths_that_could_leave_the_asset_folder_are_refused(string path)
    {
        using var root = new TempAssetRoot();
        var assets = root.Engine.Assets;

        var ex = Assert.Throws<AssetLoadException>(() => assets.LoadText(path));
        Assert.Equal(path, ex.AssetPath);
        // The refusal must come from the path itself. A reason of "the file does not exist" would
        // mean that the store had gone looking for it.
        Assert.NotEqual("the file does not exist", ex.Reason);
        Assert.False(assets.Exists(path));

        string? failure = null;
        assets.LoadAsync<TextAsset>(path, _ => Assert.Fail("loaded"), reason => failure = reason);
        // Even a path refused outright is not reported during the call; the failure callback waits
        // for the next frame and carries the same reason as the synchronous load.
        Assert.Null(failure);
        root.Frame();
        Assert.Contains(ex.Reason, failure);
    }

    [Fact]
    public void The_absolute_path_of_a_real_file_outside_is_refused()
    {
        using var root = new TempAssetRoot();
        // Makes sure the file is there, so the refusal below cannot be put down to a missing file.
        Assert.True(File.Exists(root.OutsideFile));
        Assert.Throws<AssetLoadException>(() => root.Engine.Assets.LoadBytes(root.OutsideFile));
        Assert.False(root.Engine.Assets.Exists(root.OutsideFile));
    }

    [Fact]
    public void Loads_are_cached_by_path_and_type()
    {
        using var t = new TestEngine();
        var assets = t.Engine.Assets;
        var text = assets.LoadText(Hello);
        // The text comes without the byte-order mark that the raw bytes below still start with.
        Assert.Equal(("hello", "Hello, bus!\n"), (text.Name, text.Text));
        Assert.Same(text, assets.LoadText(Hello));
        // The generic call and the named one share a cache entry.
        Assert.Same(text, assets.Load<TextAsset>(Hello));

        // The same file as another type is another asset; bytes keep the byte-order mark.
        var bytes = assets.LoadBytes(Hello);
        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        Assert.Same(bytes, assets.LoadBytes(Hello));

        var texture = assets.LoadTexture(Tile);
        Assert.Equal(("tile", 2, 3), (texture.Name, texture.Width, texture.Height));
        Assert.True(texture.Handle.IsValid);
        Assert.Same(texture, assets.Load<Texture>(Tile));

        Assert.True(assets.Exists(Tile));
        Assert.False(assets.Exists("GameMain/Textures/none.png"));
    }

    [Fact]
    public void Failed_loads_say_which_path_and_why()
    {
        using var root = new TempAssetRoot();
        root.Write("GameMain/bad.png", "not an image");
        var assets = root.Engine.Assets;

        var missing = Assert.Throws<AssetLoadException>(() => assets.LoadText("GameMain/none.txt"));
        Assert.Equal("cannot load asset 'GameMain/none.txt': the file does not exist", missing.Message);
        var undecodable = Assert.Throws<AssetLoadException>(() => assets.LoadTexture("GameMain/bad.png"));
        Assert.Contains("'GameMain/bad.png'", undecodable.Message);
        // The file exists, so it is the requested type that makes this load fail.
        var unsupported = Assert.Throws<AssetLoadException>(() => assets.Load<string>("GameMain/bad.png"));
        Assert.Contains("no loader for assets of type String", unsupported.Message);

        // A failure is not cached: once the file exists, it loads.
        root.Write("GameMain/none.txt", "here now");
        Assert.Equal("here now", assets.LoadText("GameMain/none.txt").Text);
    }

    [Fact]
    public async Task Async_loads_arrive_on_a_later_frame_and_failures_go_to_the_failure_callback()
    {
        using var root = new TempAssetRoot();
        root.Write("GameMain/a.txt", "A");
        var assets = root.Engine.Assets;
        var events = new List<string>();

        assets.LoadAsync<TextAsset>("GameMain/a.txt", a => events.Add($"ok {a.Text}"), e => events.Add($"failed {e}"));
        assets.LoadAsync<TextAsset>("GameMain/none.txt", a => events.Add("ok?"), e => events.Add($"failed {e}"));
        Assert.Empty(events);
        // Without this wait the frame could run before the reads end, and the callbacks would not
        // have arrived yet.
        await assets.ReadsSettled();
        // Read, but not delivered until the main thread runs a frame.
        Assert.Empty(events);

        root.Frame();
        Assert.Equal(["ok A", "failed cannot load asset 'GameMain/none.txt': the file does not exist"], events);
        // A second frame adds nothing: each callback runs once.
        root.Frame();
        Assert.Equal(2, events.Count);

        // A cached asset also waits for the next frame, and is the same instance.
        TextAsset? again = null;
        assets.LoadAsync<TextAsset>("GameMain/a.txt", a => again = a, _ => { });
        Assert.Null(again);
        root.Frame();
        Assert.Same(assets.LoadText("GameMain/a.txt"), again);
    }

    [Fact]
    public async Task Loads_that_finish_in_the_same_frame_are_delivered_highest_priority_first()
    {
        using var root = new TempAssetRoot();
        foreach (var name in new[] { "low", "high", "mid", "also-mid" }) root.Write($"GameMain/{name}.txt", name);
        var assets = root.Engine.Assets;
        var order = new List<string>();
        void Load(string name, int priority) =>
            assets.LoadAsync<TextAsset>($"GameMain/{name}.txt", a => order.Add(a.Text), e => order.Add(e), priority);

        Load("low", -1);
        Load("mid", 0);
        Load("high", 5);
        Load("also-mid", 0);
        // All four reads must be done before the frame; otherwise the order would depend on which
        // finished first.
        await assets.ReadsSettled();
        root.Frame();
        // Requested as low (-1), mid (0), high (5), also-mid (0). The highest number goes first,
        // and the two at 0 keep their request order.
        Assert.Equal(["high", "mid", "also-mid", "low"], order);
    }

    [Fact]
    public async Task Async_decoding_failures_and_throwing_callbacks_do_not_escape_the_frame()
    {
        using var root = new TempAssetRoot();
        root.Write("GameMain/bad.png", "not an image");
        root.Write("GameMain/good.txt", "fine");
        var assets = root.Engine.Assets;
        string? failure = null;
        var delivered = false;

        assets.LoadAsync<Texture>("GameMain/bad.png", _ => Assert.Fail("decoded"), e => failure = e);
        assets.LoadAsync<TextAsset>("GameMain/good.txt", _ => throw new InvalidOperationException("callback bug"), _ => { });
        // Priority -1 puts this load after the one whose callback throws, so its delivery shows
        // that the exception did not stop the rest of the queue.
        assets.LoadAsync<TextAsset>("GameMain/good.txt", _ => delivered = true, _ => { }, priority: -1);
        await assets.ReadsSettled();
        root.Frame();
        Assert.StartsWith("cannot load asset 'GameMain/bad.png': ", failure);
        Assert.True(delivered);
    }

    [Fact]
    public void Dispose_releases_textures_clips_and_template_prototypes()
    {
        // Created here rather than inside a helper, so the test can count live textures on the
        // device.
        var graphics = new NullGraphicsDevice();
        using var engine = new Engine(new EngineOptions
        {
            Clock = new ManualClock(),
            Graphics = graphics,
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets"),
        });
        ComponentTypes.Register(typeof(AssetStoreTests).Assembly);
        var assets = engine.Assets;
        assets.LoadTexture(Tile);
        var clip = assets.LoadAudioClip("GameMain/Audio/beep.wav");
        var prototype = assets.LoadTemplate("GameMain/Templates/Car.tmpl");
        // One live texture before Dispose gives the zero afterwards its meaning.
        Assert.Equal(1, graphics.LiveTextureCount);

        assets.Dispose();
        Assert.Equal(0, graphics.LiveTextureCount);
        Assert.False(clip.Handle.IsValid);
        Assert.True(prototype.IsGone);
        Assert.Throws<ObjectDisposedException>(() => assets.LoadText(Hello));
    }
}

/*
 * Drives the resource loader from end to end, with real HTTP requests to a loopback server and
 * real files in a temp folder, and checks what lands on disk, what is requested and what is
 * reported. Most tests publish files with a version list through ResourceRig, then let RunChain
 * take the steps in their required order: version check, list download, verification, resource
 * check, update. Tests of a single step call the service directly and pump frames with WaitUntil,
 * because results arrive through callbacks while frames run. Evidence comes from the rig's event
 * log, the server's request counts and the read-write folder.
 */
using System.IO.Compression;
using Cobble.Assets;
using Trellis.Resources;

namespace Trellis.Tests.Resources;

public sealed class ResourceUpdateTests
{
    /// <summary>
    /// Lengths are 9, 200,000 and 3,000 bytes, 203,009 in total. The filler is seeded, so its bytes
    /// are the same wherever it is published. Tests pick entries by index, so the order matters: 0
    /// is the config, 1 the scene, 2 the logo.
    /// </summary>
    private static readonly (string, byte[])[] ThreeFiles =
    [
        ("GameMain/Configs/DefaultConfig.txt", ResourceRig.Bytes("volume=1\n")),
        ("GameMain/Scenes/Level 1.scene", ResourceRig.Filler(200_000, 1)),
        ("GameMain/UI/logo.png", ResourceRig.Filler(3_000, 2)),
    ];

    /// <summary>
    /// The baseline run: an empty read-write folder, so the list and all three files have to come
    /// from the server.
    /// </summary>
    [Fact]
    public void A_few_resources_are_fetched_written_and_reported_in_order()
    {
        using var rig = new ResourceRig();
        var list = rig.Publish(5, ThreeFiles);

        var result = rig.RunChain(5, list);

        Assert.Equal(CheckVersionListResult.NeedUpdate, result.VersionCheck);
        Assert.True(result.VersionListUpdated);
        Assert.True(result.Verified);
        Assert.Equal(3, result.UpdateCount);
        Assert.Equal(ThreeFiles.Sum(f => (long)f.Item2.Length), result.UpdateTotalLength);
        // Publish lists the files without a packed form, so the compressed length equals the plain
        // one.
        Assert.Equal(result.UpdateTotalLength, result.UpdateTotalCompressedLength);
        Assert.True(result.Updated);
        Assert.Equal((3, 3, result.UpdateTotalLength), (result.Group!.TotalCount, result.Group.ReadyCount, result.Group.ReadyLength));
        foreach (var (name, content) in ThreeFiles) Assert.Equal(content, File.ReadAllBytes(rig.ReadWriteFile(name)));
        // The version must be both applied in memory and recorded, so asking about version 5 again
        // no longer calls for an update.
        Assert.Equal(5, rig.Resources.InternalResourceVersion);
        Assert.Equal(CheckVersionListResult.Updated, rig.Resources.CheckVersionList(5));

        // Per resource: one start, then its progress, then one success; the all-complete line comes last.
        foreach (var (name, content) in ThreeFiles)
        {
            // The spaces around the name select the start, changed and success lines, which all
            // carry something after the name; verify-ok and verify-bad lines end with it and would
            // not match.
            var lines = rig.Log.Where(line => line.Contains($" {name} ", StringComparison.Ordinal)).ToList();
            Assert.Equal($"start {name} retry=0", lines[0]);
            Assert.Equal($"success {name} {content.Length}", lines[^1]);
            Assert.All(lines[1..^1], line => Assert.StartsWith("changed ", line, StringComparison.Ordinal));
            // Progress has to reach the full length, for example "changed GameMain/UI/logo.png
            // 3000/3000"; how many progress lines precede it is left open, since that depends on
            // how the bytes arrive.
            Assert.Contains($"changed {name} {content.Length}/{content.Length}", lines);
        }
        Assert.Equal("all-complete", rig.Log[^1]);
        Assert.Equal(1, rig.Log.Count(l => l == "all-complete"));
        // Enumerating a missing directory throws, so this also needs the temp folder to exist,
        // with no file left in it.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(rig.ReadWritePath, ".download")));
    }

    [Fact]
    public void Nothing_to_update_when_the_lists_match_completes_the_chain_without_downloads()
    {
        using var server = new TestHttpServer();
        // The test makes the folder and server itself because a rig disposes only what it created;
        // handing both in lets them outlive the first rig.
        var folder = Path.Combine(Path.GetTempPath(), "trellis-res-" + Guid.NewGuid().ToString("N"));
        try
        {
            byte[] list;
            using (var first = new ResourceRig(server, folder))
            {
                list = first.Publish(2, ThreeFiles);
                Assert.True(first.RunChain(2, list).Updated);
            }
            // Taken after the first run, so the later comparison covers the second run alone. The
            // version list counts too: RunChain skips its download when the version check answers
            // Updated.
            var requestsBefore = server.TotalRequests;

            // The next start: same version, same files, a fresh engine over the same folder.
            using var second = new ResourceRig(server, folder);
            var result = second.RunChain(2, list);

            Assert.Equal(CheckVersionListResult.Updated, result.VersionCheck);
            Assert.True(result.Verified);
            Assert.Equal((0, 0, 0L), (result.UpdateCount, result.RemovedCount, result.UpdateTotalCompressedLength));
            Assert.True(result.Updated);
            Assert.Equal(requestsBefore, server.TotalRequests);
            // The second start still verifies what is on disk, so the log opens with "verify-start
            // 3 203009" even though nothing is due.
            Assert.Equal("verify-start 3 " + ThreeFiles.Sum(f => (long)f.Item2.Length), second.Log[0]);
            Assert.Equal(3, second.Log.Count(l => l.StartsWith("verify-ok ", StringComparison.Ordinal)));
            Assert.DoesNotContain(second.Log, l => l.StartsWith("start ", StringComparison.Ordinal));
            Assert.Equal("all-complete", second.Log[^1]);
        }
        finally
        {
            // The second rig is declared inside the try block, so it is disposed before this runs
            // and its files are closed by then.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Covers the loader's fallback when the host has no DownloadService. The rig sets its short
    /// timeout on that service only, so here the loader's own DownloadTimeout has to be set
    /// instead.
    /// </summary>
    [Fact]
    public void Without_a_download_service_the_loader_downloads_on_its_own()
    {
        using var rig = new ResourceRig(withDownloadService: false);
        rig.Resources.DownloadTimeout = 3f;
        var list = rig.Publish(1, ThreeFiles);

        var result = rig.RunChain(1, list);

        Assert.True(result.Updated);
        foreach (var (name, content) in ThreeFiles) Assert.Equal(content, File.ReadAllBytes(rig.ReadWriteFile(name)));
        Assert.Equal(3, rig.Log.Count(l => l.StartsWith("success ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Shipped_resources_in_their_current_form_are_not_downloaded_and_a_stale_download_of_one_is_removed()
    {
        using var rig = new ResourceRig();
        var shippedConfig = ResourceRig.Bytes("shipped config");
        var oldLogo = ResourceRig.Bytes("old logo");
        var newLogo = ResourceRig.Bytes("new logo");
        // The config is shipped exactly as the server lists it, while the logo differs, so one
        // download is due and the config must never be requested.
        rig.Ship(("GameMain/Configs/DefaultConfig.txt", shippedConfig), ("GameMain/UI/logo.png", oldLogo));
        var list = rig.Publish(1, ("GameMain/Configs/DefaultConfig.txt", shippedConfig), ("GameMain/UI/logo.png", newLogo));

        var first = rig.RunChain(1, list);
        Assert.Equal(1, first.UpdateCount);
        Assert.Equal(0, rig.Server.RequestCount("GameMain/Configs/DefaultConfig.txt"));
        Assert.Equal(newLogo, File.ReadAllBytes(rig.ReadWriteFile("GameMain/UI/logo.png")));

        // The server rolls the logo back to the shipped one: the downloaded copy would hide it, so it goes.
        var rolledBack = rig.Publish(2, ("GameMain/Configs/DefaultConfig.txt", shippedConfig), ("GameMain/UI/logo.png", oldLogo));
        var second = rig.RunChain(2, rolledBack);
        // Nothing to fetch, one to remove: the shipped logo matches list 2 again, and the copy
        // downloaded for list 1 no longer does.
        Assert.Equal((0, 1), (second.UpdateCount, second.RemovedCount));
        Assert.False(File.Exists(rig.ReadWriteFile("GameMain/UI/logo.png")));
    }

    /// <summary>
    /// Both copies stay on disk throughout; switching the mode alone decides which one a load
    /// returns, with no new check or update in between.
    /// </summary>
    [Fact]
    public void A_downloaded_asset_wins_over_the_shipped_one_in_updatable_mode_only()
    {
        using var rig = new ResourceRig();
        rig.Ship(("GameMain/Configs/DefaultConfig.txt", ResourceRig.Bytes("shipped")));
        var list = rig.Publish(1, ("GameMain/Configs/DefaultConfig.txt", ResourceRig.Bytes("downloaded")));
        Assert.True(rig.RunChain(1, list).Updated);

        Assert.Equal("downloaded", LoadText(rig, "Assets/GameMain/Configs/DefaultConfig.txt"));
        rig.Resources.ResourceMode = ResourceMode.Package;
        Assert.Equal("shipped", LoadText(rig, "Assets/GameMain/Configs/DefaultConfig.txt"));
    }

    [Fact]
    public void A_compressed_resource_is_inflated_and_checked_by_its_plain_hash()
    {
        using var rig = new ResourceRig();
        var plain = ResourceRig.Filler(50_000, 7);
        // Random bytes hardly shrink, so 40,000 of the 50,000 are zeroed to give the packed form a
        // clearly different length from the plain one.
        plain.AsSpan(0, 40_000).Clear(); // compressible
        var packed = Gzip(plain);
        rig.Server.Serve("GameMain/Data/big.bytes", packed);
        // The entry describes both forms, while the server holds the packed bytes under the
        // resource's name. The loader must therefore count the packed length as download size but
        // store the plain content.
        var list = rig.PublishList(new VersionList(1, [VersionListEntry.FromContent("GameMain/Data/big.bytes", plain, packed)]));

        var result = rig.RunChain(1, list);

        Assert.True(result.Updated);
        Assert.Equal((plain.Length, packed.Length), (result.UpdateTotalLength, result.UpdateTotalCompressedLength));
        Assert.Equal(plain, File.ReadAllBytes(rig.ReadWriteFile("GameMain/Data/big.bytes")));
    }

    [Fact]
    public void A_hash_mismatch_fails_every_attempt_writes_nothing_and_completes_false()
    {
        using var rig = new ResourceRig();
        using var logs = new LogCapture();
        rig.Resources.UpdateRetryCount = 1;
        var listed = ResourceRig.Bytes("what the list describes");
        // Cut from 25 to the 23 bytes of the listed text, so the length check passes and only the
        // hash can tell the two apart.
        var served = ResourceRig.Bytes("what the server hands out"[..listed.Length]);
        var list = rig.PublishList(new VersionList(1, [VersionListEntry.FromContent("GameMain/a.txt", listed)]));
        rig.Server.Serve("GameMain/a.txt", served);

        var result = rig.RunChain(1, list);

        Assert.False(result.Updated);
        Assert.Equal((1, 0), (result.Group!.TotalCount, result.Group.ReadyCount));
        // A retry count of 1 means two attempts, numbered 0 and 1, which is why the server sees
        // two requests.
        Assert.Equal(["failure GameMain/a.txt retry=0/1", "failure GameMain/a.txt retry=1/1"], rig.Log.Where(l => l.StartsWith("failure", StringComparison.Ordinal)));
        Assert.Equal(2, rig.Server.RequestCount("GameMain/a.txt"));
        Assert.False(File.Exists(rig.ReadWriteFile("GameMain/a.txt")));
        // The bad download is deleted off the main thread, so it may still be going when the update reports.
        rig.WaitUntil(() => !Directory.EnumerateFiles(Path.Combine(rig.ReadWritePath, ".download")).Any());
        Assert.DoesNotContain(rig.Log, l => l.StartsWith("success", StringComparison.Ordinal));

        // Still due: once the server is right, the next update fetches it.
        rig.Server.Serve("GameMain/a.txt", listed);
        // UpdateResources is called again without a new check, so this passes only if the failed
        // resource stayed on the list of due ones.
        bool? again = null;
        rig.Resources.UpdateResources((_, ok) => again = ok);
        rig.WaitUntil(() => again != null);
        Assert.True(again);
        Assert.Equal(listed, File.ReadAllBytes(rig.ReadWriteFile("GameMain/a.txt")));
    }

    /// <summary>
    /// Both faults must be handled alike: with a retry count of 2 the bad file is tried three
    /// times, and the good file beside it is still delivered, leaving one of two ready.
    /// </summary>
    [Theory]
    [InlineData("500")]
    [InlineData("cut")]
    public void A_server_that_errors_or_cuts_the_connection_counts_every_retry_then_gives_up(string how)
    {
        using var rig = new ResourceRig();
        rig.Resources.UpdateRetryCount = 2;
        var content = ResourceRig.Filler(10_000, 3);
        var list = rig.Publish(1, ("GameMain/ok.txt", ResourceRig.Bytes("fine")), ("GameMain/bad.bin", content));
        // Publish has already served good content under this name, so the fault is set up
        // afterwards to take its place.
        if (how == "500") rig.Server.AnswerStatus("GameMain/bad.bin", 500);
        else rig.Server.CutHalfway("GameMain/bad.bin", content);

        var result = rig.RunChain(1, list);

        Assert.False(result.Updated);
        Assert.Equal(3, rig.Server.RequestCount("GameMain/bad.bin"));
        // Progress lines are filtered out because their number depends on how much arrives before
        // the fault; the strict start and failure alternation is what has to hold.
        Assert.Equal(
            ["start GameMain/bad.bin retry=0", "failure GameMain/bad.bin retry=0/2", "start GameMain/bad.bin retry=1", "failure GameMain/bad.bin retry=1/2", "start GameMain/bad.bin retry=2", "failure GameMain/bad.bin retry=2/2"],
            rig.Log.Where(l => l.Contains("bad.bin", StringComparison.Ordinal) && !l.StartsWith("changed", StringComparison.Ordinal)));
        Assert.Equal(ResourceRig.Bytes("fine"), File.ReadAllBytes(rig.ReadWriteFile("GameMain/ok.txt")));
        Assert.False(File.Exists(rig.ReadWriteFile("GameMain/bad.bin")));
        Assert.Equal((2, 1), (result.Group!.TotalCount, result.Group.ReadyCount));
    }

    [Fact]
    public void Names_that_would_leave_the_folder_or_clash_on_a_desktop_are_skipped_with_a_log_line_and_the_rest_updates()
    {
        using var rig = new ResourceRig();
        using var logs = new LogCapture();
        // Nineteen names that must each be refused by the name rules: ways out of the folder, the
        // loader's own files in various letter case, device names, and endings or characters that
        // a desktop system rejects or alters.
        var bad = new[]
        {
            "../escaped.txt", "/rooted.txt", "C:/drive.txt", "GameMain\\back.txt", "", "GameMain/../../up.txt", "version.json",
            "GameMain/dot.", "GameMain/space ", "GameMain./x.txt", "GameMain/CON", "GameMain/con.txt", "nul", "GameMain/Lpt9.log", "COM1/x.txt",
            "LOCAL.JSON", "Version.Json", "GameMain/ok.txt.tmp", "GameMain/what?.txt",
        };
        // The second spelling carries different content, so if it won over the first, the written
        // file would show it. The refused entries share the content "x".
        var entries = bad.Select(n => VersionListEntry.FromContent(n, ResourceRig.Bytes("x")))
            .Append(VersionListEntry.FromContent("GameMain/ok.txt", ResourceRig.Bytes("ok")))
            // One file on a case-insensitive disk: the second spelling is dropped.
            .Append(VersionListEntry.FromContent("GameMain/OK.txt", ResourceRig.Bytes("other")));
        var list = rig.PublishList(new VersionList(1, entries));
        rig.Server.Serve("GameMain/ok.txt", ResourceRig.Bytes("ok"));

        var result = rig.RunChain(1, list);

        Assert.True(result.Updated);
        Assert.Equal(1, result.UpdateCount);
        Assert.Equal(ResourceRig.Bytes("ok"), File.ReadAllBytes(rig.ReadWriteFile("GameMain/ok.txt")));
        Assert.Equal(bad.Length, logs.Lines.Count(l => l.Contains("version list: resource #", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal)));
        Assert.Contains(logs.Lines, l => l.Contains("'GameMain/OK.txt' is another entry's name in other letter case", StringComparison.Ordinal));
        // Requests for the list itself are subtracted; what remains must be the single fetch of
        // ok.txt, so no refused name ever reached the server.
        Assert.Equal(1, rig.Server.TotalRequests - rig.Server.RequestCount("version.json"));
        // Everything under the test folder (which the escapes would reach) is the loader's own or the one good file.
        var written = Directory.EnumerateFiles(rig.Folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(rig.ReadWritePath, f).Replace('\\', '/'));
        // Paths are taken relative to the read-write folder but collected from the whole test
        // folder, so a file that escaped would appear with a leading "../" and break the match.
        Assert.Equal(["GameMain/ok.txt", "local.json", "version.json"], written.Order());
    }

    /// <summary>
    /// Plays two program runs over one folder. Shipped, served and damaged texts all differ, so
    /// each load shows which copy was read.
    /// </summary>
    [Fact]
    public void A_download_of_an_earlier_run_is_read_only_once_verified_and_a_damaged_one_never()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trellis-res-" + Guid.NewGuid().ToString("N"));
        using var server = new TestHttpServer();
        try
        {
            byte[] list;
            using (var first = new ResourceRig(server, folder))
            {
                first.Ship(("GameMain/a.txt", ResourceRig.Bytes("shipped a")), ("GameMain/b.txt", ResourceRig.Bytes("shipped b")));
                list = first.Publish(1, ("GameMain/a.txt", ResourceRig.Bytes("served a")), ("GameMain/b.txt", ResourceRig.Bytes("served b")));
                Assert.True(first.RunChain(1, list).Updated);
                Assert.Equal("served a", first.Host.Engine.Assets.LoadText("GameMain/a.txt").Text);
            }
            // Between runs the second file is damaged on disk (same length, other bytes).
            File.WriteAllText(Path.Combine(folder, "rw", "GameMain/b.txt"), "xxxxxx b");

            using var next = new ResourceRig(server, folder);
            // Before this run's verification nothing downloaded is read, by the loader or straight from the store.
            Assert.Equal("shipped a", LoadText(next, "Assets/GameMain/a.txt"));
            Assert.Equal("shipped b", next.Host.Engine.Assets.LoadText("GameMain/b.txt").Text);

            bool? verified = null;
            next.Resources.VerifyResources(0, ok => verified = ok);
            next.WaitUntil(() => verified != null);

            // One bad file makes the overall result false, yet the sound one is still released for
            // reading: a.txt switches to its download while b.txt falls back to the shipped copy.
            Assert.False(verified);
            Assert.True(next.Resources.IsDownloaded("GameMain/a.txt"));
            Assert.False(next.Resources.IsDownloaded("GameMain/b.txt"));
            Assert.Equal("served a", LoadText(next, "Assets/GameMain/a.txt"));
            Assert.Equal("served a", next.Host.Engine.Assets.LoadText("GameMain/a.txt").Text);
            Assert.Equal("shipped b", LoadText(next, "Assets/GameMain/b.txt"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Names the two ways of sending too much: a finite body of 300,000 bytes against the 1,100
    /// listed, and the server's flood.
    /// </summary>
    public static TheoryData<string> OversizeBodies => ["announced", "flooded"];

    [Theory]
    [MemberData(nameof(OversizeBodies))]
    public void A_body_longer_than_the_listed_length_is_cut_off_as_a_failed_download_and_nothing_of_it_is_kept(string how)
    {
        using var rig = new ResourceRig();
        using var logs = new LogCapture();
        rig.Resources.UpdateRetryCount = 1;
        var listed = ResourceRig.Filler(1_100, 4);
        var list = rig.PublishList(new VersionList(1, [VersionListEntry.FromContent("GameMain/big.bin", listed), VersionListEntry.FromContent("GameMain/ok.txt", ResourceRig.Bytes("ok"))]));
        rig.Server.Serve("GameMain/ok.txt", ResourceRig.Bytes("ok"));
        if (how == "announced") rig.Server.Serve("GameMain/big.bin", ResourceRig.Filler(300_000, 5));
        else rig.Server.Flood("GameMain/big.bin", ResourceRig.Filler(64 * 1024, 5));

        // Without the cut the flood would run into the 30 s stall limit, past the rig's wait.
        var result = rig.RunChain(1, list);

        Assert.False(result.Updated);
        // The small file is there to show that cutting off the big one does not stop the rest of
        // the update.
        Assert.Equal((2, 1), (result.Group!.TotalCount, result.Group.ReadyCount));
        Assert.Equal(2, rig.Server.RequestCount("GameMain/big.bin"));
        // One line per attempt: the retry count of 1 gives two attempts, each cut off at the 1,100
        // listed bytes.
        Assert.Equal(2, logs.Lines.Count(l => l.Contains("update of 'GameMain/big.bin'", StringComparison.Ordinal) && l.Contains("than the 1100 bytes expected", StringComparison.Ordinal)));
        Assert.False(File.Exists(rig.ReadWriteFile("GameMain/big.bin")));
        // Not a byte of it is left on disk, in place or in the temp folder.
        var temp = Path.Combine(rig.ReadWritePath, ".download");
        // GetFiles throws on a missing directory, so an absent temp folder is accepted as empty.
        Assert.Empty(Directory.Exists(temp) ? Directory.GetFiles(temp) : []);
        Assert.False(rig.Resources.IsDownloaded("GameMain/big.bin"));
    }

    [Fact]
    public void A_version_list_longer_than_promised_or_than_the_named_maximum_is_refused()
    {
        using var rig = new ResourceRig();
        var list = rig.Publish(1, ThreeFiles);
        string? error = null;
        // Runs one list update to its end and leaves the failure text in error, or null if it
        // succeeded. Clearing error first keeps one call's message from satisfying the assertion
        // of the next. The hashes are right in both calls, so only the lengths can cause a
        // refusal.
        void Update(int length, int compressedLength)
        {
            error = null;
            var done = false;
            rig.Resources.UpdateVersionList(length, Crc32.Compute(list), compressedLength, Crc32.Compute(list),
                new UpdateVersionListCallbacks((_, _) => done = true, (_, e) =>
                {
                    error = e;
                    done = true;
                }));
            rig.WaitUntil(() => done);
        }

        // One byte over the maximum is refused from the promised length alone, before any request
        // goes out, hence the count of 0.
        Update(list.Length, ResourceService.MaxVersionListLength + 1);
        Assert.Contains($"more than the {ResourceService.MaxVersionListLength} allowed", error);
        Assert.Equal(0, rig.Server.RequestCount("version.json"));

        // The record promises 10 bytes; the server sends the whole list.
        Update(10, 10);
        Assert.Contains("than the 10 bytes expected", error);
        Assert.Null(rig.Resources.VersionList);
    }

    [Fact]
    public void Verification_deletes_a_damaged_download_and_the_next_check_fetches_it_again()
    {
        using var rig = new ResourceRig();
        var list = rig.Publish(1, ThreeFiles);
        Assert.True(rig.RunChain(1, list).Updated);
        var damaged = ThreeFiles[1].Item1;
        // OpenWrite does not truncate, so only the first byte changes and the file keeps its
        // 200,000 bytes; verification has to read the content to notice.
        using (var file = File.OpenWrite(rig.ReadWriteFile(damaged))) file.WriteByte(0xFF);
        // Drops the first run's events so that the counts below describe the second run alone.
        rig.Log.Clear();

        var result = rig.RunChain(1, list);

        Assert.False(result.Verified);
        Assert.Contains($"verify-bad {damaged}", rig.Log);
        Assert.Equal(2, rig.Log.Count(l => l.StartsWith("verify-ok", StringComparison.Ordinal)));
        // The other two files verified, so only the damaged one is due again.
        Assert.Equal(1, result.UpdateCount);
        Assert.True(result.Updated);
        Assert.Equal(ThreeFiles[1].Item2, File.ReadAllBytes(rig.ReadWriteFile(damaged)));
    }

    [Fact]
    public void Verification_reads_no_more_than_its_budget_per_frame()
    {
        using var rig = new ResourceRig();
        var list = rig.Publish(1, ("GameMain/big.bin", ResourceRig.Filler(256 * 1024, 9)));
        Assert.True(rig.RunChain(1, list).Updated);

        bool? verified = null;
        var frames = 0;
        rig.Resources.VerifyResources(16 * 1024, ok => verified = ok);
        // The condition doubles as the counter, since WaitUntil reports no number of frames.
        rig.WaitUntil(() =>
        {
            frames++;
            return verified != null;
        });

        Assert.True(verified);
        // 256 KiB at 16 KiB a frame needs at least 16 frames. Only the lower bound is checked,
        // because extra frames do no harm to the budget.
        Assert.True(frames >= 256 / 16, $"verified 256 KiB at 16 KiB a frame in {frames} frames");
    }

    [Fact]
    public void A_version_list_that_does_not_match_its_hash_is_not_stored()
    {
        using var rig = new ResourceRig();
        var list = rig.Publish(3, ThreeFiles);
        string? error = null;
        rig.Resources.UpdateRetryCount = 0;

        // Flipping the lowest bit leaves a hash that is certain to be wrong while the lengths stay
        // right, so the hash check is the one that must refuse. The success callback sets error
        // too, so an accepted list would end the wait instead of running into its time limit.
        rig.Resources.UpdateVersionList(list.Length, Crc32.Compute(list) ^ 1, list.Length, Crc32.Compute(list) ^ 1,
            new UpdateVersionListCallbacks((_, _) => error = "", (_, message) => error = message));
        rig.WaitUntil(() => error != null);

        Assert.Contains("hash", error);
        Assert.False(File.Exists(rig.ReadWriteFile(ResourceService.VersionListFileName)));
        // A refused list must not count as progress: version 3 is still reported as needing an
        // update.
        Assert.Equal(CheckVersionListResult.NeedUpdate, rig.Resources.CheckVersionList(3));
    }

    /// <summary>
    /// Clearing happens when the loader first reads its local lists, so the test forces that moment
    /// to fall in the middle of a slow list download. The order of steps below is what creates the
    /// overlap.
    /// </summary>
    [Fact]
    public void Leftovers_of_an_earlier_run_are_cleared_without_touching_a_download_in_flight()
    {
        using var rig = new ResourceRig();
        var leftover = Path.Combine(rig.ReadWritePath, ".download", "old-run-7.part");
        Directory.CreateDirectory(Path.GetDirectoryName(leftover)!);
        File.WriteAllText(leftover, "half a file");
        var list = new VersionList(1, [VersionListEntry.FromContent("GameMain/a.txt", ResourceRig.Bytes("a"))]).ToJson();
        rig.Server.Trickle(ResourceService.VersionListFileName, list, 16);
        // Package mode until the list is on its way, so that the loader has not read its local lists yet.
        rig.Resources.ResourceMode = ResourceMode.Package;
        string? outcome = null;
        rig.Resources.UpdateVersionList(list.Length, Crc32.Compute(list), list.Length, Crc32.Compute(list),
            new UpdateVersionListCallbacks((_, _) => outcome = "ok", (_, error) => outcome = error));
        // Waits for the live download's own file to appear on disk; switching modes earlier would
        // leave nothing in flight to protect.
        rig.WaitUntil(() => Directory.EnumerateFiles(Path.GetDirectoryName(leftover)!, "*.download").Any());

        rig.Resources.ResourceMode = ResourceMode.Updatable;
        Assert.Equal(CheckVersionListResult.NeedUpdate, rig.Resources.CheckVersionList(1)); // reads the local lists now
        Assert.False(File.Exists(leftover));
        rig.WaitUntil(() => outcome != null);

        Assert.Equal("ok", outcome);
        // A single request shows that the running download finished undisturbed and was not
        // started over.
        Assert.Equal(1, rig.Server.RequestCount(ResourceService.VersionListFileName));
    }

    [Fact]
    public void Resources_the_new_list_no_longer_names_are_removed()
    {
        using var rig = new ResourceRig();
        Assert.True(rig.RunChain(1, rig.Publish(1, ThreeFiles)).Updated);

        var result = rig.RunChain(2, rig.Publish(2, ThreeFiles[0]));

        // The tuple compares all three outcomes at once, with the flag turned into a number: the
        // list was replaced, two files went, none was due. The remaining config keeps its version
        // 1 download.
        Assert.Equal((1, 2, 0), (result.VersionListUpdated ? 1 : 0, result.RemovedCount, result.UpdateCount));
        Assert.True(File.Exists(rig.ReadWriteFile(ThreeFiles[0].Item1)));
        Assert.False(File.Exists(rig.ReadWriteFile(ThreeFiles[1].Item1)));
        Assert.False(File.Exists(rig.ReadWriteFile(ThreeFiles[2].Item1)));
    }

    [Fact]
    public void Other_variants_are_left_out_when_asked()
    {
        using var rig = new ResourceRig();
        // The current variant is set before the chain runs because the resource check compares
        // entries against it.
        rig.Resources.SetCurrentVariant("en-us");
        var en = ResourceRig.Bytes("hello");
        var zh = ResourceRig.Bytes("ni hao");
        rig.Server.Serve("GameMain/Localization/en.xml", en);
        rig.Server.Serve("GameMain/Localization/zh.xml", zh);
        var list = rig.PublishList(new VersionList(1,
        [
            VersionListEntry.FromContent("GameMain/Localization/en.xml", en, "en-us"),
            VersionListEntry.FromContent("GameMain/Localization/zh.xml", zh, "zh-cn"),
        ]));

        // Both files are on the server and in the list, so leaving out zh.xml comes from the
        // variant filter and not from a missing file.
        var result = rig.RunChain(1, list, ignoreOtherVariant: true);

        Assert.Equal(1, result.UpdateCount);
        Assert.True(File.Exists(rig.ReadWriteFile("GameMain/Localization/en.xml")));
        Assert.False(File.Exists(rig.ReadWriteFile("GameMain/Localization/zh.xml")));
    }

    [Fact]
    public void A_second_operation_while_one_runs_is_refused()
    {
        using var rig = new ResourceRig();
        var list = rig.Publish(1, ThreeFiles);
        var calls = 0;
        // Success and failure raise the same counter, so any report from the refused call would
        // show up as a second count.
        var callbacks = new UpdateVersionListCallbacks((_, _) => calls++, (_, _) => calls++);

        rig.Resources.UpdateVersionList(list.Length, Crc32.Compute(list), list.Length, Crc32.Compute(list), callbacks);
        // No frame has run since the first call, so that one is still pending when this arrives.
        rig.Resources.UpdateVersionList(list.Length, Crc32.Compute(list), list.Length, Crc32.Compute(list), callbacks);
        rig.WaitUntil(() => !rig.Resources.IsBusy);
        // A few more frames after the loader goes idle give a late callback the chance to appear
        // before the count is checked.
        rig.Host.Frames(3);

        Assert.Equal(1, calls);
        Assert.Equal(1, rig.Server.RequestCount(ResourceService.VersionListFileName));
    }

    /// <summary>
    /// Turns the callback-based load into a plain return value by running frames until either
    /// callback fires. A failed load comes back as "failed: ..." text, so the caller's comparison
    /// shows the reason instead of a timeout.
    /// </summary>
    private static string LoadText(ResourceRig rig, string assetName)
    {
        string? text = null;
        rig.Resources.LoadAsset(assetName, typeof(TextAsset), 0, new LoadAssetCallbacks((_, asset, _, _) => text = ((TextAsset)asset).Text, (_, _, error, _) => text = "failed: " + error));
        rig.WaitUntil(() => text != null);
        return text!;
    }

    private static byte[] Gzip(byte[] plain)
    {
        using var output = new MemoryStream();
        // The gzip stream must be disposed before the bytes are taken, as that writes its last
        // block and trailer. It closes the memory stream too, but ToArray still works on a closed
        // one.
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(plain);
        return output.ToArray();
    }
}

/*
 * Starts the game in updatable mode against a loopback server and follows it from launch to the
 * menu, through clean updates, damaged downloads, refused names and failing requests. A test
 * publishes a version first, may then replace single answers on the server, calls Start, and runs
 * frames until a procedure or dialog appears. Results are read from the procedures entered, the
 * files in the read-write folder and the server's request counts. The collection keeps the tests
 * from overlapping with others in it, since they share static game state.
 */
using Cobble.Logging;
using Trellis.Resources;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Update;

/// <summary>The real start-up of an updatable build against a loopback version and resource server.</summary>
[Collection(ShellCollection.Name)]
public sealed class UpdateChainTests
{
    /// <summary>
    /// The steps of a start that has something to download, in order. Tests compare the whole list
    /// for equality, so a step entered twice fails them as surely as a missing one.
    /// </summary>
    private static readonly string[] FullChain =
    [
        "ProcedureLaunch", "ProcedureCheckVersion", "ProcedureUpdateVersion", "ProcedureVerifyResources",
        "ProcedureCheckResources", "ProcedureUpdateResources", "ProcedurePreload", "ProcedureChangeScene", "ProcedureMenu",
    ];

    /// <summary>
    /// Together 40,000 + 70,000 + 11 = 110,011 bytes, which is the 107.43 KB expected in the
    /// progress text.
    /// </summary>
    private static readonly (string Name, byte[] Content)[] Files =
    [
        ("GameMain/Extra/a.bytes", UpdateChainRig.Filler(40_000, 1)),
        ("GameMain/Extra/b.bytes", UpdateChainRig.Filler(70_000, 2)),
        ("GameMain/Extra/notes.txt", UpdateChainRig.Bytes("route notes")),
    ];

    [Fact]
    public void A_few_resources_are_fetched_with_the_form_showing_them_and_the_next_start_has_nothing_to_update()
    {
        using var installation = new Chain.TempFolder("tessel-update-");
        // Server and folder outlive both rigs. A rig disposes only a server it made itself, so the
        // second start meets the same published version and the same request counts.
        using var server = new TestHttpServer();
        using (var rig = new UpdateChainRig(server, installation.Path))
        {
            rig.Publish(2, Files);
            rig.Host.Store.SetString(Constant.Setting.Language, "English");
            rig.Start();

            UpdateResourceForm? form = null;
            var descriptions = new List<string>();
            // The condition is also used as a probe: it notes the form and each new text while the
            // update is running, because the form is destroyed before the menu is reached.
            rig.Host.RunUntil(() =>
            {
                if (rig.Host.Current is ProcedureUpdateResources update && update.UpdateResourceForm is { } shown)
                {
                    form = shown;
                    if (descriptions.Count == 0 || descriptions[^1] != shown.Description) descriptions.Add(shown.Description);
                }
                return rig.Host.Current is ProcedureMenu;
            });

            Assert.Equal(FullChain, rig.Host.Procedures.Entered);
            foreach (var (name, content) in Files) Assert.Equal(content, File.ReadAllBytes(Path.Combine(rig.ReadWritePath, name)));
            Assert.NotNull(form);
            // The form is gone with the update; the last text it showed counts every resource and byte.
            Assert.True(form!.IsDestroyed);
            Assert.Equal(1f, form.Progress);
            // The text after the comma is left out of the comparison, as the download speed varies
            // from run to run.
            Assert.StartsWith("Updating resources 3/3: 107.43 KB of 107.43 KB (100%), ", descriptions[^1]);
            Assert.Equal(3, rig.Procedure<ProcedureUpdateResources>()!.UpdateSuccessCount);
            Assert.Null(rig.OpenDialog());
            // This path skips the launch preload; the UI tables still arrive, or no form could open by id.
            Assert.True(GameEntry.DataTable!.HasDataTable<DRUIForm>());
            Assert.True(GameEntry.DataTable!.HasDataTable<DRUISound>());
        }

        using (var again = new UpdateChainRig(server, installation.Path))
        {
            again.Start();
            again.Host.RunUntil<ProcedureMenu>();

            // With the version already installed, the start goes from the version check straight
            // to verification and passes over both update steps.
            Assert.Equal(
                ["ProcedureLaunch", "ProcedureCheckVersion", "ProcedureVerifyResources", "ProcedureCheckResources", "ProcedurePreload", "ProcedureChangeScene", "ProcedureMenu"],
                again.Host.Procedures.Entered);
            Assert.Null(again.Procedure<ProcedureUpdateResources>()!.UpdateResourceForm);
            // The counts cover both starts, so 1 means the second start requested none of these
            // files again.
            foreach (var (name, _) in Files) Assert.Equal(1, server.RequestCount($"{UpdateChainRig.ResourcePrefix}/{name}"));
            Assert.Equal(1, server.RequestCount($"{UpdateChainRig.ResourcePrefix}/{ResourceService.VersionListFileName}"));
        }
    }

    [Fact]
    public void A_download_that_does_not_match_its_hash_is_not_kept_and_retry_fetches_it_once_it_is_right()
    {
        using var rig = new UpdateChainRig();
        var good = UpdateChainRig.Filler(5_000, 7);
        // The list is published with the hash of the right content. Replacing only the served file
        // below leaves that hash in place, so the download can't match it.
        var list = rig.Publish(3, ("GameMain/Extra/good.bytes", good), ("GameMain/Extra/other.bytes", UpdateChainRig.Bytes("fine")));
        var bad = (byte[])good.Clone();
        // Flipping the bits of one byte keeps the length at 5,000, so only the hash can tell the
        // two apart.
        bad[100] ^= 0xFF;
        var path = $"{UpdateChainRig.ResourcePrefix}/GameMain/Extra/good.bytes";
        rig.Server.Serve(path, bad);
        rig.Host.Store.SetString(Constant.Setting.Language, "English");
        rig.Start(retryCount: 1);

        rig.Host.RunUntil(() => rig.OpenDialog() != null);

        Assert.IsType<ProcedureUpdateResources>(rig.Host.Current);
        // One attempt plus the single retry allowed by retryCount makes two requests before the
        // dialog opens. The user's retry later brings the count to three.
        Assert.Equal(2, rig.Server.RequestCount(path));
        Assert.False(File.Exists(Path.Combine(rig.ReadWritePath, "GameMain/Extra/good.bytes")));
        Assert.True(File.Exists(Path.Combine(rig.ReadWritePath, "GameMain/Extra/other.bytes")));
        var dialog = rig.OpenDialog()!;
        Assert.Equal("Update Failed", dialog.Title);
        Assert.StartsWith("Some resources could not be downloaded.", dialog.Message);
        Assert.Equal(2, dialog.DialogMode);

        // The right content has to be in place before the click, or the retry would fetch the
        // damaged bytes again.
        rig.Server.Serve(path, good);
        dialog.OnConfirmButtonClick();
        rig.Host.RunUntil<ProcedureMenu>();

        Assert.Equal(good, File.ReadAllBytes(Path.Combine(rig.ReadWritePath, "GameMain/Extra/good.bytes")));
        Assert.Equal(3, rig.Server.RequestCount(path));
        Assert.NotEmpty(list);
    }

    [Fact]
    public void Names_that_would_leave_the_resource_folder_are_logged_and_skipped_and_the_rest_arrives()
    {
        using var rig = new UpdateChainRig();
        var evil = UpdateChainRig.Bytes("outside");
        var good = UpdateChainRig.Bytes("inside");
        // Two names climb out with dots, one is rooted and one carries a drive letter.
        var names = new[] { "../escape.bytes", "GameMain/../../escape2.bytes", "/tmp/tessel-absolute.bytes", "C:/drive.bytes" };
        var entries = names.Select(n => VersionListEntry.FromContent(n, evil)).Append(VersionListEntry.FromContent("GameMain/Extra/inside.bytes", good));
        // The refused names are served as well, so their absence on disk can't be explained by a
        // failed download.
        rig.PublishList(new VersionList(4, entries), [.. names.Select(n => (n, evil)), ("GameMain/Extra/inside.bytes", good)]);
        // The loader reads the list off the main thread; its warnings are caught from any thread.
        using var warnings = new WarningSink();
        rig.Start();

        rig.Host.RunUntil<ProcedureMenu>();

        Assert.Equal(good, File.ReadAllBytes(Path.Combine(rig.ReadWritePath, "GameMain/Extra/inside.bytes")));
        // The read-write folder is "resources" inside Folder, so both climbing names would have
        // landed here, directly in Folder.
        Assert.False(File.Exists(Path.Combine(rig.Folder, "escape.bytes")));
        Assert.False(File.Exists(Path.Combine(rig.Folder, "escape2.bytes")));
        Assert.False(File.Exists("/tmp/tessel-absolute.bytes"));
        // A single .bytes file also rules out a refused name being saved under some altered name
        // inside the folder.
        Assert.Single(Directory.EnumerateFiles(rig.ReadWritePath, "*.bytes", SearchOption.AllDirectories));
        foreach (var name in names) Assert.True(warnings.Has($"name '{name}' refused"), $"no warning for {name}");
        // A client collapses "res/../escape.bytes" to "escape.bytes" before sending, so that is
        // the path a request would have been counted under.
        Assert.Equal(0, rig.Server.RequestCount("escape.bytes"));
    }

    [Theory]
    [InlineData("version request fails", "The version server could not be reached.")]
    [InlineData("version reply is no record", "The version server's answer could not be read.")]
    [InlineData("version list fails", "The resource list could not be downloaded.")]
    [InlineData("version reply is far too long", "The version server's answer could not be read.")]
    public void A_step_that_cannot_go_on_says_what_failed_and_retry_carries_on(string failure, string message)
    {
        using var rig = new UpdateChainRig();
        var listBytes = rig.Publish(5, Files);
        // Built from the same list bytes that were published, so its length and hash fit the list
        // when it is served again for the retry.
        var record = rig.VersionRecord(5, listBytes);
        var listPath = $"{UpdateChainRig.ResourcePrefix}/{ResourceService.VersionListFileName}";
        switch (failure)
        {
            case "version request fails":
                // A single 503 is enough to open the dialog, and the next request gets the valid
                // record.
                rig.Server.FailThenServe(UpdateChainRig.VersionRecordPath, record, 503, 1);
                break;
            case "version reply is no record":
                rig.Server.Serve(UpdateChainRig.VersionRecordPath, UpdateChainRig.Bytes("<html>maintenance</html>"));
                break;
            case "version reply is far too long":
                // A record padded with blanks past the limit: it would parse, but it is not read.
                rig.Server.Serve(UpdateChainRig.VersionRecordPath, [.. record, .. Enumerable.Repeat((byte)' ', VersionInfo.MaxRecordLength)]);
                break;
            default:
                // The list download has one automatic retry, so two failures are needed. After
                // only one, the retry would succeed and no dialog would open.
                rig.Server.FailThenServe(listPath, listBytes, 500, 2);
                break;
        }
        rig.Host.Store.SetString(Constant.Setting.Language, "English");
        rig.Start(retryCount: 1);

        rig.Host.RunUntil(() => rig.OpenDialog() != null);
        var stuck = rig.Host.Current!.GetType().Name;
        // Keeps the game running with the dialog open, to show that it waits in the failed step
        // until the user answers.
        rig.Host.RunFor(0.5f);

        Assert.Equal(stuck, rig.Host.Current!.GetType().Name);
        // The three broken version answers stop the version check itself; a missing list stops the
        // step after it.
        Assert.Equal(failure == "version list fails" ? "ProcedureUpdateVersion" : "ProcedureCheckVersion", stuck);
        var dialog = rig.OpenDialog()!;
        Assert.StartsWith(message, dialog.Message);
        Assert.Equal("Retry", dialog.ConfirmTexts[0].Text);
        Assert.Equal("Quit", dialog.CancelTexts[0].Text);

        // Replaces the unreadable or oversized answer before the retry. In the other two cases the
        // server has already gone back to good answers.
        rig.Server.Serve(UpdateChainRig.VersionRecordPath, record);
        dialog.OnConfirmButtonClick();
        rig.Host.RunUntil<ProcedureMenu>();

        // Retrying carries on inside the step that failed, so the list shows no second entry of
        // it.
        Assert.Equal(FullChain, rig.Host.Procedures.Entered);
        Assert.False(rig.Host.Engine.QuitRequested);
    }

    [Fact]
    public void On_a_carrier_data_network_the_update_starts_without_waiting_for_the_user()
    {
        using var rig = new UpdateChainRig();
        rig.Publish(2, Files[2]);
        rig.Start();
        // The procedure object exists before it is entered, so the network check can be replaced
        // in time for the update step to use it.
        rig.Host.RunUntil(() => rig.Procedure<ProcedureUpdateResources>() != null);
        rig.Procedure<ProcedureUpdateResources>()!.ReachableViaCarrierDataNetwork = static () => true;

        rig.Host.RunUntil<ProcedureMenu>();

        Assert.Equal(FullChain, rig.Host.Procedures.Entered);
        Assert.True(File.Exists(Path.Combine(rig.ReadWritePath, Files[2].Name)));
        Assert.Null(rig.OpenDialog());
    }

    [Fact]
    public void Quit_in_the_failure_dialog_ends_the_app()
    {
        using var rig = new UpdateChainRig();
        rig.Start();

        // Nothing is served: the version request answers 404.
        rig.Host.RunUntil(() => rig.OpenDialog() != null);
        rig.OpenDialog()!.OnCancelButtonClick();
        // The quit request is read after one more frame has run with the button pressed.
        rig.Host.Step();

        Assert.True(rig.Host.Engine.QuitRequested);
    }

    [Fact]
    public void A_forced_app_update_stays_in_the_version_check_and_opens_no_address_when_the_build_names_none()
    {
        using var rig = new UpdateChainRig();
        var listBytes = rig.Publish(6, Files);
        // Overwrites the record Publish has just served. The list and the files stay available, so
        // only the force flag can hold the game back.
        rig.Server.Serve(UpdateChainRig.VersionRecordPath, rig.VersionRecord(6, listBytes, forceUpdate: true));
        rig.Start();

        rig.Host.RunUntil(() => rig.Procedure<ProcedureCheckVersion>()?.VersionInfo != null);
        rig.Host.RunFor(1f);

        Assert.IsType<ProcedureCheckVersion>(rig.Host.Current);
        Assert.True(rig.Procedure<ProcedureCheckVersion>()!.VersionInfo!.ForceUpdateGame);
        Assert.Null(rig.OpenDialog());
        // No request for the list shows that the forced update stops the chain before the resource
        // update begins.
        Assert.Equal(0, rig.Server.RequestCount($"{UpdateChainRig.ResourcePrefix}/{ResourceService.VersionListFileName}"));
        Assert.False(rig.Host.Engine.QuitRequested);
    }

    /// <summary>Warnings from every thread while alive.</summary>
    private sealed class WarningSink : ILogSink, IDisposable
    {
        private readonly List<string> _lines = [];

        /// <summary>
        /// Receives entries from construction on, so it has to be created before the start whose
        /// warnings are wanted.
        /// </summary>
        public WarningSink() => Log.AddSink(this);

        public void Write(in LogEntry entry)
        {
            if (entry.Level != LogLevel.Warning) return;
            // Entries can come from several threads at once, and List isn't made for concurrent
            // writes. Has takes the same lock, as the loader may still be logging while the test
            // reads.
            lock (_lines) _lines.Add(entry.Message);
        }

        public bool Has(string fragment)
        {
            lock (_lines) return _lines.Exists(l => l.Contains(fragment, StringComparison.Ordinal));
        }

        /// <summary>
        /// The log is static, so a sink left in it would go on collecting the warnings of later
        /// tests.
        /// </summary>
        public void Dispose() => Log.RemoveSink(this);
    }
}

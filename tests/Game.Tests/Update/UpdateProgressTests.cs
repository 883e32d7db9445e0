using Trellis.Download;
using Trellis.Localization;
using TesselGame.Tests.Shell;

namespace TesselGame.Tests.Update;

/// <summary>The update's byte texts and its per-resource progress kept from the loader's four update events.</summary>
[Collection(ShellCollection.Name)]
public sealed class UpdateProgressTests
{
    [Theory]
    [InlineData(0L, "0 Bytes")]
    [InlineData(1023L, "1023 Bytes")]
    [InlineData(1024L, "1.00 KB")]
    [InlineData(1_572_864L, "1.50 MB")]
    [InlineData(1_048_575L, "1024.00 KB")]
    [InlineData(1L << 30, "1.00 GB")]
    [InlineData(5L << 40, "5.00 TB")]
    [InlineData(1L << 50, "1.00 PB")]
    [InlineData(3L << 60, "3.00 EB")]
    [InlineData(long.MaxValue, "8.00 EB")]
    public void Byte_lengths_read_in_binary_units_with_two_decimals(long length, string expected) =>
        Assert.Equal(expected, ProcedureUpdateResources.GetByteLengthString(length));

    [Fact]
    public void Start_changed_success_and_failure_keep_each_resource_s_bytes_and_refresh_the_form()
    {
        using var host = new ShellHost();
        var root = host.BuildRoot(root =>
        {
            root.AddComponent<GameEntry>();
            var localization = root.AddComponent<LocalizationService>();
            localization.HelperTypeName = typeof(XmlLocalizationHelper).FullName;
            localization.Language = Language.English;
            root.AddComponent<DownloadService>();
            var builtin = root.AddComponent<BuiltinDataComponent>();
            builtin.m_DefaultDictionaryTextAsset = ShellHost.ShippedText("GameMain/Configs/DefaultDictionary.xml");
        });
        host.Frames(1);
        GameEntry.BuiltinData!.InitDefaultDictionary();
        var form = CopyForm(host);
        var procedure = new ProcedureUpdateResources();
        procedure.ResetProgress(3, 3000, form);

        // A first start adds an entry and leaves the form as it was.
        procedure.UpdateStarted("a");
        Assert.Equal("", form.Description);
        Assert.Equal(["a"], procedure.UpdateLengthEntries.Select(e => e.Name));

        procedure.UpdateChanged("a", 400);
        Assert.Equal("Updating resources 0/3: 400 Bytes of 2.93 KB (13%), 0 Bytes/s", form.Description);
        Assert.Equal(400f / 3000f, form.Progress, 5);

        procedure.UpdateStarted("b");
        procedure.UpdateChanged("b", 600);
        procedure.UpdateSucceeded("a", 1000);
        Assert.Equal((1600L, 1), (procedure.CurrentLength, procedure.UpdateSuccessCount));
        Assert.Equal("Updating resources 1/3: 1.56 KB of 2.93 KB (53%), 0 Bytes/s", form.Description);

        // A failure that will be retried drops the bytes; the next attempt starts a new entry.
        procedure.UpdateFailed("b", 0, 2, "cut off");
        Assert.Equal(1000L, procedure.CurrentLength);
        Assert.Equal(1000f / 3000f, form.Progress, 5);
        procedure.UpdateStarted("b");
        procedure.UpdateChanged("b", 500);
        Assert.Equal(1500L, procedure.CurrentLength);

        // The last failure keeps what arrived, and does not refresh.
        var shown = form.Description;
        procedure.UpdateFailed("b", 2, 2, "cut off");
        Assert.Equal(1500L, procedure.CurrentLength);
        Assert.Equal(shown, form.Description);

        // A second start of a known name resets it to 0 and refreshes at once.
        procedure.UpdateStarted("a");
        Assert.Equal(500L, procedure.CurrentLength);
        Assert.Equal("Updating resources 1/3: 500 Bytes of 2.93 KB (17%), 0 Bytes/s", form.Description);
        Assert.Equal(["a", "b"], procedure.UpdateLengthEntries.Select(e => e.Name));

        // Events of names without an entry change nothing.
        procedure.UpdateChanged("unknown", 10);
        procedure.UpdateSucceeded("unknown", 10);
        procedure.UpdateFailed("unknown", 0, 2, "x");
        Assert.Equal((500L, 1), (procedure.CurrentLength, procedure.UpdateSuccessCount));
        Assert.NotNull(root);
    }

    [Fact]
    public void Set_progress_moves_the_slider_and_shows_the_text_unchanged()
    {
        using var host = new ShellHost();
        host.Engine.Scenes.CreateScene("Launcher");
        var form = CopyForm(host);

        form.SetProgress(0.5f, "  half {0} ");

        Assert.Equal(0.5f, form.Progress);
        Assert.Equal(0.5f, form.m_ProgressSlider!.NormalizedValue);
        Assert.Equal("  half {0} ", form.Description);
    }

    /// <summary>A copy of the shipped update form template, as the update procedure makes it.</summary>
    private static UpdateResourceForm CopyForm(ShellHost host)
    {
        host.InstallSceneFiles();
        var template = host.Engine.Assets.LoadTemplate("GameMain/UI/UIForms/UpdateResourceForm.tmpl");
        return host.Engine.Clone(template).GetComponent<UpdateResourceForm>()!;
    }
}

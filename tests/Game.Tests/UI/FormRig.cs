using System.Diagnostics;
using System.Text;
using Cobble;
using Cobble.Assets;
using Cobble.Input;
using Cobble.Scenes;
using Trellis;
using Trellis.DataTables;
using Trellis.Events;
using Trellis.Localization;
using Trellis.Procedures;
using Trellis.Resources;
using Trellis.Settings;
using Trellis.Sound;
using Trellis.UI;

namespace TesselGame.Tests.UI;

/// <summary>
/// A headless engine on a manual clock with the services the forms use, set up as the root scene sets
/// them: form groups "Default" (depth 0) and "Dialog" (depth 1) with <see cref="UGuiGroupHelper"/>, the
/// UIForm and UISound tables, a build record and the dialog texts. Assets come from the app's copied
/// asset tree unless a test gives a folder of its own. Templates and pictures a test opens are read
/// into the asset store first, so every load arrives on the next frame and the timing is exact.
/// </summary>
internal sealed class FormRig : IDisposable
{
    /// <summary>Seconds per frame.</summary>
    public const float Frame = 0.01f;

    public const string DefaultUIFormRows =
        "\t1\tdialog\tDialogForm\tDialog\tTrue\tTrue\n" +
        "\t100\tsplash\tSplashForm\tDefault\tFalse\tFalse\n" +
        "\t101\tprivacy\tPrivacyForm\tDefault\tFalse\tTrue\n" +
        "\t102\thealth\tHealthForm\tDefault\tFalse\tFalse\n";

    // The assets do not exist, so every UI sound request stays visible as loading for the frame it was made in.
    public const string DefaultUISoundRows =
        "\t10001\tclick\tcue_click\t0\t1.0\n" +
        "\t10002\tsplash opens\tcue_open\t0\t1.0\n" +
        "\t10003\tlogo lands\tcue_land\t0\t1.0\n";

    public const string DefaultBuildInfo =
        """{"Age": 16, "DevCompany": "Quillet Mobile", "CopyrightOwner": "Quillet Mobile Co., Ltd.", "RegisterCode": "2025SR0001234", "HealthTime": 3}""";

    private static readonly TimeSpan LoadTimeout = TimeSpan.FromSeconds(10);

    public FormRig(RigOptions? options = null)
    {
        options ??= new RigOptions();
        ComponentTypes.Register(typeof(FrameworkService).Assembly);
        ComponentTypes.Register(typeof(UGuiForm).Assembly);
        ComponentTypes.Register(typeof(FormRig).Assembly);
        Input = new ScriptedInputDevice();
        Engine = new Engine(new EngineOptions
        {
            Clock = new ManualClock(),
            Input = Input,
            Store = options.Store,
            AssetsRoot = options.AssetsRoot ?? Path.Combine(AppContext.BaseDirectory, "Assets"),
        });
        Engine.Scenes.CreateScene("Root");
        Root = Engine.CreateObject("Root");
        Root.KeepAcrossScenes();

        Events = Add(new EventService());
        Base = Add(new BaseService { JsonHelperTypeName = "TesselGame.AppJsonHelper" });
        Tables = Add(new DataTableService());
        Localization = Add(new LocalizationService { Language = options.Language });
        Settings = Add(new SettingService());
        Sound = Add(new SoundService());
        Sound.AddSoundGroup("UISound", agentCount: 4);
        Resources = Add(new ResourceService { ResourceMode = ResourceMode.Package });
        Forms = Add(new FormService
        {
            GroupHelperTypeName = "TesselGame.UGuiGroupHelper",
            Groups = options.Groups ?? [new FormGroupSettings { Name = "Default", Depth = 0 }, new FormGroupSettings { Name = "Dialog", Depth = 1 }],
        });
        Builtin = Add(new BuiltinDataComponent());
        if (options.BuildInfo != null)
        {
            Builtin.m_BuildInfoTextAsset = Text("BuildInfo", options.BuildInfo);
            Builtin.InitBuildInfo();
        }
        if (options.ProcedureTypes.Length > 0)
        {
            Procedures = Add(new ProcedureService
            {
                ProcedureTypeNames = [.. options.ProcedureTypes.Select(t => t.FullName!)],
                EntranceProcedureTypeName = options.ProcedureTypes[0].FullName!,
            });
        }

        ParseTable<DRUIForm>(options.UIFormRows);
        ParseTable<DRUISound>(DefaultUISoundRows);
        foreach (var (key, value) in options.Texts) Localization.AddRawString(key, value);

        Events.Subscribe(PlaySoundFailed.EventId, (_, e) =>
        {
            var failed = (PlaySoundFailed)e;
            SoundAssets[failed.SerialId] = failed.AssetName;
        });
    }

    public Engine Engine { get; }
    public SceneObject Root { get; }
    public ScriptedInputDevice Input { get; }
    public EventService Events { get; }
    public BaseService Base { get; }
    public DataTableService Tables { get; }
    public LocalizationService Localization { get; }
    public SettingService Settings { get; }
    public SoundService Sound { get; }
    public ResourceService Resources { get; }
    public FormService Forms { get; }
    public BuiltinDataComponent Builtin { get; }
    public ProcedureService? Procedures { get; }

    public double Time => Engine.Time.GameTime;

    /// <summary>UI sound requests seen so far: (game time of the request, serial id), in order.</summary>
    public List<(double Time, int SerialId)> SoundRequests { get; } = [];

    /// <summary>The asset each UI sound request asked for, once its (failed) load was reported.</summary>
    public Dictionary<int, string> SoundAssets { get; } = [];

    /// <summary>Runs one frame and notes the UI sound requests made in it.</summary>
    public void Step()
    {
        Engine.StepFrame(Frame);
        foreach (var id in Sound.GetAllLoadingSoundSerialIds())
            if (!SoundRequests.Exists(r => r.SerialId == id)) SoundRequests.Add((Time, id));
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of (unscaled) time.</summary>
    public void Run(float seconds)
    {
        var frames = (int)Math.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; loads that were not read ahead need real time, so the bound is wall-clock.</summary>
    public void RunUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < LoadTimeout) Step();
        Assert.True(condition(), "condition not met before the load timeout");
    }

    /// <summary>Reads form templates (by short form name) and pictures (by sprite name) into the asset store, so that their loads arrive on the next frame.</summary>
    public FormRig Preload(string[]? forms = null, string[]? sprites = null)
    {
        foreach (var form in forms ?? []) Engine.Assets.LoadTemplate(StorePath(AssetUtility.GetUIFormAsset(form)));
        foreach (var sprite in sprites ?? []) Engine.Assets.LoadTexture(StorePath(AssetUtility.GetSpriteAsset(sprite)));
        return this;
    }

    /// <summary>Opens a form by id and runs the frame in which it opens; the open form's logic.</summary>
    public T Open<T>(UIFormId id, object? userData = null) where T : UGuiForm
    {
        var serialId = Forms.OpenUIForm(id, userData);
        Assert.NotNull(serialId);
        Step();
        return Assert.IsType<T>(Forms.GetForm(serialId.Value)?.Logic);
    }

    /// <summary>Opens a form template by its short name in a group and runs the frame in which it opens.</summary>
    public T OpenAsset<T>(string formName, string group = "Default", object? userData = null) where T : UGuiForm
    {
        var serialId = Forms.OpenForm(AssetUtility.GetUIFormAsset(formName), group, Constant.AssetPriority.UIFormAsset, false, userData);
        Step();
        return Assert.IsType<T>(Forms.GetForm(serialId)?.Logic);
    }

    /// <summary>The assets of the first <paramref name="count"/> UI sounds requested, by request order, once their reports have arrived.</summary>
    public List<string> ReportedSounds(int count)
    {
        RunUntil(() => SoundAssets.Count >= count);
        return [.. SoundAssets.OrderBy(p => p.Key).Select(p => Path.GetFileNameWithoutExtension(p.Value))];
    }

    /// <summary>The UI sounds requested in frames run by <see cref="Step"/> (in order) with their times, once their reports have arrived.</summary>
    public List<(double Time, string Asset)> SoundsByAsset()
    {
        RunUntil(() => SoundRequests.TrueForAll(r => SoundAssets.ContainsKey(r.SerialId)));
        return SoundRequests.ConvertAll(r => (r.Time, Path.GetFileNameWithoutExtension(SoundAssets[r.SerialId])));
    }

    public static string StorePath(string assetName) => assetName.StartsWith("Assets/", StringComparison.Ordinal) ? assetName["Assets/".Length..] : assetName;

    public static TextAsset Text(string name, string text) => new(name, text, Encoding.UTF8.GetBytes(text));

    public void Dispose() => Engine.Dispose();

    private T Add<T>(T service) where T : Component => (T)Root.AddComponent(service);

    private void ParseTable<TRow>(string rows) where TRow : class, IDataRow, new()
    {
        var table = Tables.CreateDataTable<TRow>()!;
        Assert.True(Tables.ParseData(table, rows.TrimEnd('\n')));
    }
}

/// <summary>What a <see cref="FormRig"/> is made with.</summary>
internal sealed class RigOptions
{
    /// <summary>Asset folder; null reads the app's copied assets.</summary>
    public string? AssetsRoot { get; init; }

    public string UIFormRows { get; init; } = FormRig.DefaultUIFormRows;

    /// <summary>JSON of the build record; null leaves the record absent.</summary>
    public string? BuildInfo { get; init; } = FormRig.DefaultBuildInfo;

    public Language Language { get; init; } = Language.English;

    /// <summary>The engine's stored settings; null keeps them in memory only.</summary>
    public Cobble.Storage.KeyValueStore? Store { get; init; }

    public List<FormGroupSettings>? Groups { get; init; }

    /// <summary>Procedures of a procedure machine (the first is entered); none makes no procedure service.</summary>
    public Type[] ProcedureTypes { get; init; } = [];

    /// <summary>Dictionary entries.</summary>
    public (string Key, string Value)[] Texts { get; init; } =
    [
        ("Dialog.ConfirmButton", "Sure"),
        ("Dialog.CancelButton", "Nope"),
        ("Dialog.OtherButton", "Maybe"),
    ];
}

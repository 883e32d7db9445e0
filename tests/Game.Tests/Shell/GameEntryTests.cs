/*
 * Checks that GameEntry's static properties mirror the services on the root object: which there
 * are, when they are filled and when they are emptied. The Properties table is the expected list;
 * one test compares it with the class by reflection, another builds a root from it with one
 * service left out. Tests that build a root run a frame before they read the properties, because
 * filling happens in the frame and not while the root is built. The properties are static, so the
 * shell collection keeps these tests from overlapping with others that build roots.
 */
using Cobble;
using Cobble.Scenes;
using Trellis;
using Trellis.Config;
using Trellis.DataNodes;
using Trellis.DataTables;
using Trellis.Debugger;
using Trellis.Download;
using Trellis.Entities;
using Trellis.Events;
using Trellis.FileSystem;
using Trellis.Fsm;
using Trellis.Localization;
using Trellis.Network;
using Trellis.ObjectPools;
using Trellis.Procedures;
using Trellis.Resources;
using Trellis.SceneLoading;
using Trellis.Settings;
using Trellis.Sound;
using Trellis.UI;
using Trellis.WebRequests;

namespace TesselGame.Tests.Shell;

[Collection(ShellCollection.Name)]
public sealed class GameEntryTests
{
    // The 24 properties in their order, with the service type each holds.
    private static readonly (string Property, Type Service)[] Properties =
    [
        ("Base", typeof(BaseService)), ("Config", typeof(ConfigService)), ("DataNode", typeof(DataNodeService)),
        ("DataTable", typeof(DataTableService)), ("Debugger", typeof(DebuggerService)), ("Download", typeof(DownloadService)),
        ("Entity", typeof(EntityService)), ("Event", typeof(EventService)), ("FileSystem", typeof(FileSystemService)),
        ("Fsm", typeof(FsmService)), ("Localization", typeof(LocalizationService)), ("Network", typeof(NetworkService)),
        ("ObjectPool", typeof(ObjectPoolService)), ("Procedure", typeof(ProcedureService)), ("Resource", typeof(ResourceService)),
        ("Scene", typeof(SceneLoadService)), ("Setting", typeof(SettingService)), ("Sound", typeof(SoundService)),
        ("UI", typeof(FormService)), ("WebRequest", typeof(WebRequestService)),
        ("BuiltinData", typeof(BuiltinDataComponent)), ("Heartbeat", typeof(HeartbeatComponent)),
        ("Switch", typeof(SwitchComponent)), ("Ad", typeof(AdComponent)),
    ];

    [Fact]
    public void The_properties_are_the_24_services_in_order()
    {
        var declared = typeof(GameEntry).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(p => (p.Name, p.PropertyType))
            .ToList();

        // Names, types and order are all compared, so adding, moving or retyping a property fails
        // here until the table follows.
        Assert.Equal(Properties.Select(p => (p.Property, p.Service)), declared);
    }

    [Fact]
    public void A_service_missing_from_the_root_leaves_only_its_property_empty()
    {
        using var host = new ShellHost();
        var root = host.BuildRoot(root =>
        {
            // GameEntry is added ahead of the services it looks up, so it cannot depend on being
            // the last component on the root.
            root.AddComponent<GameEntry>();
            foreach (var (_, service) in Properties)
                if (service != typeof(NetworkService)) root.AddComponent((Component)Activator.CreateInstance(service)!);
        });

        host.Frames(1);

        var registry = ServiceRegistry.For(host.Engine);
        foreach (var (property, service) in Properties)
        {
            var value = typeof(GameEntry).GetProperty(property)!.GetValue(null);
            if (service == typeof(NetworkService)) Assert.Null(value);
            else Assert.Same(registry.Get(service), value);
        }
        Assert.NotNull(GameEntry.Ad);
        Assert.Same(root, TesselGlobal.RootObject);
        Assert.Same(root, FrameworkShutdown.RootObject);
        Assert.Equal(SceneManager.SurvivorsSceneName, root.Scene!.Name);
        Assert.NotNull(GameEntry.Debugger!.GetPage(ChangeLanguageDebuggerWindow.PagePath));

        // The asset path takes its folder from the current language, so setting Korean must show
        // up in the path below without any further call.
        GameEntry.Localization!.Language = Language.Korean;
        Assert.Equal("Assets/GameMain/Localization/Korean/Dictionaries/Default.xml", AssetUtility.GetDictionaryAsset("Default", false));
    }

    [Fact]
    public void The_properties_are_filled_before_the_entrance_procedure_enters()
    {
        using var host = new ShellHost();
        LaunchParts parts = null!;
        host.BuildLaunchRoot(p => parts = p);

        // One frame both fills the properties and enters the first procedure. Were the order
        // reversed, ProcedureLaunch would find GameEntry.BuiltinData null and BuildInfo would stay
        // unread.
        host.Frames(1);

        // ProcedureLaunch read every record through GameEntry in that same frame.
        Assert.IsType<ProcedureLaunch>(parts.Procedure.CurrentProcedure);
        Assert.NotNull(parts.BuiltinData.BuildInfo);
        Assert.Same(parts.BuiltinData, GameEntry.BuiltinData);
    }

    [Fact]
    public void When_the_root_goes_its_services_are_no_longer_reachable()
    {
        using var host = new ShellHost();
        var root = host.BuildLaunchRoot();
        host.Frames(1);
        // Shows that the property was filled, so the nulls below mean cleared and not never set.
        Assert.NotNull(GameEntry.Setting);

        root.Destroy();
        host.Frames(1);

        // Static properties outlive the root, so they must be emptied or later callers would reach
        // services that are gone.
        Assert.Null(GameEntry.Setting);
        Assert.Null(GameEntry.BuiltinData);
        Assert.Null(TesselGlobal.RootObject);
        Assert.Null(AssetUtility.CurrentLanguage);
    }
}

/*
 * Loads a scene file from disk and checks that the settings written in it reach the framework
 * services. The constructor writes a build list and one scene into a temporary folder; the test
 * registers the component types, installs the scene file loader, loads the scene by name and steps
 * one frame before reading the services. Dispose then removes the folder.
 */
using Cobble.Scenes;
using Trellis.Fsm;
using Trellis.Procedures;
using Trellis.Tests.Procedures;
using Trellis.Tests.Support;

namespace Trellis.Tests.Base;

[Collection(JsonHelperCollection.Name)]
public sealed class RootSceneSettingsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so runs side by side cannot collide.
    /// </summary>
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "trellis-root-scene-" + Guid.NewGuid().ToString("N"));

    public RootSceneSettingsTests()
    {
        var scenes = Path.Combine(_assets, "GameMain", "Scenes");
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, "BuildList.json"), "[\"Launcher\"]");
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value. Type names come from typeof, so renaming a class cannot leave the scene text
        // behind.
        File.WriteAllText(Path.Combine(scenes, "Launcher.scene"), $$"""
            { "name": "Launcher", "objects": [ { "name": "App Root", "components": [
              { "type": "Trellis.BaseService", "EditorResourceMode": true, "EditorLanguage": 2, "FrameRate": 30, "GameSpeed": 1.5,
                "JsonHelperTypeName": "{{typeof(RecordingJsonHelper).FullName}}" },
              { "type": "Trellis.Fsm.FsmService" },
              { "type": "Trellis.Procedures.ProcedureService",
                "ProcedureTypeNames": ["{{typeof(ProbeLaunch).FullName}}", "{{typeof(ProbeMenu).FullName}}"],
                "EntranceProcedureTypeName": "{{typeof(ProbeLaunch).FullName}}" }
            ] } ] }
            """);
    }

    [Fact]
    public void The_settings_written_in_the_root_scene_reach_the_services()
    {
        // The scene names its components as text, so this assembly's types must be registered
        // before the load can find them.
        ComponentTypes.Register(typeof(BaseService).Assembly);
        using var host = new FrameworkHost(_assets);
        try
        {
            SceneFiles.Install(host.Engine);
            host.Engine.Scenes.LoadImmediately("Launcher");
            host.Frames(1);

            var settings = host.Registry.Get<BaseService>()!;
            Assert.True(settings.EditorResourceMode);
            Assert.Equal(2, settings.EditorLanguage);
            Assert.Equal(30, settings.FrameRate);
            // The speed is read from the engine rather than the service, which shows that 1.5 was
            // applied and not merely stored.
            Assert.Equal(1.5f, host.Engine.Time.TimeScale);
            Assert.IsType<RecordingJsonHelper>(Json.Helper);
            Assert.NotNull(host.Registry.Get<FsmService>());
            var procedures = host.Registry.Get<ProcedureService>()!;
            Assert.IsType<ProbeLaunch>(procedures.CurrentProcedure);
            Assert.True(procedures.HasProcedure<ProbeMenu>());
        }
        finally
        {
            Json.Helper = null!;
        }
    }

    public void Dispose() => Directory.Delete(_assets, recursive: true);
}

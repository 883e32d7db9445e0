/*
 * Loads a scene that declares form, sound and entity groups in its own data, and checks that the
 * services built those groups with the declared values.
 */
using Cobble.Scenes;
using Trellis.Entities;
using Trellis.Sound;
using Trellis.Tests.Support;
using Trellis.Tests.UI.Harness;
using Trellis.UI;

namespace Trellis.Tests.UI;

public sealed class DeclaredGroupsTests
{
    [Fact]
    public void Groups_declared_in_a_scene_file_exist_once_the_services_are_created()
    {
        // Both assemblies are registered before the load, because the scene uses component types
        // from the framework and from these tests, the depth helper among them.
        ServiceSetup.RegisterTestComponents();
        ComponentTypes.Register(typeof(FormService).Assembly);
        using var host = new FrameworkHost();
        SceneFiles.Install(host.Engine);
        Assert.NotNull(host.Engine.Scenes.LoadImmediately("LoaderTestServices", SceneLoadMode.Additive));

        var forms = host.Registry.Get<FormService>()!;
        Assert.Equal(["Default", "Dialogs"], forms.GetAllGroups().Select(g => g.Name));
        var dialogs = forms.GetGroup("Dialogs")!;
        // One entry means that the helper was told its depth a single time while the group was set
        // up.
        Assert.Equal([3], Assert.IsType<DepthRecordingGroupHelper>(dialogs.Helper).Depths);

        var sounds = host.Registry.Get<SoundService>()!;
        var music = sounds.GetSoundGroup("Music")!;
        var ui = sounds.GetSoundGroup("UISound")!;
        Assert.Equal((1, 0.3f, false), (music.AgentCount, music.Volume, music.Mute));
        Assert.Equal((4, true, true), (ui.AgentCount, ui.AvoidBeingReplacedBySamePriority, ui.Mute));

        Assert.True(host.Registry.Get<EntityService>()!.HasEntityGroup("Props"));
    }
}

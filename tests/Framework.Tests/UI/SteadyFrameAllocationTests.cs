/*
 * Checks that frames allocate no memory once forms, a sound and an entity are up and running.
 * Everything is loaded and warmed up first, so that the measured frames contain steady work alone.
 */
using Trellis.Tests.Support;
using Trellis.Entities;
using Trellis.Sound;
using Trellis.Tests.Entities;
using Trellis.Tests.UI.Harness;

namespace Trellis.Tests.UI;

public sealed class SteadyFrameAllocationTests
{
    [Fact]
    public void Frames_with_open_forms_playing_sounds_and_shown_entities_allocate_nothing()
    {
        using var rig = new FormRig();
        var sounds = rig.Host.AddConfigured<SoundService>(s => s.Groups.Add(new SoundGroupSettings { Name = "Music", AgentCount = 2 }));
        var entities = rig.Host.AddConfigured<EntityService>(s => s.Groups.Add(new EntityGroupSettings { Name = "Props" }));
        rig.OpenNow("A");
        // B pauses A, so the measured frames cover a paused form as well as running ones.
        rig.OpenNow("B", pauseCovered: true);
        rig.OpenNow("C", group: "Top");
        // Looping keeps the sound's agent busy however long the warm-up and the measurement last.
        sounds.PlaySound("Assets/GameMain/Sounds/Tone1s.wav", "Music", 0, new PlaySoundParams { Loop = true, FadeInSeconds = 5f });
        entities.ShowEntity<CountingEntityController>(1, "Assets/GameMain/Entities/Crate.tmpl", "Props");
        // Loading allocates and takes an unknown number of frames, so both loads must be over
        // before the warm-up starts.
        rig.Host.FramesUntilLoaded(() => entities.HasEntity(1) && sounds.GetAllLoadingSoundSerialIds().Length == 0);
        // Warm-up: lists reach their size, first-frame hooks run, the pools' expiry check has run once.
        rig.Host.Frames(120);

        var allocated = Allocations.Measure(() => rig.Host.Frames(120));

        Assert.Equal(0, allocated);
    }
}

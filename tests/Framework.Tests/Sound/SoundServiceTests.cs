/*
 * Tests sound playback through the voices that a null audio device reports, so volumes, pauses and
 * stops are checked without real output. SoundRig supplies the host, the event service and a sound
 * service with the groups each test declares. Its PlayNow steps a frame if the clip is still
 * loading, while tests that care about the loading state call PlaySound directly. Time moves only
 * when frames are stepped, at 1/60 second each, so fade and clip lengths translate into frame
 * counts.
 */
using Trellis.Sound;
using Trellis.Tests.UI.Harness;

namespace Trellis.Tests.Sound;

public sealed class SoundServiceTests
{
    private static SoundGroupSettings Group(string name, int slots = 1, bool avoidSamePriority = false, float volume = 1f, bool mute = false) =>
        new() { Name = name, AgentCount = slots, AvoidBeingReplacedBySamePriority = avoidSamePriority, Volume = volume, Mute = mute };

    [Fact]
    public void A_sound_loads_once_then_starts_at_once_and_serial_ids_increase()
    {
        using var rig = new SoundRig(Group("Sound", slots: 3));
        // PlaySound is called directly because PlayNow would step the frame that ends the loading
        // state checked here.
        var first = rig.Sounds.PlaySound(SoundRig.Tone, "Sound");
        Assert.True(rig.Sounds.IsLoadingSound(first));
        Assert.Empty(rig.VoiceVolumes());

        rig.Host.Frames(1);
        Assert.False(rig.Sounds.IsLoadingSound(first));
        Assert.Equal(first, rig.Sounds.GetSoundSlot(first)!.SerialId);

        // The clip is cached now: the next request plays in the call.
        var second = rig.Sounds.PlaySound(SoundRig.Tone, "Sound");
        Assert.True(second > first);
        Assert.False(rig.Sounds.IsLoadingSound(second));
        Assert.Equal(2, rig.VoiceVolumes().Length);
    }

    [Fact]
    public void Group_volume_and_mute_apply_at_once_to_playing_sounds()
    {
        using var rig = new SoundRig(Group("Music", volume: 0.5f));
        var id = rig.PlayNow("Music", volumeInGroup: 0.8f);
        // The voice's volume is the product of group and sound volume: 0.5 * 0.8 = 0.4, and 0.25 *
        // 0.8 = 0.2 after the change below. No frame is stepped in between, so the setter itself
        // must update the voice.
        Assert.Equal(0.4f, Assert.Single(rig.VoiceVolumes()), 4);

        var music = rig.Sounds.GetSoundGroup("Music")!;
        music.Volume = 0.25f;
        Assert.Equal(0.2f, Assert.Single(rig.VoiceVolumes()), 4);
        music.Mute = true;
        // Muting keeps the voice playing at volume 0. Assert.Single would fail if the voice had
        // been stopped.
        Assert.Equal(0f, Assert.Single(rig.VoiceVolumes()));
        music.Mute = false;
        // The group is unmuted first, so the silence that follows can only come from the sound's
        // own mute.
        rig.Sounds.GetSoundSlot(id)!.MuteInSoundGroup = true;
        Assert.Equal(0f, Assert.Single(rig.VoiceVolumes()));
    }

    [Fact]
    public void A_fade_out_ramps_the_volume_to_zero_on_real_time_and_then_stops_the_sound()
    {
        using var rig = new SoundRig(Group("Music"));
        var id = rig.PlayNow("Music");
        // With game time frozen, the fade can only advance on unscaled time.
        rig.Host.Engine.Time.TimeScale = 0f;

        Assert.True(rig.Sounds.StopSound(id, fadeOutSeconds: 1f));
        // Thirty frames of 1/60 s are half of the one-second fade, so the volume is near 0.5. The
        // sound still holds its slot and is marked as stopping.
        rig.Host.Frames(30);
        Assert.InRange(Assert.Single(rig.VoiceVolumes()), 0.49f, 0.51f);
        Assert.True(rig.Sounds.GetSoundSlot(id)!.IsStopping);

        rig.Host.Frames(30);
        Assert.Empty(rig.VoiceVolumes());
        Assert.Null(rig.Sounds.GetSoundSlot(id));
        // Once the fade has ended the id is no longer known, so stopping it again returns false.
        Assert.False(rig.Sounds.StopSound(id));
    }

    [Fact]
    public void A_fade_in_ramps_the_volume_up_from_zero()
    {
        using var rig = new SoundRig(Group("Music", volume: 0.5f));
        rig.PlayNow("Music", fadeIn: 1f);
        // At most a frame or so of the fade has passed: 0.5 * 1/60 is about 0.008, under the limit
        // of 0.02.
        Assert.True(Assert.Single(rig.VoiceVolumes()) < 0.02f);
        // Half way, give or take the frame in which the sound started.
        rig.Host.Frames(30);
        Assert.InRange(Assert.Single(rig.VoiceVolumes()), 0.24f, 0.26f);
        // Seventy frames in all exceed the one-second fade, so the volume must stop at the group's
        // 0.5 and not climb past it.
        rig.Host.Frames(40);
        Assert.Equal(0.5f, Assert.Single(rig.VoiceVolumes()), 4);
    }

    [Theory]
    // Two slots play priorities 1 and 5; a third sound of the new priority asks for one.
    [InlineData(false, 3, true)]
    [InlineData(false, 1, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, false)]
    [InlineData(true, 3, true)]
    public void When_every_slot_is_busy_the_lowest_priority_sound_is_replaced_by_a_stronger_one(bool avoidSamePriority, int newPriority, bool replaces)
    {
        using var rig = new SoundRig(Group("Sound", slots: 2, avoidSamePriority: avoidSamePriority));
        var failures = new List<int>();
        rig.Events.Subscribe(PlaySoundFailed.EventId, (_, e) => failures.Add(((PlaySoundFailed)e).SerialId));
        var weak = rig.PlayNow("Sound", priority: 1);
        var strong = rig.PlayNow("Sound", priority: 5);

        var newcomer = rig.PlayNow("Sound", priority: newPriority);
        // Gives the failure event a frame in which to be delivered before the list is checked.
        rig.Host.Frames(1);

        Assert.NotNull(rig.Sounds.GetSoundSlot(strong));
        Assert.Equal(!replaces, rig.Sounds.GetSoundSlot(weak) != null);
        Assert.Equal(replaces, rig.Sounds.GetSoundSlot(newcomer) != null);
        // A failure is reported only for a refused newcomer; the sound that is replaced raises no
        // PlaySoundFailed event.
        Assert.Equal(replaces ? [] : [newcomer], failures);
        Assert.Equal(2, rig.VoiceVolumes().Length);
    }

    [Fact]
    public void A_sound_that_ends_frees_its_slot_and_a_paused_sound_is_silent_until_resumed()
    {
        using var rig = new SoundRig(Group("Sound", slots: 2));
        var once = rig.PlayNow("Sound", loop: false);
        var looping = rig.PlayNow("Sound", loop: true);

        Assert.True(rig.Sounds.PauseSound(looping));
        // The paused voice is still listed, at volume 0. Sorting in descending order makes the
        // check independent of the order in which the device lists its voices.
        Assert.Equal([1f, 0f], rig.VoiceVolumes().Order().Reverse());
        // Seventy frames are about 1.17 s, longer than the one-second clip, so the sound that does
        // not loop has ended.
        rig.Host.Frames(70);
        Assert.Null(rig.Sounds.GetSoundSlot(once));
        // The paused sound goes on occupying its slot, so one slot remains busy.
        Assert.Equal(1, rig.Sounds.GetSoundGroup("Sound")!.BusySlotCount);

        Assert.True(rig.Sounds.ResumeSound(looping));
        Assert.Equal(1f, Assert.Single(rig.VoiceVolumes()));
    }

    [Fact]
    public void Stopping_cancels_loading_sounds_and_stop_all_silences_every_group()
    {
        using var rig = new SoundRig(Group("Music"), Group("Sound", slots: 2));
        var loading = rig.Sounds.PlaySound(SoundRig.Tone, "Music");
        Assert.True(rig.Sounds.StopSound(loading));
        // Leaves time for the clip to arrive, to show that a request cancelled while loading does
        // not start when its clip is ready.
        rig.Host.Frames(2);
        Assert.Empty(rig.VoiceVolumes());

        rig.PlayNow("Music");
        rig.PlayNow("Sound");
        var queued = rig.Sounds.PlaySound("Assets/GameMain/Sounds/Tone1s.wav", "Sound");
        rig.Sounds.StopAllLoadedSounds();
        Assert.Empty(rig.VoiceVolumes());
        // The clip is cached, so the last request played at once and was stopped with the others.
        Assert.False(rig.Sounds.IsLoadingSound(queued));
    }

    [Fact]
    public void A_request_for_a_missing_group_or_asset_fails_with_an_event_and_plays_nothing()
    {
        using var rig = new SoundRig(Group("Sound"));
        var capture = new EventCapture(rig.Events)
            .Watch<PlaySoundFailed>(PlaySoundFailed.EventId, e => $"{e.SerialId} {e.AssetName}: {e.ErrorMessage}");
        // An id is returned even for a request that cannot succeed; the failure event carries the
        // same id, which lets a caller match the two.
        var noGroup = rig.Sounds.PlaySound(SoundRig.Tone, "Nowhere");
        var noFile = rig.Sounds.PlaySound("Assets/GameMain/Sounds/Missing.wav", "Sound");

        // The missing file fails only after a load attempt, so frames are run until both failures
        // have been captured. The missing group needs no load and is expected first.
        rig.Host.FramesUntilLoaded(() => capture.Lines.Count == 2);
        Assert.Contains($"{noGroup} {SoundRig.Tone}: there is no sound group 'Nowhere'", capture.Lines[0]);
        // Only the start of the line is compared, which leaves the wording of the load error open.
        Assert.StartsWith($"PlaySoundFailed: {noFile} Assets/GameMain/Sounds/Missing.wav: ", capture.Lines[1]);
        Assert.Empty(rig.VoiceVolumes());
    }
}

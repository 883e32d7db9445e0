using Cobble;
using Cobble.Audio;
using Cobble.Audio.Mixing;
using Cobble.Platform.Offline;
using Cobble.Scenes;
using Cobble.Storage;
using Trellis;
using Trellis.Settings;
using Trellis.Sound;

namespace TesselGame.Tests.Sounds;

/// <summary>
/// A headless game whose sound is mixed by the offline device into a recording: the root's settings and sound
/// groups (as the launcher scene has them), the shipped scenes and assets, a settings file of its own, and a
/// fixed clock of one physics step per frame. What the recording holds is what a player would hear.
/// </summary>
public sealed class MixRig : IDisposable
{
    public const float Step = EngineTime.DefaultPhysicsStep;

    private readonly string m_Folder;

    public MixRig(Action<KeyValueStore>? seed = null, Action<SoundService>? groups = null, float recordSeconds = 30f)
    {
        m_Folder = Directory.CreateTempSubdirectory("tessel-mix-").FullName;
        Store = new KeyValueStore(Path.Combine(m_Folder, KeyValueStore.DefaultFileName));
        seed?.Invoke(Store);
        Device = new OfflineAudioDevice();
        Recording = new MixRecording(Device.SampleRate, recordSeconds);
        Device.Sink = Recording;
        vehicleController.ResetOutcome();
        BusController.Checkspeed = 0f;
        Engine = new Engine(new EngineOptions
        {
            Clock = new ManualClock(),
            Store = Store,
            Audio = Device,
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "Assets"),
        });
        Engine.Scenes.CreateScene("Root");
        var root = Engine.CreateDetached("Root");
        root.AddComponent<SettingService>().HelperTypeName = typeof(KeyValueSettingHelper).FullName;
        Sound = root.AddComponent<SoundService>();
        Sound.Groups =
        [
            new SoundGroupSettings { Name = GameOptions.MusicGroup, Volume = GameOptions.DefaultMusicVolume },
            new SoundGroupSettings { Name = GameOptions.SoundGroup, AgentCount = 2 },
            new SoundGroupSettings { Name = GameOptions.UISoundGroup, AgentCount = 2 },
        ];
        Engine.Activate(root);
        root.KeepAcrossScenes();
        groups?.Invoke(Sound);
        ComponentTypes.Register(typeof(FrameworkService).Assembly);
        ComponentTypes.Register(typeof(GameEntry).Assembly);
        SceneFiles.Install(Engine);
    }

    public Engine Engine { get; }
    public KeyValueStore Store { get; }
    public OfflineAudioDevice Device { get; }
    public MixRecording Recording { get; }
    public SoundService Sound { get; }

    public void Load(string scene) => Assert.NotNull(Engine.Scenes.LoadImmediately(scene));

    /// <summary>Runs frames of one physics step for <paramref name="seconds"/>, calling <paramref name="each"/> with the time so far.</summary>
    public void Run(float seconds, Action<float>? each = null)
    {
        var frames = (int)Math.Round(seconds / Step);
        for (var i = 0; i < frames; i++)
        {
            each?.Invoke(i * Step);
            Engine.StepFrame(Step);
        }
    }

    /// <summary>The loudest sample each clip (by file name) put into the mix since the mixer's peaks were last reset.</summary>
    public Dictionary<string, float> Peaks()
    {
        var peaks = new Dictionary<string, float>(StringComparer.Ordinal);
        var mixer = Device.Mixer;
        for (var id = 1; id <= mixer.ClipSlots; id++)
        {
            var clip = mixer.GetClip(new SoundHandle(id));
            if (clip == null) continue;
            var name = Path.GetFileNameWithoutExtension(clip.Name);
            peaks[name] = MathF.Max(peaks.GetValueOrDefault(name), mixer.PeakOf(new SoundHandle(id)));
        }
        return peaks;
    }

    public void Dispose()
    {
        Engine.Dispose();
        vehicleController.ResetOutcome();
        BusController.Checkspeed = 0f;
        try
        {
            Directory.Delete(m_Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open somewhere; the temp folder is cleaned by the system later.
        }
    }
}

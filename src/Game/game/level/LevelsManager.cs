using Cobble;
using Cobble.Audio;
using Cobble.Input;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// Runs one level scene: the time limit counted down once a second, the parking progress panel, the end of
/// the level (time out, crash, tipping or water as game over; finished parking as complete, shown 4 s
/// later), the stored progress, and the pause, resume, restart, home and next buttons. Esc (and the Pause
/// binding, P) pauses and resumes; it never leaves the level or the window. The outcome comes from the class-wide values of <see cref="vehicleController"/>.
/// </summary>
public sealed class LevelsManager : Component
{
    /// <summary>Seconds between the parking finishing and the completion dialog.</summary>
    public const float CompletionDelay = 4f;

    public SceneObject? pauseBtn;
    public SceneObject? pauseDg;
    public bool isPause;
    public SceneObject? LevelCompDg;
    public SceneObject? gameOverDg;
    public SceneObject? ControlsCanvas;
    public SceneObject? progress_Dg;
    public UiImage? progressBar;
    public UiText? progressText;

    /// <summary>Seconds left; the starting value is set per level scene.</summary>
    public int timer = 120;

    public UiText? timerText;
    public bool isFirstTimeAd;
    public AudioSource? source;
    public AudioClip[] clips = [];

    /// <summary>Played once over the level-complete dialog.</summary>
    public string completeMusic = "level_complete";

    /// <summary>The game-over dialog's message, which names the cause (found in the dialog when not set).</summary>
    public UiText? gameOverMessage;

    /// <summary>Stars of this run once the level is complete, 0 before.</summary>
    public int stars;

    // The progress text changes only when its whole number does, so steady frames allocate nothing.
    [RuntimeState] private int m_ShownProgress = int.MinValue;

    // The music source's volume as the scene set it, scaled by the options' music volume every frame.
    [RuntimeState] private float m_MusicShare = 1f;

    // The level's time limit as it started, for the rating.
    [RuntimeState] private int m_TimerAtStart;

    protected override void OnFirstFrame()
    {
        // The level's scripts run from here on, as after the menu in the shipped flow, whose entry switches the
        // engine's log output off: a level started straight (`--level`) does the same, so the scripts' debug lines
        // (one a step for each passenger walking to the bus) are dropped before they are put together.
        Engine.LogScope.EngineOutputEnabled = false;
        source = GetComponent<AudioSource>();
        if (source != null) m_MusicShare = source.Volume;
        // The menu's tune from the music table lives on the framework's sound service, which outlasts the menu
        // scene: it fades out here so that only the level's own music plays.
        GameEntry.Sound?.StopMusic();
        isFirstTimeAd = true;
        m_TimerAtStart = timer;
        gameOverMessage ??= gameOverDg?.FindChild("Panel/Message")?.GetComponent<UiText>();
        resumeButton();
        ShowTimer();
        ScheduleRepeating(nameof(dec), 1f, 1f);
        ScheduleRepeating(nameof(changeSong), 1f, Random.Shared.Next(40, 60));
        PrepareSchedule(nameof(MissComp));
    }

    protected override void OnFrame()
    {
        GameSounds.SetVolume(source, m_MusicShare * GameSounds.MusicVolume(Engine));
        var p = vehicleController.p_value;
        if (progressBar != null) progressBar.FillAmount = p * 0.01f;
        var whole = (int)p;
        if (progressText != null && whole != m_ShownProgress)
        {
            m_ShownProgress = whole;
            progressText.Text = LevelFlow.FormatProgress(p);
        }

        if (vehicleController.isGameOver && isFirstTimeAd)
        {
            isFirstTimeAd = false;
            GameDebug.Log("1");
            if (gameOverMessage != null) gameOverMessage.Text = GameOverTexts.Message(Engine, vehicleController.gameOverCause);
            gameOverDg?.SetActive(true);
            pauseBtn?.SetActive(false);
            ControlsCanvas?.SetActive(false);
            Engine.Time.TimeScale = 0f;
        }
        // One pending run at a time: the first completed frame sets the 4 s, later frames only keep it.
        if (vehicleController.isLevelComplete && isFirstTimeAd && !IsScheduled(nameof(MissComp)))
            Schedule(nameof(MissComp), CompletionDelay);

        var parking = vehicleController.isParkingArea;
        if (progress_Dg != null && progress_Dg.ActiveSelf != parking) progress_Dg.SetActive(parking);

        // Under the network tips form the level stands still as the form holds it; a key must not resume it.
        if ((Engine.Input.GetKeyPressed(Key.Escape) || GameOptions.For(Engine).Bindings.WasPressed(Engine.Input, InputAction.Pause)) && !NetworkTipsShown()) TogglePause();
    }

    private static bool NetworkTipsShown() => GameEntry.UI?.GetUIForm(UIFormId.NetworkTipsForm) != null;

    /// <summary>Once a second of game time: one second less, or game over when none is left.</summary>
    public void dec()
    {
        if (timer - 1 < 0) vehicleController.EndWith(GameOverCause.TimeUp);
        else timer--;
        ShowTimer();
    }

    /// <summary>Records the completion and shows the level-complete dialog.</summary>
    public void MissComp()
    {
        var index = Owner.Scene?.BuildIndex ?? Engine.Scenes.ActiveScene?.BuildIndex ?? -1;
        var changed = RateRun();
        if (index >= GamePrefs.GetInt(Engine, GamePrefs.LevelComplete, 0))
        {
            GamePrefs.SetInt(Engine, GamePrefs.LevelComplete, index);
            changed = true;
        }
        if (changed) GamePrefs.Save(Engine);
        isFirstTimeAd = false;
        PlayCompleteMusic();
        ShowCompletionMessage();
        LevelCompDg?.SetActive(true);
        pauseBtn?.SetActive(false);
        ControlsCanvas?.SetActive(false);
        Engine.Time.TimeScale = 0f;
    }

    /// <summary>Key of the completion text when a stop was left out (the level still counts as complete).</summary>
    public const string MissedStopTextKey = "Game.Complete.MissedStop";

    // "Every passenger served" only when every stop served the bus; a skipped stop is named instead.
    private void ShowCompletionMessage()
    {
        var message = LevelCompDg?.FindChild("Panel/Message")?.GetComponent<UiText>();
        var guide = Engine.FindFirst<RouteGuide>();
        if (message == null || guide == null || guide.AllStopsServed) return;
        message.Text = GameTexts.Get(Engine, MissedStopTextKey, "The bus is parked, but a stop was missed: its passengers are still waiting.");
    }

    public void pauseButton()
    {
        GameDebug.Log("paused");
        pauseDg?.SetActive(true);
        isPause = true;
        pauseBtn?.SetActive(false);
        ControlsCanvas?.SetActive(false);
        Engine.Time.TimeScale = 0f;
    }

    public void resumeButton()
    {
        isFirstTimeAd = true;
        pauseDg?.SetActive(false);
        LevelCompDg?.SetActive(false);
        gameOverDg?.SetActive(false);
        pauseBtn?.SetActive(true);
        ControlsCanvas?.SetActive(true);
        Engine.Time.TimeScale = 1f;
        isPause = false;
    }

    /// <summary>Plays the level again.</summary>
    public void restartButton()
    {
        var scene = Owner.Scene ?? Engine.Scenes.ActiveScene;
        if (scene != null) Engine.Scenes.Load(scene.Name);
    }

    /// <summary>Back to the menu.</summary>
    public void homeButton() => Engine.Scenes.Load(LevelFlow.MenuScene);

    /// <summary>
    /// The next level: "Level 10" plays itself again; any other level moves "MyLevel" on by one. After the
    /// last level there is no scene to load, so the closing screen comes instead (it leads to the menu) and
    /// "MyLevel" stays on the last level.
    /// </summary>
    public void nextButton()
    {
        var name = (Owner.Scene ?? Engine.Scenes.ActiveScene)?.Name;
        if (name == LevelFlow.ReplayOnNextScene)
        {
            Engine.Scenes.Load(LevelFlow.ReplayOnNextScene);
            return;
        }
        var next = GamePrefs.GetLevel(Engine) + 1;
        var scene = LevelFlow.LevelScene(next);
        if (!Engine.Scenes.Exists(scene))
        {
            // After the last level the closing screen comes, which leads back to the menu.
            Cobble.Logging.Log.Info(Cobble.Logging.LogChannel.App, $"关卡：没有场景【{scene}】，显示结束画面");
            LevelCompDg?.SetActive(false);
            if (GetComponent<ClosingScreen>() == null) Owner.AddComponent<ClosingScreen>();
            return;
        }
        GamePrefs.SetInt(Engine, GamePrefs.MyLevel, next);
        Engine.Scenes.Load(scene);
    }

    /// <summary>The level's number from the scene name "Level N", 0 for any other scene.</summary>
    public int LevelNumber
    {
        get
        {
            var name = (Owner.Scene ?? Engine.Scenes.ActiveScene)?.Name;
            const string prefix = "Level ";
            return name != null && name.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
    }

    // Stars from the time left and the drive's bumps and hard stops; the best per level is kept (true when it changed).
    private bool RateRun()
    {
        stars = LevelRating.Stars(timer, m_TimerAtStart, DriveRecord.bumps, DriveRecord.hardStops);
        var level = LevelNumber;
        var before = level > 0 ? LevelStars.Best(Engine, level) : 0;
        var recorded = level > 0 && LevelStars.Record(Engine, level, stars);
        GetComponent<CompletionRating>()?.Show(stars, before);
        return recorded;
    }

    /// <summary>Plays a clip drawn from <see cref="clips"/> on <see cref="source"/>.</summary>
    public void changeSong()
    {
        if (source == null || clips.Length == 0) return;
        var clip = clips[Random.Shared.Next(clips.Length)];
        if (clip == null) return;
        source.Clip = clip;
        source.Play();
    }

    private void PlayCompleteMusic()
    {
        if (source == null || string.IsNullOrEmpty(completeMusic)) return;
        var path = AssetUtility.GetMusicAsset(completeMusic);
        if (!Engine.Assets.Exists(path)) return;
        try
        {
            var clip = Engine.Assets.LoadAudioClip(path);
            source.Stop();
            source.Loop = false;
            source.Clip = clip;
            source.Play();
        }
        catch (Cobble.Assets.AssetLoadException ex)
        {
            Cobble.Logging.Log.Warning(Cobble.Logging.LogChannel.App, $"关卡：无法播放完成音乐【{path}】：{ex.Message}");
        }
    }

    private void TogglePause()
    {
        if (isPause) resumeButton();
        else if (isFirstTimeAd && !vehicleController.isGameOver && !vehicleController.isLevelComplete) pauseButton();
    }

    private void ShowTimer()
    {
        if (timerText != null) timerText.Text = LevelFlow.FormatTimer(timer);
    }
}

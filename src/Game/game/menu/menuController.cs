using System.Globalization;
using Cobble;
using Cobble.Audio;
using Cobble.Input;
using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// The main menu: the home page, the level selection with fifteen buttons and their locks, the help and
/// quit dialogs, the sound switch, the more-games link, the menu music (a new clip every 40 to 59 s) and
/// the menu's ad calls. Progress and choices live in the stored settings; a level button starts the scene
/// "Level {n}". Every button operation is public and bound in the scene. Esc closes the open page or asks
/// whether to quit (it never quits by itself), and leaves an open options form to close itself. On entry the
/// start-up may already play the menu's tune from the music table: then that tune plays until the first
/// change, so two tunes never play at once. The music follows the options' music volume.
/// </summary>
public sealed class menuController : Component
{
    /// <summary>Names of home-page objects that the home page hides.</summary>
    public const string HiddenMore = "more", HiddenHelp = "help";

    /// <summary>Scene of the bus-selection showroom.</summary>
    public const string BusSelectionScene = "BusSelection";

    public SceneObject? loadingImage;
    public SceneObject? helpDg;
    public SceneObject? quitDg;

    /// <summary>The privacy and service page (with the service panel), opened from the home page.</summary>
    public SceneObject? serviceDg;
    public SceneObject? soundOn;
    public SceneObject? soundOff;
    public SceneObject? LevelSelectionDialog;
    public SceneObject? lockButton2, lockButton3, lockButton4, lockButton5, lockButton6, lockButton7, lockButton8,
        lockButton9, lockButton10, lockButton11, lockButton12, lockButton13, lockButton14, lockButton15;
    public SceneObject[] rootObj = [];
    public AudioClip[] clips = [];

    /// <summary>Address the more-games button opens (a developer's store page).</summary>
    public string moreGamesUrl = "https://example.com/developer/buscity-studio";

    public AudioSource? source;
    public bool isQuit;
    public bool isHelp;
    public bool isService;
    public bool isLevelSelection;

    // The music source's volume as the scene set it, scaled by the options' music volume every frame.
    [RuntimeState] private float m_MusicShare = 1f;

    protected override void OnFirstFrame()
    {
        Engine.Time.TimeScale = 1f;
        foreach (var key in (ReadOnlySpan<string>)[GamePrefs.MyLevel, GamePrefs.MyBus, GamePrefs.Volume])
            if (!GamePrefs.HasKey(Engine, key)) GamePrefs.SetInt(Engine, key, 1);
        Engine.Host.ScreenSleepTimeout = -1;
        ScheduleRepeating(nameof(changeSong), 1f, Random.Shared.Next(40, 60));
        source = GetComponent<AudioSource>();
        if (source != null) m_MusicShare = source.Volume;
        LevelSelectionDialog?.SetActive(false);
        isLevelSelection = false;
        GameDebug.Log(" P is =  " + GamePrefs.GetInt(Engine, GamePrefs.LevelComplete, 0));
        gotoMainPage();

        switch (GamePrefs.GetInt(Engine, GamePrefs.Volume, 0))
        {
            case 1:
                GameDebug.Log("11");
                Engine.Audio.MasterVolume = 1f;
                soundOn?.SetActive(true);
                soundOff?.SetActive(false);
                break;
            case 0:
                GameDebug.Log("22");
                Engine.Audio.MasterVolume = 0f;
                soundOn?.SetActive(false);
                soundOff?.SetActive(true);
                break;
        }

        ApplyUnlocks(GamePrefs.GetInt(Engine, GamePrefs.LevelComplete, 0));
        // The best rating of each finished level, under its button (built from code, not kept in the scene).
        if (GetComponent<LevelSelectStars>() == null) Owner.AddComponent<LevelSelectStars>();

        AdMgr.HideBannerAd(true);
        AdMgr.HideNativeAd(true);
        var ads = GameEntry.Ad;
        if (ads != null) ads.IsLoopAd = true;
        AdMgr.ShowNativeAd(true, true);
    }

    protected override void OnFrame()
    {
        GameSounds.SetVolume(source, m_MusicShare * GameSounds.MusicVolume(Engine));
        // The form may close itself on this very Esc before this runs: last frame's state counts too.
        var formOpen = FormOpen();
        var esc = Engine.Input.GetKeyPressed(Key.Escape) && !formOpen && !m_FormWasOpen;
        m_FormWasOpen = formOpen;
        if (!esc) return;
        if (isQuit || isHelp || isService || isLevelSelection) gotoMainPage();
        else quitButton();
    }

    /// <summary>
    /// The lock overlay of level <paramref name="level"/> (from 2), or null: the fields for the first fifteen, and
    /// for a level after them its grid cell's "Lock" in the level selection (the menu's grid is written per level).
    /// </summary>
    public SceneObject? LockOf(int level) => level switch
    {
        2 => lockButton2, 3 => lockButton3, 4 => lockButton4, 5 => lockButton5, 6 => lockButton6,
        7 => lockButton7, 8 => lockButton8, 9 => lockButton9, 10 => lockButton10, 11 => lockButton11,
        12 => lockButton12, 13 => lockButton13, 14 => lockButton14, 15 => lockButton15,
        > 15 => LevelSelectionDialog?.FindChild(string.Format(CultureInfo.InvariantCulture, "Panel/Grid/{0}/Lock", LevelFlow.LevelScene(level))),
        _ => null,
    };

    /// <summary>Hides the lock of every level N (from 2) with <paramref name="levelComplete"/> &gt; N - 2; shows none.</summary>
    public void ApplyUnlocks(int levelComplete)
    {
        for (var n = 2; n <= LevelFlow.LevelCount; n++)
            if (levelComplete > n - 2) LockOf(n)?.SetActive(false);
    }

    /// <summary>The home page.</summary>
    public void gotoMainPage()
    {
        foreach (var o in rootObj)
        {
            if (o == null) continue;
            o.SetActive(o.Name != HiddenMore && o.Name != HiddenHelp);
        }
        LevelSelectionDialog?.SetActive(false);
        loadingImage?.SetActive(false);
        helpDg?.SetActive(false);
        quitDg?.SetActive(false);
        serviceDg?.SetActive(false);
        isQuit = false;
        isHelp = false;
        isService = false;
        isLevelSelection = false;
        var volume = GamePrefs.GetInt(Engine, GamePrefs.Volume, 1);
        if (volume == 0)
        {
            soundOff?.SetActive(true);
            soundOn?.SetActive(false);
        }
        else if (volume == 1)
        {
            soundOn?.SetActive(true);
            soundOff?.SetActive(false);
        }
    }

    /// <summary>Opens the level selection.</summary>
    public void playButton()
    {
        foreach (var o in rootObj) o?.SetActive(false);
        LevelSelectionDialog?.SetActive(true);
        isLevelSelection = true;
        GameDebug.Log("playButton clicked");
        AdMgr.ShowNativeAd(true, true);
    }

    public void helpButton()
    {
        isHelp = true;
        helpDg?.SetActive(true);
    }

    /// <summary>Opens the privacy and service page: the privacy pages, customer service and more games of the host.</summary>
    public void serviceButton()
    {
        isService = true;
        serviceDg?.SetActive(true);
    }

    /// <summary>Asks whether to quit (the quit dialog's Yes ends the game, No goes home).</summary>
    public void quitButton()
    {
        isQuit = true;
        quitDg?.SetActive(true);
    }

    /// <summary>Opens the more-games page in the browser.</summary>
    public void moreButton()
    {
        if (!Engine.Host.OpenUrl(moreGamesUrl)) Log.Warning(LogChannel.App, $"菜单：无法打开更多游戏页面【{moreGamesUrl}】");
    }

    /// <summary>Pressed while sound is on: turns it off.</summary>
    public void soundOnButton()
    {
        Engine.Audio.MasterVolume = 0f;
        GamePrefs.SetInt(Engine, GamePrefs.Volume, 0);
        soundOn?.SetActive(false);
        soundOff?.SetActive(true);
    }

    /// <summary>Pressed while sound is off: turns it on.</summary>
    public void soundOffButton()
    {
        Engine.Audio.MasterVolume = 1f;
        GamePrefs.SetInt(Engine, GamePrefs.Volume, 1);
        soundOn?.SetActive(true);
        soundOff?.SetActive(false);
    }

    /// <summary>The quit dialog's Yes: ends the game.</summary>
    public void yesButton()
    {
        GamePrefs.Save(Engine);
        var ad = GameEntry.Ad;
        if (ad is { IsMiniGame: true }) ad.Quit();
        else Trellis.FrameworkShutdown.Shutdown(Engine, Trellis.ShutdownType.Quit);
    }

    /// <summary>Opens the options form above the menu (once; Esc or its Close button closes it).</summary>
    public void optionsButton()
    {
        var forms = GameEntry.UI;
        if (forms == null)
        {
            Log.Warning(LogChannel.App, "菜单：没有界面组件，无法打开设置");
            return;
        }
        if (!FormOpen()) forms.OpenForm(SettingFormAsset, "Default", Constant.AssetPriority.UIFormAsset, false, this);
    }

    /// <summary>Opens the bus-selection showroom.</summary>
    public void busButton()
    {
        if (!SceneExists(BusSelectionScene)) return;
        loadingImage?.SetActive(true);
        Engine.Scenes.Load(BusSelectionScene);
    }

    /// <summary>
    /// Plays a clip drawn from <see cref="clips"/> on <see cref="source"/>. While the start-up's menu tune
    /// (from the music table) plays, the first call leaves it alone and a later one fades it out first.
    /// </summary>
    public void changeSong()
    {
        if (source == null || clips.Length == 0) return;
        var sound = GameEntry.Sound;
        if (sound != null && SoundExtension.MusicSerialId is { } tune && (sound.GetSoundSlot(tune) != null || sound.IsLoadingSound(tune)))
        {
            if (!source.IsPlaying && !m_TableTuneHeard)
            {
                m_TableTuneHeard = true;
                return;
            }
            sound.StopMusic();
        }
        var clip = clips[Random.Shared.Next(clips.Length)];
        if (clip == null) return;
        source.Clip = clip;
        source.Play();
    }

    [RuntimeState] private bool m_TableTuneHeard;
    [RuntimeState] private bool m_FormWasOpen;

    private static readonly string SettingFormAsset = AssetUtility.GetUIFormAsset(MenuForm.SettingFormAssetName);

    // A framework form above the menu (the options) takes Esc itself.
    private static bool FormOpen()
    {
        var forms = GameEntry.UI;
        return forms != null && (forms.HasForm(SettingFormAsset) || forms.IsLoadingForm(SettingFormAsset));
    }

    private bool SceneExists(string scene)
    {
        if (Engine.Scenes.Exists(scene)) return true;
        Log.Warning(LogChannel.App, $"菜单：没有场景【{scene}】，留在菜单");
        return false;
    }

    public void level1_Button() => StartLevel(1);
    public void level2_Button() => StartLevel(2);
    public void level3_Button() => StartLevel(3);
    public void level4_Button() => StartLevel(4);
    public void level5_Button() => StartLevel(5);
    public void level6_Button() => StartLevel(6);
    public void level7_Button() => StartLevel(7);
    public void level8_Button() => StartLevel(8);
    public void level9_Button() => StartLevel(9);
    public void level10_Button() => StartLevel(10);
    public void level11_Button() => StartLevel(11);
    public void level12_Button() => StartLevel(12);
    public void level13_Button() => StartLevel(13);
    public void level14_Button() => StartLevel(14);
    public void level15_Button() => StartLevel(15);

    /// <summary>The button of a level after the fifteen named ones, bound with the level's number as its text.</summary>
    public void levelButton(string number)
    {
        if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level is >= 1 and <= LevelFlow.LevelCount) StartLevel(level);
        else Log.Warning(LogChannel.App, $"菜单：没有关卡【{number}】");
    }

    // Level 3's button stops the ads when the switch is on, the others when it is off.
    private void StartLevel(int level)
    {
        // A build without that level's scene keeps the menu up instead of covering it for good.
        if (!SceneExists(LevelFlow.LevelScene(level))) return;
        GamePrefs.SetInt(Engine, GamePrefs.MyLevel, level);
        var scene = LevelFlow.LevelScene(GamePrefs.GetInt(Engine, GamePrefs.MyLevel, 1));
        Engine.Scenes.Load(scene);
        loadingImage?.SetActive(true);
        var ads = GameEntry.Ad;
        var switchOn = ads?.SwitchEnable ?? false;
        if (switchOn == (level == 3))
        {
            AdMgr.HideBannerAd(true);
            AdMgr.HideNativeAd(true);
            if (ads != null) ads.IsLoopAd = false;
        }
    }
}

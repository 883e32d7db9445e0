using Cobble.Logging;

namespace Trellis;

/// <summary>
/// Process-wide settings of the app: the target frame rate, the game speed and pause, the JSON converter,
/// and two development settings (<see cref="EditorResourceMode"/>, <see cref="EditorLanguage"/>) that
/// are off in the root scene a player gets.
/// </summary>
public sealed class BaseService : FrameworkService
{
    private int _frameRate = 60;
    private float _gameSpeed = 1f;
    private float _speedBeforePause = 1f;
    private bool _onEngine;

    /// <summary>
    /// Full type name of the app's <see cref="IJsonHelper"/> (scene setting), made when the service is
    /// created; empty or unusable: <see cref="SystemTextJsonHelper"/>.
    /// </summary>
    public string JsonHelperTypeName = "";

    /// <summary>
    /// Development setting: assets come straight from the working folders instead of packed resources.
    /// Off on a player's machine.
    /// </summary>
    public bool EditorResourceMode { get; set; }

    /// <summary>
    /// Development setting: the language number (of the localization's language list) to use instead of the
    /// device's, when <see cref="EditorResourceMode"/> is on; 0 means none. Off (0) on a player's machine.
    /// </summary>
    public int EditorLanguage { get; set; }

    /// <summary>Target frames per second; 0 means no limit. The desktop host applies it and listens to <see cref="FrameRateChanged"/>.</summary>
    public int FrameRate
    {
        get => _frameRate;
        set
        {
            if (value < 0)
            {
                Log.Warning(LogChannel.Framework, $"base service: frame rate {value} ignored; it must be 0 (no limit) or more");
                return;
            }
            if (_frameRate == value) return;
            _frameRate = value;
            Raise(FrameRateChanged, value, "frame rate");
        }
    }

    /// <summary>Raised with the new target when <see cref="FrameRate"/> changes.</summary>
    public event Action<int>? FrameRateChanged;

    /// <summary>Game seconds per real second (the engine's time scale); 0 pauses the game. Negative values count as 0.</summary>
    public float GameSpeed
    {
        get => _onEngine ? Engine.Time.TimeScale : _gameSpeed;
        set
        {
            if (float.IsNaN(value) || value < 0f) value = 0f;
            _gameSpeed = value;
            if (!_onEngine) return;
            if (Engine.Time.TimeScale == value) return;
            Engine.Time.TimeScale = value;
            Raise(GameSpeedChanged, value, "game speed");
        }
    }

    /// <summary>Raised with the new speed when <see cref="GameSpeed"/> changes through this service.</summary>
    public event Action<float>? GameSpeedChanged;

    public bool IsGamePaused => GameSpeed <= 0f;

    public bool IsNormalGameSpeed => GameSpeed == 1f;

    /// <summary>The converter of the <see cref="Json"/> facade.</summary>
    public IJsonHelper JsonHelper => Json.Helper;

    /// <summary>Stops game time, remembering the speed for <see cref="ResumeGame"/>. Does nothing when already paused.</summary>
    public void PauseGame()
    {
        if (IsGamePaused) return;
        _speedBeforePause = GameSpeed;
        GameSpeed = 0f;
    }

    /// <summary>Goes back to the speed before <see cref="PauseGame"/>. Does nothing when not paused.</summary>
    public void ResumeGame()
    {
        if (!IsGamePaused) return;
        GameSpeed = _speedBeforePause > 0f ? _speedBeforePause : 1f;
    }

    /// <summary>Sets the game speed to 1.</summary>
    public void ResetNormalGameSpeed()
    {
        if (!IsNormalGameSpeed) GameSpeed = 1f;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _onEngine = true;
        // The scene may have set a speed before the engine was reachable.
        GameSpeed = _gameSpeed;
        Json.Helper = MakeJsonHelper();
        if (EditorResourceMode) Log.Info(LogChannel.Framework, $"base service: editor resource mode on (editor language {EditorLanguage})");
    }

    private IJsonHelper MakeJsonHelper()
    {
        var name = JsonHelperTypeName?.Trim();
        if (string.IsNullOrEmpty(name)) return new SystemTextJsonHelper();
        var type = TypeByName.Find(name);
        if (type == null || type.IsAbstract || !typeof(IJsonHelper).IsAssignableFrom(type))
        {
            Log.Error(LogChannel.Framework, $"base service: JSON helper '{name}' is {(type == null ? "not a loaded type" : "not a concrete IJsonHelper")}; the default helper is used");
            return new SystemTextJsonHelper();
        }
        try
        {
            return (IJsonHelper)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"base service: JSON helper '{name}' could not be made; the default helper is used", ex);
            return new SystemTextJsonHelper();
        }
    }

    private static void Raise<T>(Action<T>? handlers, T value, string what)
    {
        if (handlers == null) return;
        try
        {
            handlers(value);
        }
        catch (Exception ex)
        {
            Log.Error(LogChannel.Framework, $"base service: a {what} listener threw", ex);
        }
    }
}

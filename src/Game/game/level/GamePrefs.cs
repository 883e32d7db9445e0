using System.Runtime.CompilerServices;
using Cobble;
using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// The game's progress and choices in the engine's key/value store: "MyLevel", "MyBus", "volume" and
/// "levelComplete". An engine built without a store (some tools and tests) keeps the values in memory for
/// its own lifetime, so the scripts behave the same and nothing is written anywhere.
/// </summary>
public static class GamePrefs
{
    /// <summary>Number of the level last started.</summary>
    public const string MyLevel = "MyLevel";

    /// <summary>Number of the chosen bus, 1 to <see cref="GameContent.BusCount"/>.</summary>
    public const string MyBus = "MyBus";

    /// <summary>1 = sound on, 0 = sound off.</summary>
    public const string Volume = "volume";

    /// <summary>Highest build index of a completed level scene.</summary>
    public const string LevelComplete = "levelComplete";

    private static readonly ConditionalWeakTable<Engine, Dictionary<string, int>> s_memory = new();

    /// <summary>True when the key holds a value.</summary>
    public static bool HasKey(Engine engine, string key) =>
        engine.Store?.HasKey(key) ?? Memory(engine).ContainsKey(key);

    /// <summary>The stored whole number, or <paramref name="defaultValue"/> when the key is missing.</summary>
    public static int GetInt(Engine engine, string key, int defaultValue)
    {
        if (engine.Store != null) return engine.Store.GetInt(key, defaultValue);
        return Memory(engine).TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Stores a whole number (kept in memory; written to disk by <see cref="Save"/> or at exit).</summary>
    public static void SetInt(Engine engine, string key, int value)
    {
        if (engine.Store != null) engine.Store.SetInt(key, value);
        else Memory(engine)[key] = value;
    }

    /// <summary>
    /// The stored "MyLevel" (default 1) within 1 to <see cref="LevelFlow.LevelCount"/>. A value outside (from another
    /// version or a hand edit) would name a scene the game does not have; it is clamped, stored so, and a warning says so.
    /// </summary>
    public static int GetLevel(Engine engine)
    {
        var stored = GetInt(engine, MyLevel, 1);
        var level = Math.Clamp(stored, 1, LevelFlow.LevelCount);
        if (level == stored) return level;
        Log.Warning(LogChannel.App, $"进度：存储的 MyLevel = {stored} 不在 1 到 {LevelFlow.LevelCount} 之间，改为 {level}");
        SetInt(engine, MyLevel, level);
        return level;
    }

    /// <summary>
    /// The stored "MyBus" (default 0). A stored value outside 1 to <see cref="GameContent.BusCount"/> switches no bus (the scene's own one drives), as
    /// always; a warning now says so.
    /// </summary>
    public static int GetBus(Engine engine)
    {
        var bus = GetInt(engine, MyBus, 0);
        if ((bus < 1 || bus > GameContent.BusCount) && HasKey(engine, MyBus))
            Log.Warning(LogChannel.App, $"进度：存储的 MyBus = {bus} 不在 1 到 {GameContent.BusCount} 之间，使用场景自带的车");
        return bus;
    }

    /// <summary>Writes the store to disk now (progress that a crash must not lose). Call it on events, not per frame.</summary>
    public static void Save(Engine engine)
    {
        if (engine.Store == null || !engine.Store.IsDirty) return;
        if (!engine.Store.Save()) Log.Warning(LogChannel.App, "进度：设置文件保存失败，将在退出时重试");
    }

    private static Dictionary<string, int> Memory(Engine engine) => s_memory.GetOrCreateValue(engine);
}

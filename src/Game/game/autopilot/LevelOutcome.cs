using System.Linq.Expressions;
using System.Reflection;
using Cobble.Logging;

namespace TesselGame;

/// <summary>
/// Reads how the running level stands from the level's class-wide flags (by default
/// <c>vehicleController.isLevelComplete</c> and <c>vehicleController.isGameOver</c>). The flags are found by
/// name once and read through compiled getters, so this layer needs no compile-time link to the level
/// scripts and the per-frame read costs no reflection.
/// </summary>
public sealed class LevelOutcome
{
    /// <summary>The type that holds the level's outcome flags.</summary>
    public const string DefaultTypeName = "TesselGame.vehicleController";

    private readonly Func<bool> _complete;
    private readonly Func<bool> _gameOver;

    public LevelOutcome(string typeName = DefaultTypeName, Assembly? assembly = null)
    {
        var type = (assembly ?? typeof(LevelOutcome).Assembly).GetType(typeName)
            ?? AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(typeName)).FirstOrDefault(t => t != null);
        _complete = Getter(type, "isLevelComplete");
        _gameOver = Getter(type, "isGameOver");
        IsAvailable = type != null;
        if (!IsAvailable) Log.Warning(LogChannel.App, $"level outcome: no type {typeName}; the level can neither complete nor fail");
    }

    /// <summary>True when the flags were found.</summary>
    public bool IsAvailable { get; }

    public bool IsLevelComplete => _complete();

    public bool IsGameOver => _gameOver();

    private static Func<bool> Getter(Type? type, string name)
    {
        var field = type?.GetField(name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
        if (field == null || field.FieldType != typeof(bool)) return static () => false;
        return Expression.Lambda<Func<bool>>(Expression.Field(null, field)).Compile();
    }
}

using System.Numerics;
using Cobble;
using Cobble.Audio;
using Cobble.UI;

namespace TesselGame;

/// <summary>
/// Tells the player the bus is parked: once the parking countdown has finished (the level is complete) a
/// "Parked" label shows in the HUD and a chime sounds once, until the completion dialog comes. The progress
/// panel itself is left to <see cref="LevelsManager"/>. Sits on the level UI's root; the label is built at start.
/// </summary>
public sealed class ParkingFeedback : Component
{
    public const string ParkedKey = "Game.Parked";
    public const string ParkedEnglish = "Parked";

    /// <summary>The completion dialog; the label goes once it shows (found from the level flow when not set).</summary>
    public SceneObject? completeDialog;

    /// <summary>Chime clip name under GameMain/Sounds.</summary>
    public string chime = GameSounds.ParkedChime;

    [RuntimeState] private SceneObject? _label;
    [RuntimeState] private UiText? _text;
    [RuntimeState] private AudioSource? _source;
    [RuntimeState] private AudioClip? _clip;
    [RuntimeState] private bool _chimed;

    /// <summary>The "Parked" label (built at start).</summary>
    public SceneObject? Label => _label;

    /// <summary>True once the chime has sounded in this level run.</summary>
    public bool HasChimed => _chimed;

    protected override void OnFirstFrame()
    {
        completeDialog ??= GetComponent<LevelsManager>()?.LevelCompDg;
        var hud = Owner.FindChild("HUD")?.Transform ?? Transform;
        _label = UiBuild.Rect(Engine, hud, "Parked", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -340f), new Vector2(300f, 64f));
        UiBuild.Image(_label, new Color(46, 170, 90, 235), 22f);
        _text = UiBuild.Label(Engine, _label.Transform, "Label", GameTexts.Get(Engine, ParkedKey, ParkedEnglish), 34f, Color.White);
        _label.SetActive(false);
        _source = Owner.AddComponent<AudioSource>();
        _source.PlayOnEnable = false;
        _clip = GameSounds.Clip(Engine, chime);
    }

    protected override void OnLateFrame()
    {
        if (_label == null) return;
        var parked = vehicleController.isLevelComplete && !vehicleController.isGameOver
            && !(completeDialog != null && completeDialog.ActiveSelf);
        if (parked != _label.ActiveSelf) _label.SetActive(parked);
        if (parked && !_chimed)
        {
            _chimed = true;
            GameSounds.PlayOnce(_source, _clip);
        }
    }
}

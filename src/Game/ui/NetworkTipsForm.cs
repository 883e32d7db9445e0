using System.Numerics;
using Cobble;
using Cobble.Input;
using Cobble.UI;
using Trellis;
using Trellis.Events;
using Trellis.Motion;

namespace TesselGame;

/// <summary>
/// The blocking notice shown while the heartbeat cannot reach the server. The tips panel pops in with a
/// bounce and offers Try and Quit. Try sends one heartbeat at once and shows a "connecting" line with
/// running dots and pulsing rings until the outcome arrives (<see cref="HeartbeatValidEventArgs"/>): a
/// failure pops the tips in again; a success shrinks the panel away, closes the form and restarts the
/// heartbeat. Enter presses Try. The three animations are built once per instance and replayed. Everything
/// here runs in real time: the notice may open while the game is paused, and must still appear and answer.
/// While it is open the game stands still (time scale 0: a level's timer, traffic and physics); when it
/// closes the time scale it found comes back, so a level that was paused or had ended stays so.
/// </summary>
public sealed class NetworkTipsForm : UGuiForm
{
    /// <summary>Text of the loading line before its dots.</summary>
    public const string BaseText = "连接中";

    // Set in the form asset.
    private SceneObject? m_TipsBg;
    private UiButton? m_ButtonTry;
    private UiButton? m_ButtonQuit;
    private UiText? TipsText;
    private SceneObject? _Rings;

    private float timer;
    private int dotCount;
    private readonly string[] loadingDots = ["", ".", "..", "..."];
    private string baseText = BaseText;

    private MotionHandle _TipsShowTween;
    private MotionHandle _TipsHideTween;
    private MotionSequence _RingsSequence;
    private bool m_ShowPlayed;
    private bool m_HidePlayed;
    private bool m_RingsPlayed;
    [RuntimeState] private EventHandler<EventRecord>? m_OnHeartbeatValid;
    // The time scale found on opening, given back on closing; null while the form holds nothing.
    [RuntimeState] private float? m_HeldTimeScale;

    /// <summary>The Try button.</summary>
    public UiButton? TryButton => m_ButtonTry;

    /// <summary>The Quit button.</summary>
    public UiButton? QuitButton => m_ButtonQuit;

    /// <summary>Whether Try can be pressed.</summary>
    public bool TryInteractable => m_ButtonTry?.Interactable ?? false;

    /// <summary>Whether the "connecting" line is shown.</summary>
    public bool LoadingShown => TipsText?.Owner.ActiveSelf ?? false;

    /// <summary>The "connecting" line as shown.</summary>
    public string LoadingText => TipsText?.Text ?? "";

    /// <summary>Whether the form holds the game still (it is open).</summary>
    public bool HoldsGame => m_HeldTimeScale != null;

    /// <summary>Whether the rings animation is running.</summary>
    public bool RingsPlaying => _RingsSequence.IsPlaying;

    /// <summary>Bound to Try: shows the connecting state and sends one heartbeat now.</summary>
    public void OnBtnTryClick()
    {
        OnConnecting();
        Service<HeartbeatComponent>()?.SendHeartbeat();
    }

    /// <summary>Bound to Quit: the mini-game host quits the game, elsewhere the framework shuts down and quits.</summary>
    public void OnBtnQuitClick()
    {
        var ad = Service<AdComponent>();
        if (ad is { IsMiniGame: true })
        {
            ad.Quit();
            return;
        }
        FrameworkShutdown.Shutdown(Engine, ShutdownType.Quit);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        FadeInRealTime = true;
        baseText = Localize("NetworkTips.Connecting", BaseText);
        // The line's first text, in the player's language: it stays until the first dot change.
        if (TipsText != null) TipsText.Text = baseText;
        m_OnHeartbeatValid = OnHeartbeatValidEvent;
        InitAnim();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        HoldGame();
        Service<EventService>()?.Subscribe(HeartbeatValidEventArgs.EventId, m_OnHeartbeatValid!);
        ShowTips();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Service<EventService>()?.Unsubscribe(HeartbeatValidEventArgs.EventId, m_OnHeartbeatValid!);
        ReleaseGame();
        base.OnClose(isShutdown, userData);
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        // Something beneath set the game going again (a resume): it stays still, and that is what comes back.
        if (m_HeldTimeScale != null && Engine.Time.TimeScale != 0f) HoldGame(force: true);
        UpdateLoadingText(realElapseSeconds);
        if (Engine.Input.GetKeyPressed(Key.Enter)) m_ButtonTry?.Click();
    }

    private void InitAnim()
    {
        if (m_TipsBg != null)
        {
            m_TipsBg.Transform.LocalScale = Vector3.Zero;
            _TipsShowTween = m_TipsBg.Transform.ScaleLocal(Vector3.One, 0.4f).WithEasing(Easing.BounceOut).UseRealTime().KeepAlive().Pause()
                .WhenComplete(() => SetBtnTryInteractable(true));
            _TipsHideTween = m_TipsBg.Transform.ScaleLocal(Vector3.Zero, 0.2f).WithEasing(Easing.BounceIn).UseRealTime().KeepAlive().Pause()
                .WhenComplete(OnHidden);
        }
        if (_Rings != null)
        {
            var rings = _Rings.Transform;
            _RingsSequence = Animate.Sequence(Engine)
                .Append(rings.ScaleLocal(Vector3.Zero, 1f))
                .Append(rings.ScaleLocal(Vector3.One, 1f))
                .Join(rings.RotateLocal(new Vector3(0f, 360f, 0f), 1f, RotationPath.Shortest).WithEasing(Easing.CircOut))
                .WithLoops(-1, LoopMode.Restart)
                .UseRealTime()
                .KeepAlive()
                .Pause();
        }
    }

    private void HoldGame(bool force = false)
    {
        if (m_HeldTimeScale != null && !force) return;
        m_HeldTimeScale = Engine.Time.TimeScale;
        Engine.Time.TimeScale = 0f;
    }

    private void ReleaseGame()
    {
        if (m_HeldTimeScale is not { } scale) return;
        m_HeldTimeScale = null;
        Engine.Time.TimeScale = scale;
    }

    private void ShowTips()
    {
        ShowLoadingTips(false);
        Replay(_TipsShowTween, ref m_ShowPlayed);
    }

    private void HideTips() => Replay(_TipsHideTween, ref m_HidePlayed);

    private void OnConnecting()
    {
        SetBtnTryInteractable(false);
        ShowLoadingTips(true);
        if (m_RingsPlayed) _RingsSequence.Restart();
        else _RingsSequence.Play();
        m_RingsPlayed = true;
    }

    private void OnConnected()
    {
        ShowLoadingTips(false);
        _RingsSequence.Pause();
        HideTips();
    }

    private void OnHidden()
    {
        Close(false);
        Service<HeartbeatComponent>()?.StartHeartbeat();
    }

    private void SetBtnTryInteractable(bool interactable)
    {
        if (m_ButtonTry != null) m_ButtonTry.Interactable = interactable;
    }

    private void ShowLoadingTips(bool show)
    {
        TipsText?.Owner.SetActive(show);
        timer = 0f;
        dotCount = 0;
    }

    private void UpdateLoadingText(float elapseSeconds)
    {
        if (TipsText == null || !TipsText.Owner.ActiveInHierarchy) return;
        timer += elapseSeconds;
        if (timer < 1f) return;
        timer -= 1f;
        dotCount = (dotCount + 1) % loadingDots.Length;
        TipsText.Text = baseText + loadingDots[dotCount];
    }

    private void OnHeartbeatValidEvent(object? sender, EventRecord e)
    {
        if (e is not HeartbeatValidEventArgs args) return;
        if (args.Valid) OnConnected();
        else ShowTips();
    }

    // Plays a kept tween the first time and restarts it from the beginning afterwards.
    private static void Replay(MotionHandle tween, ref bool played)
    {
        if (played) tween.Restart();
        else tween.Play();
        played = true;
    }
}

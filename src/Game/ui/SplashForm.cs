using System.Numerics;
using Cobble.Logging;
using Cobble.Rendering;
using Cobble.UI;
using Trellis.Motion;
using Trellis.Resources;

namespace TesselGame;

/// <summary>
/// The logo splash of the start-up. Opened by the splash procedure with itself as user data, it picks the
/// brand logo named by the build's developer company, loads it, plays the entrance (background fade-in,
/// logo drop with squash and stretch, bounce, settle, hold: 3.2 s) with two sound cues and a background
/// shake, then closes itself and moves the procedure on. Opened without user data it only shows itself.
/// </summary>
public sealed class SplashForm : UGuiForm
{
    /// <summary>UI sound played when the splash opens.</summary>
    public const int OpenSoundId = 10002;

    /// <summary>UI sound played when the logo lands and when its bounce ends.</summary>
    public const int LandSoundId = 10003;

    /// <summary>Seconds from the start of the logo animation to the procedure moving on.</summary>
    public const float EntranceDuration = 3.2f;

    /// <summary>Brand text searched in the developer company and the logo it selects, tested in order; the last is the default.</summary>
    internal static readonly (string Brand, string Sprite)[] Brands =
    [
        ("Halvern", "Logos/logo_hv_min"),
        ("Quillet", "Logos/logo_ql_min"),
        ("Sorrel", "Logos/logo_sr_min"),
    ];

    /// <summary>Logo of every other developer company.</summary>
    internal const string DefaultLogo = "Logos/logo_ts_min";

    private const float DropHeight = 3000f;
    private const float BackgroundFadeTime = 2.2f;
    private const float ShakeTime = 0.6f;

    // Set in the form asset. The logo's box is what the animation moves and scales.
    private UiImage? _LogoImage;
    private UiImage? _BgImage;

    private IFormFlow<SplashForm>? _ProcedureSplash;
    private MotionSequence logoSequence;
    private MotionHandle m_BgFade;
    private MotionHandle m_BgShake;
    private int m_LoadToken;
    private bool m_Closing;
    private bool m_Advanced;

    /// <summary>The procedure that opened the form, or null.</summary>
    public IFormFlow<SplashForm>? ProcedureSplash => _ProcedureSplash;

    /// <summary>The sprite name of the logo chosen for <paramref name="devCompany"/>: the first brand it contains, else the default logo.</summary>
    public static string LogoFor(string? devCompany)
    {
        for (var i = 0; i < Brands.Length; i++)
            if (isComp(devCompany, Brands[i].Brand)) return Brands[i].Sprite;
        return DefaultLogo;
    }

    /// <summary>True when the build's developer company contains <paramref name="devComp"/> (ordinal, case-sensitive).</summary>
    public bool isComp(string devComp) => isComp(Service<BuiltinDataComponent>()?.BuildInfo?.DevCompany, devComp);

    private static bool isComp(string? devCompany, string devComp) =>
        !string.IsNullOrEmpty(devCompany) && devCompany.Contains(devComp, StringComparison.Ordinal);

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_Advanced = false;
        _ProcedureSplash = null;
        if (userData == null) return;
        if (userData is not IFormFlow<SplashForm> procedure)
        {
            Log.Error(LogChannel.App, $"闪屏界面的用户数据类型错误：{userData.GetType().Name}，不是闪屏流程；不播放动画");
            return;
        }
        _ProcedureSplash = procedure;
        PlayUISound(OpenSoundId);
        ChangeSp();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // Closed early: the logo goes to its end state, but no cue plays and the procedure is not moved on here.
        m_Closing = true;
        m_LoadToken++;
        logoSequence.Kill(complete: true);
        logoSequence = default;
        m_BgFade.Kill(complete: true);
        m_BgShake.Kill(complete: true);
        m_Closing = false;
        _ProcedureSplash = null;
        base.OnClose(isShutdown, userData);
    }

    /// <summary>Picks the logo by the brand table and starts loading it; the animation starts once it arrived.</summary>
    public void ChangeSp()
    {
        var sprite = LogoFor(Service<BuiltinDataComponent>()?.BuildInfo?.DevCompany);
        var assetName = AssetUtility.GetSpriteAsset(sprite);
        var token = ++m_LoadToken;
        var resources = Service<ResourceService>();
        if (resources == null)
        {
            Log.Error(LogChannel.App, $"闪屏标志【{assetName}】无法加载：没有资源组件；使用界面自带的标志");
            PlayEntranceAnim();
            return;
        }
        resources.LoadAsset(assetName, typeof(Texture), Constant.AssetPriority.UIFormAsset, new LoadAssetCallbacks(
            (_, asset, _, _) => OnLogoLoaded(token, asset as Texture),
            (name, _, error, _) => OnLogoFailed(token, name, error)), this);
    }

    /// <summary>Runs the entrance: the background fade beside the logo sequence; at its end the form closes and the procedure moves on.</summary>
    public void PlayEntranceAnim()
    {
        if (_LogoImage == null || _BgImage == null)
        {
            Log.Error(LogChannel.App, "闪屏界面缺少标志或背景图片；直接进入下一步");
            OnEntranceComplete();
            return;
        }
        logoSequence.Kill();
        m_BgFade.Kill();

        var bg = _BgImage.Color;
        _BgImage.Color = bg.WithAlpha(0f);
        m_BgFade = _BgImage.TintTo(bg.WithAlpha(1f), BackgroundFadeTime).WithEasing(Easing.SineOut);

        var logo = _LogoImage;
        var box = logo.GetComponent<UiRect>() ?? logo.Owner.AddComponent<UiRect>();
        var transform = logo.Transform;
        var color = logo.Color;
        logo.Color = color.WithAlpha(0f);
        // The UI's y runs down: the logo starts high above its place and drops onto it.
        box.AnchoredPosition = new Vector2(0f, box.AnchoredPosition.Y - DropHeight);
        transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);

        logoSequence = Animate.Sequence(Engine)
            .Append(logo.TintTo(color.WithAlpha(1f), 0.4f).WithEasing(Easing.QuadInOut))
            .Join(box.MoveAnchored(Vector2.Zero, 0.4f).WithEasing(Easing.SineIn).WhenUpdated(StretchWhileFalling).WhenComplete(OnLogoLanded))
            .Append(transform.ScaleLocal(new Vector3(1.4f, 0.6f, 0f), 0.1f).WithEasing(Easing.SineIn))
            .Append(box.MoveAnchored(new Vector2(0f, -120f), 0.6f).WithEasing(Easing.ElasticOut))
            .Join(transform.ScaleLocal(new Vector3(0.9f, 1.1f, 0f), 0.6f).WithEasing(Easing.ElasticOut).WhenComplete(OnBounceEnded))
            .Append(box.MoveAnchored(new Vector2(0f, -100f), 0.4f).WithEasing(Easing.BackOut))
            .Join(transform.ScaleLocal(Vector3.One, 0.4f).WithEasing(Easing.BackOut))
            .Append(box.MoveAnchored(new Vector2(0f, -100f), 0.2f).WithEasing(Easing.BackOut))
            .Join(transform.ScaleLocal(Vector3.One, 0.2f).WithEasing(Easing.BackOut))
            .Interval(1.5f)
            .WhenComplete(OnEntranceComplete);
    }

    /// <summary>Shakes the background once, fading out as it ends.</summary>
    public void PlayBackgroundShake()
    {
        var box = _BgImage?.GetComponent<UiRect>();
        if (box == null) return;
        m_BgShake.Kill(complete: true);
        m_BgShake = box.ShakeAnchored(ShakeTime, new Vector2(32f, 32f), vibrato: 20, randomness: 0.6f, snapping: false, fadeOut: true).WithEasing(Easing.Linear);
    }

    private void OnLogoLoaded(int token, Texture? texture)
    {
        if (token != m_LoadToken || !Available) return;
        if (texture == null || _LogoImage == null)
        {
            OnLogoFailed(token, "", "not a texture");
            return;
        }
        _LogoImage.Texture = texture;
        _LogoImage.SourceRect = default;
        var box = _LogoImage.GetComponent<UiRect>();
        if (box != null) box.SizeDelta = new Vector2(texture.Width, texture.Height);
        PlayEntranceAnim();
    }

    private void OnLogoFailed(int token, string assetName, string error)
    {
        if (token != m_LoadToken || !Available) return;
        // Not waiting for ever: the form's own picture stands in and the start-up goes on.
        Log.Warning(LogChannel.App, $"闪屏标志【{assetName}】加载失败：{error}；使用界面自带的标志");
        PlayEntranceAnim();
    }

    private void StretchWhileFalling()
    {
        if (_LogoImage == null) return;
        var p = logoSequence.ElapsedPercentage();
        _LogoImage.Transform.LocalScale = new Vector3(1f + 0.4f * p, 1f - 0.3f * p, 1f);
    }

    private void OnLogoLanded()
    {
        if (m_Closing) return;
        PlayUISound(LandSoundId);
        PlayBackgroundShake();
    }

    private void OnBounceEnded()
    {
        if (!m_Closing) PlayUISound(LandSoundId);
    }

    private void OnEntranceComplete()
    {
        if (m_Closing || m_Advanced) return;
        m_Advanced = true;
        var procedure = _ProcedureSplash;
        Close(true);
        procedure?.EnterNext();
    }
}

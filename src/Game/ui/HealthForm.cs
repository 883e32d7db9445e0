using System.Numerics;
using Cobble.Logging;
using Cobble.Rendering;
using Cobble.UI;
using Trellis.Localization;
using Trellis.Resources;

namespace TesselGame;

/// <summary>
/// The health-gaming notice: the age-rating icon of the build and its copyright and registration lines.
/// Opened by the health procedure (with itself as user data) it stays for the build's health time in game
/// seconds, then closes and lets the procedure go on; opened without user data it stays until closed.
/// </summary>
public sealed class HealthForm : UGuiForm
{
    /// <summary>Sprite name format of the age icon; {0} is the age rating in years.</summary>
    public const string AgeSpriteFormat = "Icons/age_tips_{0}p";

    // Used when the build record gives no health time, so the start-up does not stop here.
    private const float FallbackHealthTime = 3f;

    // Set in the form asset.
    private UiImage? m_AgeImage;
    private UiText? _CopyrightInfoText;

    private IFormFlow<HealthForm>? _ProcedureHealth;

    /// <summary>The procedure waiting for the notice, or null.</summary>
    public IFormFlow<HealthForm>? ProcedureHealth => _ProcedureHealth;

    /// <summary>The copyright and registration lines as shown.</summary>
    public string CopyrightInfo => _CopyrightInfoText?.Text ?? "";

    /// <summary>The sprite asset of the age icon for <paramref name="age"/> (Icons/age_tips_{age}p as a sprite path).</summary>
    public static string AgeSpriteAsset(int age) => AssetUtility.GetSpriteAsset(string.Format(AgeSpriteFormat, age));

    /// <summary>Closes the notice at once, then lets the health procedure go on. Scheduled after the health time.</summary>
    public void EnterNext()
    {
        Cancel(nameof(EnterNext));
        var procedure = _ProcedureHealth;
        Close(true);
        procedure?.EnterNext();
    }

    /// <summary>Fills the copyright label: the owner on the first line, the registration number on the second.</summary>
    public void InitCopyRightInfo()
    {
        if (_CopyrightInfoText == null) return;
        var info = Service<BuiltinDataComponent>()?.BuildInfo;
        var localization = Service<LocalizationService>();
        var owner = Line(localization, "Health.CopyrightOwner", "著作权人：{0}", info?.CopyrightOwner);
        var code = Line(localization, "Health.RegisterCode", "登记号：{0}", info?.RegisterCode);
        _CopyrightInfoText.Text = owner + "\n" + code;
    }

    /// <summary>Loads the age icon of the build's age rating into the age image; a failed load leaves the image as the asset shows it.</summary>
    public void InitAgeSprite()
    {
        var info = Service<BuiltinDataComponent>()?.BuildInfo;
        if (info == null || m_AgeImage == null) return;
        var assetName = AgeSpriteAsset(info.Age);
        var resources = Service<ResourceService>();
        if (resources == null)
        {
            Log.Warning(LogChannel.App, $"适龄图标【{assetName}】无法加载：没有资源组件");
            return;
        }
        resources.LoadAsset(assetName, typeof(Texture), Constant.AssetPriority.UIFormAsset, new LoadAssetCallbacks(
            (_, asset, _, _) => OnAgeIconLoaded(asset as Texture),
            (name, _, error, _) => Log.Warning(LogChannel.App, $"适龄图标【{name}】加载失败：{error}")), this);
    }

    protected override void OnInit(object? userData)
    {
        base.OnInit(userData);
        InitCopyRightInfo();
        InitAgeSprite();
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        _ProcedureHealth = null;
        if (userData == null) return;
        if (userData is not IFormFlow<HealthForm> procedure)
        {
            Log.Error(LogChannel.App, $"健康忠告界面的用户数据类型错误：{userData.GetType().Name}，不是健康忠告流程；不计时");
            return;
        }
        _ProcedureHealth = procedure;
        var healthTime = Service<BuiltinDataComponent>()?.BuildInfo?.HealthTime;
        // Infinity is what a number too big for a float reads as; the notice would never leave.
        if (healthTime is not > 0f || !float.IsFinite(healthTime.Value))
        {
            Log.Warning(LogChannel.App, $"构建信息没有有效的健康忠告时长（{healthTime?.ToString() ?? "无"}）；使用 {FallbackHealthTime} 秒");
            healthTime = FallbackHealthTime;
        }
        Schedule(nameof(EnterNext), healthTime.Value);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        Cancel(nameof(EnterNext));
        _ProcedureHealth = null;
        base.OnClose(isShutdown, userData);
    }

    private void OnAgeIconLoaded(Texture? texture)
    {
        if (texture == null || m_AgeImage == null || m_AgeImage.IsDestroyed) return;
        m_AgeImage.Texture = texture;
        m_AgeImage.SourceRect = default;
        m_AgeImage.Color = m_AgeImage.Color.WithAlpha(1f);
        var box = m_AgeImage.GetComponent<UiRect>();
        if (box != null) box.SizeDelta = new Vector2(texture.Width, texture.Height);
    }

    private static string Line(LocalizationService? localization, string key, string fallbackFormat, string? value)
    {
        var format = localization?.GetRawString(key) ?? fallbackFormat;
        return string.Format(format, value ?? "");
    }
}

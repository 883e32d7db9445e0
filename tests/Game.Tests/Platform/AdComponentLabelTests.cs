using System.Reflection;

namespace TesselGame.Tests.Platform;

/// <summary>The ad component's three scene settings carry the labels an editing tool shows for them.</summary>
public sealed class AdComponentLabelTests
{
    [Theory]
    [InlineData("m_CurrentGamePlatformType", "游戏运营平台")]
    [InlineData("m_RewardIconEnable", "是否显示激励视频角标")]
    [InlineData("m_ReplenishmentEnable", "是否开启补单")]
    public void Scene_setting_has_its_label(string field, string label)
    {
        var info = typeof(AdComponent).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic);
        Assert.NotNull(info);
        Assert.Equal(label, info!.GetCustomAttribute<CustomLabelAttribute>()?.Name);
    }
}

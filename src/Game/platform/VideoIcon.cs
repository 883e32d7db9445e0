using Cobble;

namespace TesselGame;

/// <summary>A rewarded-video badge: its object shows only when the ad component has reward icons on, decided once when created.</summary>
public sealed class VideoIcon : Component
{
    protected override void OnCreated() => Owner.SetActive(GameEntry.Ad?.RewardIconEnable ?? false);
}

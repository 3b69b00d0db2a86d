using Canopy.Engine.Core;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>A scene's rewarded video; the scene binds its reward-earned event to its payout action.</summary>
internal static class RewardedVideoObject
{
    public static RewardedVideo Create(Scene scene) => scene.CreateObject("RewardedVideo").AddComponent<RewardedVideo>();
}

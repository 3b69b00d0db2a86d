using Canopy.Engine.Core;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>
/// A rewarded video; the scene binds its reward-earned event to one payout action. Each button
/// that offers a video gets its own, so a video pays what its button says and nothing more.
/// </summary>
internal static class RewardedVideoObject
{
    public static RewardedVideo Create(Scene scene, string name = "RewardedVideo") => scene.CreateObject(name).AddComponent<RewardedVideo>();
}

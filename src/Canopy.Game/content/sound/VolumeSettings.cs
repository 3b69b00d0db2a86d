using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// Applies the stored master and effects volumes (1 when absent or not a number, clamped to 0..1) to the engine's volumes every
/// frame, so a change made on an options screen is heard at once. The music volume is the music
/// source's own, which the scenes already set from the stored "music".
/// </summary>
public sealed class VolumeSettings : Component
{
    public override void OnFrame()
    {
        var store = Engine.Settings;
        Engine.Volumes.Master = GameOptions.MasterVolume.Read(store);
        Engine.Volumes.Effects = GameOptions.EffectsVolume.Read(store);
    }
}

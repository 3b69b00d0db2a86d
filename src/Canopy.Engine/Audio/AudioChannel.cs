namespace Canopy.Engine.Audio;

/// <summary>Which of the player's volumes a sound follows besides the master volume.</summary>
public enum AudioChannel
{
    Effects = 0,
    Music = 1,
}

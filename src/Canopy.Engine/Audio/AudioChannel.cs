namespace Canopy.Engine.Audio;

/// <summary>Which of the mix's volumes a source follows.</summary>
public enum AudioChannel
{
    Effects = 0,
    Music = 1,
}

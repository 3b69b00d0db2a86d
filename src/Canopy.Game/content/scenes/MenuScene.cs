/*
 * Builds the menu scene around one Menu_Code component. Music, banner and rewarded video are wired
 * to it first; MenuStand then gives it the skin previews and camera, and MenuUi its screens and
 * buttons.
 */
using Canopy.Engine.Audio;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>Scene 0: the menu. The game starts here and every level returns here.</summary>
public static class MenuScene
{
    public const int Index = 0;

    public const string Name = "menu";

    public static void Build(Scene scene)
    {
        var root = scene.CreateObject("Menu");
        var menu = root.AddComponent<Menu_Code>();

        var music = root.AddComponent<AudioSource>();
        music.Clip = SynthSounds.Music;
        music.Loop = true;
        music.Channel = AudioChannel.Music;
        music.PlayOnEnable = true;
        music.Channel = AudioChannel.Music;
        root.AddComponent<VolumeSettings>();
        menu.audioo = music;
        menu.button_click = SynthSounds.Click;

        menu.Rectangular_Banner = Banner.Create(scene);
        var video = RewardedVideoObject.Create(scene);
        // MenuUi's video buttons call Show on this same object; the event brings the reward back
        // to the menu.
        video.RewardEarned += menu.watchvideo;

        MenuStand.Build(scene, menu);
        MenuUi.Build(scene, menu, video);
    }
}

using Canopy.Engine.Audio;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>The play scene's sound besides its music: the squirrel's footsteps, the forest's ambience around it, and the sounds of the level's events.</summary>
internal static class ForestSoundscape
{
    public static void Build(Scene scene, SquirrelParts squirrel, ForestMap map)
    {
        var root = SquirrelSounds(scene, squirrel);
        var ambience = root.AddComponent<ForestAmbience>();
        ambience.listener = squirrel.Root.Transform;
        ambience.ground = map.Ground;
        var start = ForestAmbience.Mix(squirrel.Root.Transform.Position, 0f);
        ambience.wind = Loop(root, "Wind", ForestSounds.Wind, start.X);
        ambience.birds = Loop(root, "Birds", ForestSounds.Birds, start.Y);
        ambience.water = Loop(root, "Water", ForestSounds.Water, start.Z);
    }

    /// <summary>
    /// What any scene with the player's squirrel sounds like without the forest's ambience (that is
    /// mixed for the play forest's places): footsteps, and eating, drinking, hits, bites and falls.
    /// </summary>
    public static SceneObject SquirrelSounds(Scene scene, SquirrelParts squirrel)
    {
        var steps = squirrel.Root.AddComponent<SquirrelFootsteps>();
        steps.source = squirrel.Root.AddComponent<AudioSource>();

        var root = scene.CreateObject("Soundscape");
        root.AddComponent<VolumeSettings>();
        var events = root.AddComponent<PlaySounds>();
        events.player = squirrel.Player;
        events.source = root.AddComponent<AudioSource>();
        return root;
    }

    private static AudioSource Loop(SceneObject parent, string name, AudioClip clip, float volume)
    {
        var source = parent.Scene.CreateObject(name, parent).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.PlayOnEnable = true;
        source.Volume = volume;
        return source;
    }
}

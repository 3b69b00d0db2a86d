using Canopy.Engine.Audio;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>The forests' sound besides music: the squirrel's footsteps, the forest's ambience around it, and in the play scene the sounds of the level's events.</summary>
internal static class ForestSoundscape
{
    public static void Build(Scene scene, SquirrelParts squirrel, ForestMap map) =>
        Build(scene, squirrel, map.Ground.HeightAt, ForestAmbience.WaterDistance);

    /// <summary>
    /// What any forest with the player's squirrel sounds like, given its ground and its water (the
    /// play forest and the climbing forest): footsteps, eating, drinking, hits, bites and falls,
    /// and the wind, birds and water by place. Returns the soundscape's object.
    /// </summary>
    public static SceneObject Build(Scene scene, SquirrelParts squirrel, Func<float, float, float> groundHeight, Func<float, float, float> waterDistance)
    {
        var steps = squirrel.Root.AddComponent<SquirrelFootsteps>();
        steps.source = squirrel.Root.AddComponent<AudioSource>();

        var root = scene.CreateObject("Soundscape");
        root.AddComponent<VolumeSettings>();
        var ambience = root.AddComponent<ForestAmbience>();
        ambience.listener = squirrel.Root.Transform;
        ambience.groundHeight = groundHeight;
        ambience.waterDistance = waterDistance;
        var p = squirrel.Root.Transform.Position;
        var start = ForestAmbience.Mix(0f, waterDistance(p.X, p.Z));
        ambience.wind = Loop(root, "Wind", ForestSounds.Wind, start.X);
        ambience.birds = Loop(root, "Birds", ForestSounds.Birds, start.Y);
        ambience.water = Loop(root, "Water", ForestSounds.Water, start.Z);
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

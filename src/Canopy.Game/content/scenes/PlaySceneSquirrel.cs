using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Services;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>
/// Completes the climbing squirrel for play: the trigger volume its care rules meet food and
/// water with, a ring of ray emitters, the mouth and the effect points with their templates,
/// its corpse, the pick and drink buttons' rule (<see cref="btn"/>), the water fog
/// (<see cref="fog"/>) and the on-screen controls bound to its actions.
/// </summary>
internal static class PlaySceneSquirrel
{
    /// <summary>
    /// Emitters all round, 20 degrees apart: a sweeping attack turns every emitter 20 degrees, so
    /// the ring covers every direction before and after each press, and food in reach is seen
    /// whichever way it lies.
    /// </summary>
    public const int Emitters = 18;

    /// <summary>Length of the attack rays: a little more than the distance at which enemies bite.</summary>
    public const float AttackRange = 3.5f;

    public static void Complete(Scene scene, SquirrelParts squirrel, SceneObject controls, RewardedVideo video)
    {
        var root = squirrel.Root;
        var player = squirrel.Player;
        player.anim = squirrel.Visual.GetComponent<Animator>()!;

        var reach = root.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = 0.55f;
        reach.Center = squirrel.Capsule.Center;

        var rays = new SceneObject[Emitters];
        for (var i = 0; i < Emitters; i++)
        {
            rays[i] = Anchors.Point(scene, root, $"Ray{i}", Vector3.Zero, 0f, i * 360f / Emitters);
        }

        player.Rays = rays;
        Anchors.MouthAndEffects(scene, root, player);
        player.range = AttackRange;

        root.AddComponent<DamageManager>().deadbody = [Corpses.Template(Creature.Squirrel, 0, root.Name)];
        root.AddComponent<btn>();
        root.AddComponent<fog>();
        root.AddComponent<PlaySceneBumper>().capsule = squirrel.Capsule;
        CareControls.Build(controls, player, video);
    }

    /// <summary>
    /// Puts the squirrel's two bars under the objective panel, each with its name, on a card like
    /// the rest of the top row: light captions straight on the 3D view were lost against a bright
    /// sky.
    /// </summary>
    public static void PlaceBars(Player player)
    {
        if (player.healthbar.Object.Parent?.Parent is not { } screen)
        {
            return;
        }

        // Tight: the objective panel ends 4 units above, the drink hint and the feedback line start just right of and below it.
        var card = UiKit.Panel(screen, "VitalsBox", 0, 1, new Vector2(24, -172), new Vector2(488, 92), Palette.Card, 24);
        Move(player.healthbar, card, new Vector2(10, -6), "Health");
        Move(player.waterbar, card, new Vector2(10, -50), "Water");
    }

    private static void Move(Image bar, SceneObject card, Vector2 to, string name)
    {
        if (bar.Object.Parent is not { } track || track.GetComponent<UIRect>() is not { } rect)
        {
            return;
        }

        track.Transform.SetParent(card.Transform, worldPositionStays: false);
        rect.AnchoredPosition = to;
        UiKit.Label(track, name + "Caption", name, 1, 0.5f, new Vector2(10, 0), new Vector2(96, 36), 28, TextAlignment.Left, Palette.Bark).Object
            .GetComponent<UIRect>()!.Pivot = new Vector2(0f, 0.5f);
    }
}

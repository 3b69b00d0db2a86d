/*
 * Places each kind of food on the ground ahead of the squirrel in level 0 and measures how tall it
 * appears in a 1280×720 view. The height comes from projecting the corners of its meshes' bounding
 * boxes to pixels, so it is the height of the boxes and not of the drawn outline.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Physics;
using Canopy.Engine.Rendering;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Layout;

/// <summary>Food lying ahead of the squirrel is big enough on screen to spot from the resting camera.</summary>
public sealed class FoodVisibilityTests
{
    /// <summary>Smallest on-screen height, in pixels of a 1280×720 window.</summary>
    private const float MinPixels = 12f;

    /// <summary>How far ahead of the squirrel the food lies: the pick rays' reach.</summary>
    private const float Ahead = Canopy.Game.Player.PickRange;

    /// <summary>
    /// Built from the enum, so a newly added kind is tested without a change here.
    /// </summary>
    public static TheoryData<FoodKind> Kinds => [.. Enum.GetValues<FoodKind>()];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Food_at_the_pick_rays_reach_stands_at_least_12_pixels_tall(FoodKind kind)
    {
        var game = new GameHost();
        game.Store.SetInt(ProgressKeys.LevelLoad, 0);
        game.Load(PlayScene.Index);
        game.Step();
        Play_Screen.Number = 0;
        // Lets the scene run on before measuring, so that the camera is at rest.
        game.Step(120);

        var squirrel = game.Find<Canopy.Game.Player>().Transform;
        var ahead = squirrel.Position + (Flat(squirrel.Forward) * Ahead);
        // The ray starts 20 above the squirrel's height and is 40 long, so it finds ground up to
        // 20 higher or lower.
        Assert.True(game.Scene.Physics().Raycast(ahead + new Vector3(0, 20, 0), -Vector3.UnitY, out var ground, 40f));
        var food = FoodItems.Create(game.Scene, kind, ground.Point, game.Scene.CreateObject("Test"));
        game.Step();

        var camera = Camera.Main(game.Scene)!;
        var view = new ScreenProjection(camera, 1280, 720);
        var top = float.MaxValue;
        var bottom = float.MinValue;
        var renderers = new List<MeshRenderer>();
        food.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            var m = r.Mesh!;
            var world = r.Transform.LocalToWorld;
            for (var c = 0; c < 8; c++)
            {
                // The three low bits of c pick minimum or maximum on X, Y and Z: c = 5 gives
                // maximum X, minimum Y, maximum Z.
                var corner = new Vector3((c & 1) == 0 ? m.BoundsMin.X : m.BoundsMax.X, (c & 2) == 0 ? m.BoundsMin.Y : m.BoundsMax.Y, (c & 4) == 0 ? m.BoundsMin.Z : m.BoundsMax.Z);
                Assert.True(view.ToPixel(Vector3.Transform(corner, world), out var px), "the food is in front of the camera");
                top = MathF.Min(top, px.Y);
                bottom = MathF.Max(bottom, px.Y);
            }
        }

        Assert.True(bottom - top >= MinPixels, $"{kind} is {bottom - top:0.0} px tall at {Ahead} m ahead");
    }

    /// <summary>
    /// Drops the vertical part and restores unit length, so that a tilted squirrel does not shorten
    /// the distance. The input must not point straight up or down.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(v with { Y = 0 });
}

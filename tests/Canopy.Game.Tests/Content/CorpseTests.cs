/*
 * Checks the corpse templates that take a living creature's place. A corpse must have the same
 * named hierarchy as the living model, because CopyByName matches parts by name to hand over the
 * pose, and it must then fall from that pose into a lying one while the scene runs.
 */
using System.Numerics;
using Canopy.Engine.Animation;
using Canopy.Engine.Core;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.Content;

public class CorpseTests
{
    public static TheoryData<Creature> Kinds()
    {
        var data = new TheoryData<Creature>();
        // Reads the kinds from the enum, so a newly added creature is tested without a change
        // here.
        foreach (var k in Enum.GetValues<Creature>())
        {
            data.Add(k);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_corpse_has_the_living_hierarchy_s_names_and_nothing_that_animates_it(Creature kind)
    {
        var host = ContentScene.Empty();
        var living = Models.Creature(host.Scene, kind);
        var corpse = host.Scene.Instantiate(Corpses.Template(kind));

        Assert.Equal(ContentScene.Paths(living), ContentScene.Paths(corpse));
        Assert.Null(corpse.GetComponentInChildren<Animator>());
        Assert.Null(corpse.GetComponentInChildren<ClipPlayer>());
    }

    [Theory]
    [InlineData(Creature.Squirrel)]
    [InlineData(Creature.Buffalo)]
    [InlineData(Creature.Cobra)]
    public void A_corpse_starts_in_the_pose_copied_onto_it_and_then_falls_into_its_lying_pose(Creature kind)
    {
        var host = ContentScene.Empty();
        var living = Models.Creature(host.Scene, kind);
        living.Transform.Position = new Vector3(3, 0, -2);
        living.Transform.Rotation = MathX.Euler(0, 70, 0);
        // Runs the living model for 0.2 s first, so the copied pose comes from a creature that has
        // been animated and not from a freshly built one.
        host.Step(10);

        var corpse = host.Scene.Instantiate(Corpses.Template(kind), living.Transform.Position, living.Transform.Rotation);
        CopyByName(living.Transform, corpse.Transform);
        var head = kind == Creature.Cobra ? "Head" : "Head";
        var livingHead = living.FindDescendant(head)!.Transform.Position;
        // Compared before the next step, as the fall would already have moved the head.
        Assert.True(Vector3.Distance(livingHead, corpse.FindDescendant(head)!.Transform.Position) < 1e-3f);

        host.Step(60);

        var body = corpse.FindDescendant(kind == Creature.Cobra ? "Neck1" : "Body")!.Transform;
        Assert.True(Vector3.Distance(livingHead, corpse.FindDescendant(head)!.Transform.Position) > 0.05f, "the corpse never moved from the living pose");
        // An up axis whose dot product with the vertical is below 0.35 leans more than about 69°
        // from upright.
        Assert.True(Vector3.Dot(body.Up, Vector3.UnitY) < 0.35f, "the corpse is not lying down");
    }

    /// <summary>World poses copied onto same-named children, level by level, as the death handling does.</summary>
    private static void CopyByName(Transform src, Transform dst)
    {
        // The parent is placed before its children: these are world poses, and moving a parent
        // afterwards would carry finished children away. A child without a namesake keeps its own
        // local pose.
        dst.Position = src.Position;
        dst.Rotation = src.Rotation;
        foreach (var child in dst.Children)
        {
            var match = src.Find(child.Object.Name);
            if (match is not null)
            {
                CopyByName(match, child);
            }
        }
    }
}

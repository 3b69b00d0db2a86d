/*
 * Tests how DamageManager.Dead replaces a creature with a corpse made from its templates. Fixture
 * builds a posed, turned creature in a headless scene and hands over the manager, and each test
 * then calls Dead with an index into those templates. The corpse takes over the pose of parts
 * found under the same path, while the creature itself is deactivated and not destroyed. An index
 * with no template must change nothing at all.
 */
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Game;

namespace Canopy.Game.Tests.Creatures;

public class DamageManagerTests
{
    /// <summary>
    /// The head sits elsewhere than the creature's and the tail has no counterpart there, so copied
    /// and untouched poses can be told apart.
    /// </summary>
    private static readonly Prefab Corpse = new("corpse", s =>
    {
        var root = s.CreateObject("corpse");
        var body = s.CreateObject("Body", root);
        s.CreateObject("Head", body).Transform.LocalPosition = new Vector3(0, 0, 1);
        s.CreateObject("Tail", root).Transform.LocalPosition = new Vector3(0, 5, 0);
        return root;
    });

    /// <summary>
    /// Frames last a tenth of a second, which the lifetime test counts on. Calling it without
    /// arguments gives the manager an empty template array.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Creature, DamageManager Manager) Fixture(params Prefab[] corpses)
    {
        var host = new HeadlessHost { FrameTime = 0.1f };
        SceneObject? creature = null;
        host.Load(s =>
        {
            creature = s.CreateObject("snake");
            var body = s.CreateObject("Body", creature);
            var head = s.CreateObject("Head", body);
            head.Transform.LocalPosition = new Vector3(0, 1, 2);
            head.Transform.LocalRotation = MathX.Euler(0, 45, 0);
            s.CreateObject("Body", creature).Transform.LocalPosition = new Vector3(9, 9, 9); // second same-named child is never used
            creature.Transform.Position = new Vector3(3, 0, 4);
            creature.Transform.Rotation = MathX.Euler(0, 90, 0);
            creature.AddComponent<DamageManager>().deadbody = corpses;
        });
        return (host, creature!, creature!.GetComponent<DamageManager>()!);
    }

    [Fact]
    public void Dead_spawns_a_corpse_in_the_creatures_pose_vibrates_and_deactivates_it()
    {
        var (host, creature, manager) = Fixture(Corpse);
        // Taken before death, as the reference for where the corpse's head must appear.
        var headWorld = creature.FindChild("Body/Head")!.Transform.Position;

        manager.Dead(0);

        var corpse = host.Scene.FindByName("corpse")!;
        Assert.False(creature.ActiveSelf);
        Assert.False(creature.IsDestroyed);
        Assert.Equal(1, host.Engine.Services.VibrationCount);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), corpse.Transform.Position) < 1e-4f);
        // The template's own offset would put the head somewhere else, so this passes only if the
        // local poses were copied along the path as well as the root's.
        Assert.True(Vector3.Distance(headWorld, corpse.FindChild("Body/Head")!.Transform.Position) < 1e-4f);
        Assert.True(MathX.Angle(creature.FindChild("Body/Head")!.Transform.Rotation, corpse.FindChild("Body/Head")!.Transform.Rotation) < 0.01f);

        // A part without a counterpart keeps the template's pose relative to its parent.
        Assert.Equal(new Vector3(0, 5, 0), corpse.FindChild("Tail")!.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void An_index_outside_the_templates_does_nothing(int suffix)
    {
        // With one template only index 0 is valid; the cases lie just before and just past it.
        var (host, creature, manager) = Fixture(Corpse);

        manager.Dead(suffix);

        Assert.True(creature.ActiveSelf);
        Assert.Null(host.Scene.FindByName("corpse"));
        Assert.Equal(0, host.Engine.Services.VibrationCount);
    }

    [Fact]
    public void No_templates_leave_the_creature_standing()
    {
        var (_, creature, manager) = Fixture();
        // Index 0 is already out of range for an empty array.
        manager.Dead(0);
        Assert.True(creature.ActiveSelf);
    }

    [Fact]
    public void The_corpse_is_gone_five_seconds_after_death()
    {
        var (host, _, manager) = Fixture(Corpse);
        manager.Dead(0);
        var corpse = host.Scene.FindByName("corpse")!;

        // 49 frames make 4.9 seconds and two more make 5.1, which avoids checking at exactly 5,
        // where rounding could decide the result.
        host.Step(49);
        Assert.False(corpse.IsDestroyed);
        host.Step(2);
        Assert.True(corpse.IsDestroyed);
    }
}

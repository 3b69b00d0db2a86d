using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Hosting;
using Canopy.Engine.Physics;
using Canopy.Game.Content;

namespace Canopy.Game.Tests.World;

public sealed class BumperTests
{
    [Theory]
    [InlineData(0.4f, 0f, 1f, 0f)]
    [InlineData(0f, 1.8f, 0f, 1f)]
    [InlineData(-1.3f, 0.2f, -1f, 0f)]
    [InlineData(0f, 1.4f, 0f, 1f)]
    public void A_squirrel_inside_or_against_an_animal_is_put_back_beside_it(float x, float z, float outX, float outZ)
    {
        var host = new HeadlessHost();
        SceneObject squirrel = null!;
        host.Load(scene =>
        {
            // An animal 3 wide and 4 long, turned a quarter round: its long side runs along x.
            var animal = scene.CreateObject("Animal");
            animal.Layer = WorldLayers.Creatures;
            animal.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
            animal.AddComponent<Rigidbody>().IsKinematic = true;
            var box = animal.AddComponent<BoxCollider>();
            box.Size = new Vector3(3f, 1f, 4f);
            box.Center = new Vector3(0f, 0.5f, 0f);

            squirrel = scene.CreateObject("Squirrel");
            squirrel.Transform.Position = new Vector3(x, 0.36f, z);
            squirrel.AddComponent<Rigidbody>().UseGravity = false;
            var capsule = squirrel.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.3f;
            capsule.Height = 0.6f;
            squirrel.AddComponent<PlaySceneBumper>().capsule = capsule;
        });
        host.Step();

        var p = squirrel.Transform.Position;
        Assert.Equal(0.36f, p.Y, 3);

        // Clear of the box's footprint (2 half-length along x, 1.5 half-width along z) by the radius.
        Assert.True(MathF.Abs(p.X) >= 2f + 0.29f || MathF.Abs(p.Z) >= 1.5f + 0.29f, $"still inside at {p}");
        Assert.True((p.X * outX) + (p.Z * outZ) > 0f, $"pushed out the wrong side to {p}");

        // Queries before the next physics step see the squirrel where it was put: its attack rays,
        // cast from its middle towards the animal, met its own body left behind inside the animal.
        var towards = Vector3.Normalize(new Vector3(-p.X, 0f, -p.Z));
        Assert.True(host.Scene.Physics().Raycast(p, towards, out var hit, 3.5f, Layers.DefaultRaycastLayers, QueryTriggers.Ignore), $"no hit from {p}");
        Assert.Equal("Animal", hit.Object.Name);
    }
}

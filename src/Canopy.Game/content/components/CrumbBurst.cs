using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>Throws its children out like crumbs: up and outwards, falling, tumbling and shrinking to nothing.</summary>
public sealed class CrumbBurst : Component
{
    private Vector3[] velocity = [];
    private Vector3[] spin = [];
    private float age;

    /// <summary>Seconds until the crumbs have shrunk away (the object itself is removed by whoever made it).</summary>
    public float Lifetime { get; set; } = 1.1f;

    public int Seed { get; set; } = 1;

    public override void OnStart()
    {
        var n = Transform.ChildCount;
        velocity = new Vector3[n];
        spin = new Vector3[n];
        // Varied by where the burst happens, never by anything that changes from run to run.
        var at = Transform.Position;
        var rng = new Random(Seed ^ BitConverter.SingleToInt32Bits(at.X) ^ (BitConverter.SingleToInt32Bits(at.Z) * 31));
        for (var i = 0; i < n; i++)
        {
            var a = (float)(rng.NextDouble() * MathF.Tau);
            var out_ = 0.25f + (0.35f * (float)rng.NextDouble());
            velocity[i] = new Vector3(MathF.Cos(a) * out_, 0.6f + (0.5f * (float)rng.NextDouble()), MathF.Sin(a) * out_);
            spin[i] = new Vector3((float)rng.NextDouble() * 600f, (float)rng.NextDouble() * 600f, 0);
            Transform.GetChild(i).LocalPosition = Vector3.Zero;
        }
    }

    public override void OnFrame()
    {
        var dt = Time.DeltaTime;
        age += dt;
        var shrink = Math.Clamp(1f - (age / Lifetime), 0f, 1f);
        var n = Math.Min(Transform.ChildCount, velocity.Length);
        for (var i = 0; i < n; i++)
        {
            velocity[i].Y -= 2.5f * dt;
            var child = Transform.GetChild(i);
            var p = child.LocalPosition + (velocity[i] * dt);
            if (p.Y < -0.3f)
            {
                p.Y = -0.3f;
                velocity[i] = Vector3.Zero;
            }

            child.LocalPosition = p;
            child.LocalRotation *= MathX.Euler(spin[i] * dt);
            child.LocalScale = new Vector3(shrink);
        }
    }
}

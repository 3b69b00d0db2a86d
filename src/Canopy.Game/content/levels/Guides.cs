using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Rendering;
using Canopy.Engine.Services;

namespace Canopy.Game.Content;

/// <summary>Guide markers (the window draws them over their object, or as arrows at the screen's edge) and the glow at a goal.</summary>
public static class Guides
{
    /// <summary>A marker object at <paramref name="position"/>: shown while active.</summary>
    public static SceneObject Marker(Scene scene, string name, Vector3 position, Color color, string label, float height, SceneObject parent, MarkerSymbol symbol = MarkerSymbol.Circle)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = position;
        var marker = o.AddComponent<ObjectiveMarker>();
        marker.Color = color;
        marker.Label = label;
        marker.Height = height;
        marker.Symbol = symbol;
        return o;
    }

    /// <summary>A slowly turning ring of light on the ground, with a marker of the same colour over it.</summary>
    public static SceneObject Glow(Scene scene, string name, Vector3 position, Color color, SceneObject parent)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.Position = position + new Vector3(0f, 0.06f, 0f);
        var ring = scene.CreateObject("Ring", o);
        var material = new Material("glow") { Color = color with { A = 0.75f }, Unlit = true, Transparent = true, DoubleSided = true };
        ModelAssembly.Render(ring, RingMesh(), material, ShadowCastingMode.Off).ReceiveShadows = false;
        ring.AddComponent<Spin>().DegreesPerSecond = new Vector3(0f, 40f, 0f);
        return o;
    }

    /// <summary>A flat ring of petals 2.4 across, lying on the ground.</summary>
    private static Mesh RingMesh() => MeshCache.Mesh("guide/ring", () =>
    {
        var s = new Shape();
        const int petals = 12;
        for (var i = 0; i < petals; i++)
        {
            var a0 = MathF.Tau * i / petals;
            var a1 = MathF.Tau * (i + 0.6f) / petals;
            var inner0 = s.Add(new Vector3(MathF.Cos(a0) * 0.9f, 0f, MathF.Sin(a0) * 0.9f));
            var inner1 = s.Add(new Vector3(MathF.Cos(a1) * 0.9f, 0f, MathF.Sin(a1) * 0.9f));
            var outer0 = s.Add(new Vector3(MathF.Cos(a0) * 1.2f, 0f, MathF.Sin(a0) * 1.2f));
            var outer1 = s.Add(new Vector3(MathF.Cos(a1) * 1.2f, 0f, MathF.Sin(a1) * 1.2f));
            s.Triangle(inner0, outer0, inner1);
            s.Triangle(inner1, outer0, outer1);
        }

        return new MeshBuilder().Add(s, Matrix4x4.Identity, Slot.White, Shading.Flat).Build("guide/ring");
    });
}

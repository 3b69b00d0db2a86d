using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>
/// Lets a corpse fall into its lying pose. The template's own pose (on its side, limbs slack)
/// is remembered when the corpse is made; whatever pose the corpse then receives (the living
/// creature's, copied part by part by name) is where it starts, and over <see cref="Duration"/>
/// seconds every part eases into the lying pose. Parts the copy did not reach simply stay.
/// </summary>
public sealed class CorpseSettle : Component
{
    private Transform[] parts = [];
    private Vector3[] toPosition = [];
    private Quaternion[] toRotation = [];
    private Vector3[] fromPosition = [];
    private Quaternion[] fromRotation = [];
    private float elapsed;

    public float Duration { get; set; } = 0.7f;

    /// <summary>How far through the fall the corpse is (0..1).</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(elapsed / Duration, 0f, 1f);

    public override void OnCreate()
    {
        var list = new List<Transform>();
        Collect(Transform, list);
        parts = [.. list];
        toPosition = new Vector3[parts.Length];
        toRotation = new Quaternion[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            toPosition[i] = parts[i].LocalPosition;
            toRotation[i] = parts[i].LocalRotation;
        }
    }

    public override void OnStart()
    {
        fromPosition = new Vector3[parts.Length];
        fromRotation = new Quaternion[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            fromPosition[i] = parts[i].LocalPosition;
            fromRotation[i] = parts[i].LocalRotation;
        }
    }

    public override void OnFrame()
    {
        elapsed += Time.DeltaTime;
        var x = Progress;

        // Falls like a weight: slow at first, quick at the end, with a small settle.
        var s = x < 0.85f ? (x / 0.85f) * (x / 0.85f) : 1f + (0.04f * MathF.Sin((x - 0.85f) / 0.15f * MathF.PI));
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].LocalPosition = Vector3.Lerp(fromPosition[i], toPosition[i], s);
            parts[i].LocalRotation = Quaternion.Slerp(fromRotation[i], toRotation[i], Math.Min(s, 1.02f));
        }

        if (x >= 1f)
        {
            for (var i = 0; i < parts.Length; i++)
            {
                parts[i].LocalPosition = toPosition[i];
                parts[i].LocalRotation = toRotation[i];
            }

            Enabled = false;
        }
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        foreach (var c in t.Children)
        {
            into.Add(c);
            Collect(c, into);
        }
    }
}

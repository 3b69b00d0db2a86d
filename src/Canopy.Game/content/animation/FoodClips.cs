using Canopy.Engine.Animation;

namespace Canopy.Game.Content;

/// <summary>The food's one clip, "idle": a slow turn with a gentle bob, so food catches the eye.</summary>
public static class FoodClips
{
    public const float IdleLength = 8f;

    public static ClipSet Set => CreatureClips.Get("food", () =>
    {
        var set = new ClipSet("food");
        var food = set.Part("Food");
        set.Add("idle", IdleLength, WrapMode.Loop, (p, t) =>
        {
            var w = PoseMath.Tau / IdleLength;
            p.Rotate(food, 0, 360f * t / IdleLength, 0);
            p.Move(food, 0, 0.02f + (0.015f * MathF.Sin(t * w * 4f)), 0);
        });
        set.DefaultClip = "idle";
        return set;
    });
}

namespace Canopy.Game;

/// <summary>Per-level time limit and objective, by level number 0 to 9.</summary>
internal static class LevelTable
{
    public const int Count = 10;

    private static readonly float[] TimeLimits = [240, 240, 360, 340, 360, 240, 290, 280, 270, 260];

    // Quoted exactly as the levels were written, spacing and spelling included.
    private static readonly string[] Objectives =
    [
        "Find Your Home & PARTNERS  HINT: Follow Red Arrow Direction",
        "FIND BANANA & EAT TO FULL HEALTH FOR SRIVIVE ",
        "Find WATER & DRINK WATER  HINT: FOLLOW BULE ARROW , DRINK WATER TO STAY",
        "Find and Defeat 2 Buffalo     HINT: To Maximize your Health You have to Eat food Item",
        "Your Partner Is Under Attack Find And Secure your Partner AND MOVE YOUR PARTNER TO HOME HINT: Follow Blue Arrow if partner Die Level Failed",
        "GO  and defeat all Cobra Snakes    HINT: To Maximize your Health You have to Eat food Item",
        "Find and Defeat ONE WHITE TIGER AND ONE RED TIGER ",
        "Your house is Under Attack Go & Find New Home also Bring your Partner with You.(Follow Green arrow)",
        "GO NEAR THE WATER AND FIGHT Giraffe HINT:Don,t GO NEAR TIGERS",
        "Now you have to Defeat all enemies (Blue Arrows) HINT: Kill TiGER FIRST ",
    ];

    // Said the moment a level's task is done, in the pause before its cleared screen.
    private static readonly string[] Done =
    [
        "Home at last! Your family is here",
        "Full health again!",
        "Thirst quenched!",
        "Both buffalo beaten!",
        "Your partner is home safe!",
        "Every cobra beaten!",
        "Both tigers beaten!",
        "You reached the new home!",
        "The giraffe is beaten!",
        "Every enemy beaten!",
    ];

    public static bool IsLevel(int level) => (uint)level < Count;

    /// <summary>What the player is told when <paramref name="level"/>'s task is done; a plain word outside 0 to 9.</summary>
    public static string Completed(int level) => IsLevel(level) ? Done[level] : "Task done!";

    /// <summary>Seconds allowed for <paramref name="level"/> (0 to 9).</summary>
    public static float TimeLimit(int level) => TimeLimits[level];

    /// <summary>The objective text of <paramref name="level"/> (0 to 9).</summary>
    public static string Objective(int level) => Objectives[level];
}

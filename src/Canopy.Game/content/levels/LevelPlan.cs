using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Game.Content;

/// <summary>The hostile animals a level can hold.</summary>
public enum Foe
{
    Cobra = 0,
    Scorpion = 1,
    Cat = 2,
    WhiteTiger = 3,
    RedTiger = 4,
    Buffalo = 5,
    Giraffe = 6,
    Crocodile = 7,
}

/// <summary>
/// One enemy of a level: what it is, where it waits, how tough it is, how far its scan rays
/// reach (and so how far it keeps a spotted partner as target), what a hit does to the partner,
/// how fast it runs, which of the director's fields names it, and the colour of the guide marker
/// over it (none when it is unmarked).
/// </summary>
public sealed record EnemyPlan(
    Foe Kind,
    Vector2 Position,
    float Yaw,
    float Health,
    float ScanRange,
    float PartnerDamage,
    float Speed,
    string? DirectorField = null,
    Color? Marker = null,
    string MarkerLabel = "")
{
    /// <summary>The tag the player's attacks look for: reptiles are "snake", scorpions "scorpion", the rest "cat".</summary>
    public string Tag => TagOf(Kind);

    public static string TagOf(Foe kind) => kind switch
    {
        Foe.Cobra or Foe.Crocodile => GameTags.Snake,
        Foe.Scorpion => GameTags.Scorpion,
        _ => GameTags.Cat,
    };
}

/// <summary>The partner squirrel of a level: where it waits, its health (and the largest), its bite, its scan reach.</summary>
public sealed record PartnerPlan(Vector2 Position, float Yaw, float Health, float Maxhealth, float AttackPower, float ScanRange, string DirectorField);

/// <summary>A piece of food of a level, lying on the ground.</summary>
public sealed record FoodPlan(FoodKind Kind, Vector2 Position);

/// <summary>The roles guide objects play for the level director and the player.</summary>
public enum GuideRole
{
    /// <summary>The director's <c>waypoint</c>.</summary>
    Waypoint = 0,

    /// <summary>Where the level sends the player; a plain marker.</summary>
    Goal = 1,

    /// <summary>The director's <c>pointer</c>: towards the partner under attack.</summary>
    Pointer = 2,

    /// <summary>The director's <c>follow</c>: shown once the partner may be called along.</summary>
    Follow = 3,

    /// <summary>The director's <c>objec</c>: the partner's destination, shown once it follows.</summary>
    Objective = 4,

    /// <summary>The director's <c>effect</c>: a glow at the destination, shown with <see cref="Objective"/>.</summary>
    Effect = 5,
}

/// <summary>A guide marker (or effect) at a place, in a colour, with a short label.</summary>
public sealed record GuidePlan(GuideRole Role, Vector2 Position, Color Color, string Label, float Height = 1.6f);

/// <summary>A squirrel of the family that only sits at home and looks on.</summary>
public sealed record CompanionPlan(Vector2 Position, float Yaw, float Scale);

/// <summary>Everything one level puts in the forest, and the places its checks measure.</summary>
public sealed record LevelPlan
{
    public required int Index { get; init; }

    public required Vector2 Start { get; init; }

    /// <summary>Heading at the start, degrees about the vertical, 0 facing +z (north), 90 facing +x (east).</summary>
    public float StartYaw { get; init; }

    public IReadOnlyList<EnemyPlan> Enemies { get; init; } = [];

    public PartnerPlan? Partner { get; init; }

    public IReadOnlyList<CompanionPlan> Companions { get; init; } = [];

    public IReadOnlyList<FoodPlan> Food { get; init; } = [];

    public IReadOnlyList<GuidePlan> Guides { get; init; } = [];

    /// <summary>The director's distance goals by field name ("last_point", "Clear_point", "last_point_lvl8").</summary>
    public IReadOnlyDictionary<string, Vector2> Goals { get; init; } = new Dictionary<string, Vector2>();

    /// <summary>The places the player must reach, in order, to win: the route a level is timed and tested by.</summary>
    public IReadOnlyList<Vector2> Route { get; init; } = [];
}

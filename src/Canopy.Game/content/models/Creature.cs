/*
 * Names the animals that Models and Corpses switch on to choose a builder, plan and pose.
 */
namespace Canopy.Game.Content;

/// <summary>Every animal the game builds.</summary>
public enum Creature
{
    Squirrel = 0,
    Partner = 1,
    AmbientSquirrel = 2,
    Cobra = 3,
    Scorpion = 4,
    Cat = 5,
    WhiteTiger = 6,
    RedTiger = 7,
    Buffalo = 8,
    Giraffe = 9,
    Crocodile = 10,
    Cow = 11,
    Ant = 12,
}

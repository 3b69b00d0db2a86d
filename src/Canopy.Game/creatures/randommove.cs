namespace Canopy.Game;

#pragma warning disable CS8981 // the scenes and ScriptSwitcher know the behaviour by this all-lower-case name
/// <summary>The wandering that <see cref="ScriptSwitcher"/> switches on when the player comes near.</summary>
public sealed class randommove : WanderMovement
{
}
#pragma warning restore CS8981

namespace Canopy.Game;

/// <summary>The locomotion body is what procedural legs stand on.</summary>
public sealed partial class Spider : IStepperBody
{
}

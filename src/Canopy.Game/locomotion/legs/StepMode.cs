namespace Canopy.Game;

/// <summary>How a body's legs take turns: two alternating groups, or a queue that waits for (or skips) refused legs.</summary>
public enum StepMode
{
    AlternatingTetrapodGait = 0,
    QueueWait = 1,
    QueueNoWait = 2,
}

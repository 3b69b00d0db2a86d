namespace Canopy.Engine.UI;

/// <summary>
/// Every message the player was shown, in order, kept across scenes for the run's report. Holds
/// at most <see cref="Capacity"/> entries: a long run drops its oldest ones.
/// </summary>
public sealed class MessageLog
{
    public const int Capacity = 500;

    private readonly List<string> shown = [];

    public IReadOnlyList<string> Shown => shown;

    public void Add(string message)
    {
        if (shown.Count == Capacity)
        {
            shown.RemoveAt(0);
        }

        shown.Add(message);
    }
}

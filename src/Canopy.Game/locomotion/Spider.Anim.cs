namespace Canopy.Game;

public sealed partial class Spider
{
    // Stand-in for the model's animation controller until it exists: the three flags it would hold.
    private bool idleParam;
    private bool walkParam;
    private bool runParam;

    /// <summary>The animation flag as last set ("idle", "walk" or "run").</summary>
    internal bool GetParam(string name) => name switch
    {
        "idle" => idleParam,
        "walk" => walkParam,
        "run" => runParam,
        _ => false,
    };

    /// <summary>The one place the body writes its animation flags.</summary>
    private void SetParam(string name, bool value)
    {
        switch (name)
        {
            case "idle":
                idleParam = value;
                break;
            case "walk":
                walkParam = value;
                break;
            case "run":
                runParam = value;
                break;
        }
    }
}

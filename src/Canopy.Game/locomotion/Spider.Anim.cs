namespace Canopy.Game;

public sealed partial class Spider
{
    /// <summary>The animation flag as last set ("idle", "walk" or "run").</summary>
    internal bool GetParam(string name) => anim.GetBool(name);

    /// <summary>The one place the body writes its animation flags.</summary>
    private void SetParam(string name, bool value) => anim.SetBool(name, value);
}

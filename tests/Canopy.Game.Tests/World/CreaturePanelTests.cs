/*
 * Walks an autopilot up to level 3's buffalo, fights it to its end, and checks that its health
 * panel is hidden before, shown during and hidden after the fight.
 */
namespace Canopy.Game.Tests.World;

/// <summary>The creature health panels along the HUD's bottom, in a real level.</summary>
public sealed class CreaturePanelTests
{
    [Fact]
    public void A_beaten_buffalo_takes_its_empty_health_panel_off_the_screen()
    {
        var a = new Autopilot(3);
        var buffalo = a.Director.Enemy_1.GetComponent<Enemy>()!;
        Assert.False(buffalo.canvas.ActiveSelf);

        Assert.True(a.GoTo(buffalo.Transform.Position, 3f, until: () => buffalo.canvas.ActiveSelf));
        // GoTo also succeeds by distance alone, so the panel is checked separately.
        Assert.True(buffalo.canvas.ActiveInHierarchy, "the panel shows while it fights");
        Assert.True(a.Fight(buffalo.Object));

        Assert.False(buffalo.canvas.ActiveSelf);
    }
}

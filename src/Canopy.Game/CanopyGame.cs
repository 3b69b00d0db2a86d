using Canopy.Engine.Core;
using Canopy.Game.Content;

namespace Canopy.Game;

/// <summary>The game's entry point into the engine: its scenes, by number.</summary>
public static class CanopyGame
{
    /// <summary>Registers scene 0 (the menu, where the game starts), scene 1 (the play scene with all ten levels) and scene 2 (the climbing forest).</summary>
    public static void Register(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.RegisterScene(MenuScene.Index, MenuScene.Name, MenuScene.Build);
        engine.RegisterScene(PlayScene.Index, PlayScene.Name, PlayScene.Build);
        engine.RegisterScene(ClimbingForest.Index, ClimbingForest.Name, ClimbingForest.Build);
        GameActions.Of(engine);
        OptionsApplier.Attach(engine);
    }

    /// <summary>
    /// Puts the process-wide state that scenes hand to each other back to a fresh process's
    /// (all zero), for a host that runs the game more than once in one process.
    /// </summary>
    public static void ResetProcessState()
    {
        Menu_Code.Number = 0;
        Menu_Code.lvl_number = 0;
        Play_Screen.Number = 0;
        Play_Screen.scene = 0;
    }
}

using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.UI;

namespace Canopy.Game.Content;

/// <summary>Photo mode for a scene with the play HUD: its own canvas (a hint and the saved path), and its button on the pause screen.</summary>
internal static class PhotoModeSetup
{
    public const string HintText = "Photo mode: WASD or stick to move, E and Q up and down, mouse or right stick to look, P saves a picture, Esc goes back";

    public static PhotoMode Build(Scene scene, Play_Screen hud, SquirrelParts squirrel, SmoothCamera camera)
    {
        var canvas = UiKit.Canvas(scene, "PhotoCanvas", 50);
        canvas.GetComponent<Canvas>()!.ShownWhenUIHidden = true;
        var photo = canvas.AddComponent<PhotoMode>();

        // The component lives on an object that stays active; the canvas's content is what shows.
        var content = UiKit.Screen(canvas, "Photo");
        var hint = UiKit.Panel(content, "Hint", 0.5f, 0, new Vector2(0, 30), new Vector2(1700, 64), Palette.Message, 32);
        UiKit.Label(hint, "HintText", HintText, 0.5f, 0.5f, Vector2.Zero, new Vector2(1660, 56), 28, color: Palette.Cream);
        photo.hint = hint;
        var saved = UiKit.Panel(content, "Saved", 0.5f, 1, new Vector2(0, -30), new Vector2(1700, 64), Palette.Message, 32);
        photo.savedText = UiKit.Label(saved, "SavedText", string.Empty, 0.5f, 0.5f, Vector2.Zero, new Vector2(1660, 56), 28, color: Palette.Cream);
        photo.saved = saved;

        photo.canvas = content;
        photo.squirrel = squirrel.Root.Transform;
        photo.cameraTransform = camera.Transform;
        // Scenery and animals the sight line faded are shown whole in a photo: the fades are held
        // with the follow (a held fade puts everything it faded back to solid).
        photo.cameraFollow = [camera, .. Held(camera.GetComponent<SightLineFade>()), .. Held(camera.GetComponent<CreatureSightFade>())];

        var pause = hud.PlayScreen[1];
        UiKit.Button(pause, "Photo", "Photo", 1, 1, new Vector2(-40, -40), new Vector2(300, 90), photo.Enter, Key.F12, Palette.Sky);
        return photo;
    }

    private static Component[] Held(Component? fade) => fade is null ? [] : [fade];
}

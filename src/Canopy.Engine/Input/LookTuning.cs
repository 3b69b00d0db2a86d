namespace Canopy.Engine.Input;

/// <summary>
/// How look input turns the view: a factor for the mouse and one for a look stick, and either
/// axis inverted. The device feeds and the script player apply it as they add look input, so
/// every reader of the look axes gets the player's choice.
/// </summary>
public sealed class LookTuning
{
    private float mouse = 1f;
    private float stick = 1f;

    public float MouseSensitivity
    {
        get => mouse;
        set => mouse = Sane(value);
    }

    public float StickSensitivity
    {
        get => stick;
        set => stick = Sane(value);
    }

    public bool InvertX { get; set; }

    public bool InvertY { get; set; }

    public float MouseX(float x) => InvertX ? -x * mouse : x * mouse;

    public float MouseY(float y) => InvertY ? -y * mouse : y * mouse;

    public float StickX(float x) => InvertX ? -x * stick : x * stick;

    public float StickY(float y) => InvertY ? -y * stick : y * stick;

    private static float Sane(float v) => float.IsFinite(v) ? Math.Clamp(v, 0.05f, 10f) : 1f;
}

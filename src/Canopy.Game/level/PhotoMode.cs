using System.Globalization;
using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.Input;
using Canopy.Engine.Physics;
using Canopy.Engine.Services;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// Photo mode, from the play or pause screen (F12, or the pause screen's button): time stands
/// still, the HUD hides, and a free camera flies within a few metres of the squirrel (stick or
/// WASD to move, E and Q up and down, the mouse or look stick to turn). P saves the window as a
/// PNG in the player's pictures folder, named by the time; the path is shown. Escape (or F12)
/// goes back to the screen it came from, with the game camera where it was.
/// </summary>
public sealed class PhotoMode : Component
{
    /// <summary>Metres per second the camera flies (Shift: faster).</summary>
    public float speed = 1.6f;

    /// <summary>Degrees turned per look unit.</summary>
    public float lookDegrees = 2f;

    public Transform squirrel = null!;

    /// <summary>The game camera; its follow components are held while the photo camera flies it.</summary>
    public Transform cameraTransform = null!;

    public Component[] cameraFollow = [];

    /// <summary>The photo mode's own canvas (drawn while the rest of the UI is hidden).</summary>
    public SceneObject canvas = null!;

    /// <summary>The panel with the controls, hidden for the frame a picture is taken in.</summary>
    public SceneObject hint = null!;

    /// <summary>The panel that says where the picture went.</summary>
    public SceneObject saved = null!;

    public Text savedText = null!;

    /// <summary>Where pictures go; the player's pictures folder unless a test says otherwise.</summary>
    public string folder = string.Empty;

    private readonly List<RewardedVideo> videos = [];
    private float timeScaleBefore;
    private Vector3 positionBefore;
    private Quaternion rotationBefore;
    private float yaw;
    private float pitch;
    private double savedUntil;
    private string? waitingFor;
    private long enteredOnFrame = -1;

    public bool Active { get; private set; }

    /// <summary>The frame photo mode was last left in, so a key that left it does nothing else that frame.</summary>
    public long LeftOnFrame { get; private set; } = -1;

    /// <summary>The last picture saved, once it is written.</summary>
    public string? LastPicture { get; private set; }

    public override void OnStart()
    {
        if (folder.Length == 0)
        {
            folder = PicturesFolder.For("Canopy");
        }

        canvas.SetActive(false);
    }

    public override void OnDisable()
    {
        if (Active)
        {
            Leave();
        }
    }

    /// <summary>Enters photo mode (only from the play and pause screens, and not while a video holds the game).</summary>
    public void Enter()
    {
        if (Active || Play_Screen.Number is not (0 or 1) || VideoShowing())
        {
            return;
        }

        Active = true;
        enteredOnFrame = Time.FrameCount;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Engine.UIHidden = true;
        positionBefore = cameraTransform.Position;
        rotationBefore = cameraTransform.Rotation;
        var f = cameraTransform.Forward;
        yaw = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * MathX.Rad2Deg;
        foreach (var b in cameraFollow)
        {
            b.Enabled = false;
        }

        canvas.SetActive(true);
        hint.SetActive(true);
        saved.SetActive(false);
    }

    private bool VideoShowing()
    {
        videos.Clear();
        Scene.FindAll(videos);
        return videos.Exists(v => v.IsShowing);
    }

    /// <summary>Back to the screen photo mode was entered from.</summary>
    public void Leave()
    {
        if (!Active)
        {
            return;
        }

        Active = false;
        LeftOnFrame = Time.FrameCount;
        Engine.UIHidden = false;
        cameraTransform.Position = positionBefore;
        cameraTransform.Rotation = rotationBefore;
        foreach (var b in cameraFollow)
        {
            b.Enabled = true;
        }

        canvas.SetActive(false);
        Time.TimeScale = Play_Screen.Number == 1 ? 0f : timeScaleBefore;
    }

    public override void OnFrame()
    {
        var input = Engine.Input;
        if (!Active)
        {
            if (input.GetKeyDown(Key.F12))
            {
                Enter();
            }

            return;
        }

        if (waitingFor is not null)
        {
            Collect();
        }

        // The F12 that pressed the pause screen's button this frame opened photo mode; it does not close it too.
        if ((input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.F12)) && Time.FrameCount != enteredOnFrame)
        {
            Leave();
            return;
        }

        Fly(input, (float)Time.UnscaledDeltaSeconds);
        if (input.GetKeyDown(Key.P) && waitingFor is null)
        {
            Save();
        }

        if (saved.ActiveSelf && Time.UnscaledTime > savedUntil)
        {
            saved.SetActive(false);
        }
    }

    private void Fly(InputState input, float dt)
    {
        yaw += input.GetAxis(InputAxes.MouseX) * lookDegrees;
        pitch = Math.Clamp(pitch + (input.GetAxis(InputAxes.MouseY) * lookDegrees), -85f, 85f);
        var rotation = MathX.Euler(-pitch, yaw, 0f);
        cameraTransform.Rotation = rotation;

        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var rise = (input.GetKey(Key.E) ? 1f : 0f) - (input.GetKey(Key.Q) ? 1f : 0f);
        var move = (forward * input.GetAxis(InputAxes.Vertical)) + (right * input.GetAxis(InputAxes.Horizontal)) + (Vector3.UnitY * rise);
        if (move.LengthSquared() < 1e-6f)
        {
            return;
        }

        var fast = input.GetKey(Key.LeftShift) ? 2.5f : 1f;
        var from = cameraTransform.Position;
        var to = from + (move * (speed * fast * dt));
        cameraTransform.Position = PhotoCamera.Move(Scene.Physics(), squirrel.Position, from, to);
    }

    private void Save()
    {
        if (!Engine.Captures.Available)
        {
            Show("Pictures can only be taken in the game's window.");
            return;
        }

        waitingFor = NextName();
        Engine.Captures.Request(waitingFor);

        // The picture is of the forest only: the hint hides for the frame it is taken in.
        hint.SetActive(false);
        saved.SetActive(false);
    }

    private void Collect()
    {
        if (!Engine.Captures.Done)
        {
            return;
        }

        hint.SetActive(true);
        if (Engine.Captures.Error is { } error)
        {
            Show($"The picture could not be saved: {error}");
        }
        else
        {
            LastPicture = waitingFor;
            Show($"Saved {waitingFor}");
        }

        waitingFor = null;
    }

    private void Show(string text)
    {
        savedText.Value = text;
        saved.SetActive(true);
        savedUntil = Time.UnscaledTime + 5.0;
    }

    /// <summary>"canopy-2026-12-24_07-31-05.png" in the pictures folder, with a number added when that name is taken.</summary>
    private string NextName()
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"canopy-{stamp}.png");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"canopy-{stamp}-{n}.png");
        }

        return path;
    }
}

using System.Numerics;
using Canopy.Engine.Core;
using Canopy.Engine.UI;

namespace Canopy.Game;

/// <summary>
/// Slides a UI panel into its resting place from off screen whenever it is shown. Each frame
/// covers the same eased share of the remaining way, so the speed follows the frame rate.
/// </summary>
public sealed class UI_SlideIn : Component
{
    public SlideType slideType;

    /// <summary>The panel's own layout rectangle, looked up at creation.</summary>
    public UIRect rectObject = null!;

    /// <summary>Where the panel is heading: its resting place, or above the screen after <see cref="CloseWindow"/>.</summary>
    public Vector2 anchoredPosition;

    /// <summary>The panel's current animated position, written to the rectangle every frame.</summary>
    public Vector2 startingPosition;

    /// <summary>Interpolation amount per frame, clamped to 0..1. 0 leaves the panel off screen.</summary>
    public float smooth;

    public override void OnCreate()
    {
        rectObject = GetComponent<UIRect>()!;
        startingPosition = anchoredPosition = rectObject.AnchoredPosition;
    }

    public override void OnEnable() => OpenWindow();

    /// <summary>
    /// A hidden panel is put back at its target, so the next show slides in from one screen away:
    /// otherwise each show of a panel hidden before it arrived (or hidden once at scene start)
    /// would add another screen to the way in.
    /// </summary>
    public override void OnDisable()
    {
        startingPosition = anchoredPosition;
        rectObject.AnchoredPosition = startingPosition;
    }

    /// <summary>Moves the panel off screen on its side, so that it slides in from there.</summary>
    public void OpenWindow()
    {
        float w = Engine.Screen.Width;
        float h = Engine.Screen.Height;
        switch (slideType)
        {
            case SlideType.FromBottom:
                startingPosition.Y = -h - startingPosition.Y;
                break;
            case SlideType.FromTop:
                startingPosition.Y += h;
                break;
            case SlideType.FromLeft:
                startingPosition.X = -w - startingPosition.X;
                break;
            case SlideType.FromRight:
                startingPosition.X += w;
                break;
        }

        rectObject.AnchoredPosition = startingPosition;
    }

    /// <summary>Sends the panel up and out (only vertical panels move).</summary>
    public void CloseWindow() => anchoredPosition.Y = 1.25f * Engine.Screen.Height;

    public override void OnFrame()
    {
        if (slideType is SlideType.FromLeft or SlideType.FromRight)
        {
            startingPosition.X = MathX.SmoothStep(startingPosition.X, anchoredPosition.X, smooth);
        }
        else
        {
            startingPosition.Y = MathX.SmoothStep(startingPosition.Y, anchoredPosition.Y, smooth);
        }

        rectObject.AnchoredPosition = startingPosition;
    }
}

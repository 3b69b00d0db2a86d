using System.Numerics;
using Canopy.Engine.Core;

namespace Canopy.Engine.Input;

/// <summary>
/// A floating on-screen stick for touch play. A press on the left part of the screen (outside the
/// UI) puts the stick's base under the finger; dragging moves the knob, and its offset, with a
/// small dead zone, is added to the "Horizontal" and "Vertical" axes. The window draws it.
/// Positions are window pixels with a top-left origin.
/// </summary>
public sealed class OnScreenJoystick : Component
{
    /// <summary>Share of the screen width, from the left edge, where a press grabs the stick.</summary>
    public float RegionWidth { get; set; } = 0.5f;

    /// <summary>Knob travel as a share of the screen height.</summary>
    public float Radius { get; set; } = 0.09f;

    /// <summary>Where the idle stick is drawn, as a share of the screen from the bottom-left corner.</summary>
    public Vector2 RestPosition { get; set; } = new(0.13f, 0.22f);

    /// <summary>Offsets below this share of the radius read as zero.</summary>
    public float DeadZone { get; set; } = 0.12f;

    /// <summary>Draw the idle stick at its rest position (false: only while touched).</summary>
    public bool ShowWhenIdle { get; set; } = true;

    public bool IsHeld { get; internal set; }

    /// <summary>Centre of the base in pixels (the press point while held, the rest point otherwise).</summary>
    public Vector2 BaseCenter { get; internal set; }

    /// <summary>Centre of the knob in pixels.</summary>
    public Vector2 KnobCenter { get; internal set; }

    /// <summary>The stick's output, −1..1 each, y up.</summary>
    public Vector2 Value { get; internal set; }

    public float RadiusPixels(int screenHeight) => Math.Max(8f, Radius * screenHeight);

    public Vector2 RestPixels(int screenWidth, int screenHeight) => new(RestPosition.X * screenWidth, (1f - RestPosition.Y) * screenHeight);
}

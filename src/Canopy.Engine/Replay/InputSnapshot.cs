using System.Numerics;
using Canopy.Engine.Input;

namespace Canopy.Engine.Replay;

/// <summary>
/// Everything a frame's input was before the UI and the on-screen controls read it: the keys held
/// (by devices or scripts), the keys tapped, every axis, the pointer, the scroll wheel and focus,
/// plus the frame's real seconds and the UI elements clicked by path just before the frame. It is
/// what a recording stores and what a replay puts back, so the input passes and every hook
/// after them see the same input again.
/// </summary>
public sealed class InputSnapshot
{
    public bool[] Held { get; } = new bool[(int)Key.Count];

    public bool[] Taps { get; } = new bool[(int)Key.Count];

    /// <summary>Axis values by name; an axis not listed reads 0.</summary>
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    public Vector2 Pointer { get; set; }

    public bool PointerDown { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    public float Scroll { get; set; }

    public bool HasFocus { get; set; } = true;

    /// <summary>Real seconds of the frame, exactly as the engine was given them.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>UI element paths clicked directly (not through the pointer) just before the frame.</summary>
    public List<string> Clicks { get; } = [];

    /// <summary>Whether the two frames' input, time and clicks are the same (a recording writes only changes).</summary>
    public bool SameAs(InputSnapshot other)
    {
        if (FrameSeconds != other.FrameSeconds || Pointer != other.Pointer || PointerDown != other.PointerDown
            || PointerPressed != other.PointerPressed || PointerReleased != other.PointerReleased
            || Scroll != other.Scroll || HasFocus != other.HasFocus
            || !Held.AsSpan().SequenceEqual(other.Held) || !Taps.AsSpan().SequenceEqual(other.Taps)
            || Clicks.Count != 0 || other.Clicks.Count != 0 || Axes.Count != other.Axes.Count)
        {
            return false;
        }

        foreach (var (name, value) in Axes)
        {
            if (!other.Axes.TryGetValue(name, out var v) || BitConverter.SingleToInt32Bits(v) != BitConverter.SingleToInt32Bits(value))
            {
                return false;
            }
        }

        return true;
    }

    public void CopyTo(InputSnapshot target)
    {
        Held.CopyTo(target.Held, 0);
        Taps.CopyTo(target.Taps, 0);
        target.Axes.Clear();
        foreach (var (name, value) in Axes)
        {
            target.Axes[name] = value;
        }

        target.Pointer = Pointer;
        target.PointerDown = PointerDown;
        target.PointerPressed = PointerPressed;
        target.PointerReleased = PointerReleased;
        target.Scroll = Scroll;
        target.HasFocus = HasFocus;
        target.FrameSeconds = FrameSeconds;
        target.Clicks.Clear();
        target.Clicks.AddRange(Clicks);
    }
}

using Canopy.Engine.Core;

namespace Canopy.Engine.UI;

/// <summary>A horizontal slider with a value between <see cref="Min"/> and <see cref="Max"/>.</summary>
public sealed class Slider : Component
{
    private float value;

    public float Min { get; set; }

    public float Max { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public Color TrackColor { get; set; } = new(0.2f, 0.2f, 0.2f, 0.8f);

    public Color FillColor { get; set; } = new(0.45f, 0.8f, 0.35f);

    public bool IsDragging { get; internal set; }

    /// <summary>Set by the UI's focus (keyboard and pad play) while the slider has it.</summary>
    public bool IsFocused { get; internal set; }

    public float Value
    {
        get => value;
        set
        {
            var v = float.IsNaN(value) ? Min : Math.Clamp(value, Min, Math.Max(Min, Max));
            if (v == this.value)
            {
                return;
            }

            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a share 0..1 of the range.</summary>
    public float Normalized
    {
        get => Max > Min ? (value - Min) / (Max - Min) : 0f;
        set => Value = Min + ((Max - Min) * Math.Clamp(value, 0f, 1f));
    }

    public event Action<float>? ValueChanged;
}

namespace Canopy.Engine.Persistence;

/// <summary>
/// A stored value as kind plus raw 32 bits (the int itself, or the float's bit pattern), so that
/// "unchanged" means bitwise equal: NaN equals the same NaN, and 0 differs from -0.
/// </summary>
internal readonly record struct SettingValue(SettingKind Kind, int Bits)
{
    public static SettingValue FromInt(int value) => new(SettingKind.Int, value);

    public static SettingValue FromFloat(float value) => new(SettingKind.Float, BitConverter.SingleToInt32Bits(value));

    public float AsFloat => BitConverter.Int32BitsToSingle(Bits);
}

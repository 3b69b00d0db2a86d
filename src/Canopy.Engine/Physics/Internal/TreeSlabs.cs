using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Canopy.Engine.Physics.Internal;

/// <summary>
/// Jitter2's slab test of a ray against two boxes at once, each box first grown by a sweep's half
/// extent on every side (nothing for a ray; x − 0 is x, bit for bit). Per axis it takes the entry
/// and exit parameters (swapped so the entry is the smaller) and narrows [0, float.MaxValue] by them; an
/// axis along which the ray barely moves is passed when the origin lies between its planes, and
/// a parameter that is not a number narrows nothing. Narrowing axis by axis and stopping at the
/// first empty interval, as Jitter2 does, gives the same answer and entry as taking the largest
/// entry and the smallest exit of all axes at once, which is what the lanes do here.
/// </summary>
internal readonly struct TreeSlabs
{
    // Jitter2's own threshold on the squared direction component.
    private const float FlatAxis = 1e-24f;

    private readonly Vector256<float> origin;
    private readonly Vector128<float> grow;
    private readonly Vector256<float> direction;
    private readonly Vector256<float> sloped;
    private readonly Vector256<float> notFlat;
    private readonly bool anyFlat;

    /// <summary>Whether the engine's walks beat Jitter2's here: without hardware vectors they are right but slow, and callers use Jitter2's queries.</summary>
    public static bool Supported => Vector256.IsHardwareAccelerated;

    public TreeSlabs(in JVector o, in JVector d, in JVector grow = default)
    {
        origin = Vector256.Create(o.X, o.Y, o.Z, 0f, o.X, o.Y, o.Z, 0f);
        this.grow = Vector128.Create(grow.X, grow.Y, grow.Z, 0f);
        direction = Vector256.Create(d.X, d.Y, d.Z, 1f, d.X, d.Y, d.Z, 1f);
        var flatX = d.X * d.X < FlatAxis;
        var flatY = d.Y * d.Y < FlatAxis;
        var flatZ = d.Z * d.Z < FlatAxis;
        anyFlat = flatX || flatY || flatZ;
        var x = flatX ? 0f : AllBits;
        var y = flatY ? 0f : AllBits;
        var z = flatZ ? 0f : AllBits;
        sloped = Vector256.Create(x, y, z, 0f, x, y, z, 0f);
        notFlat = Vector256.Create(x, y, z, AllBits, x, y, z, AllBits);
    }

    private static float AllBits => BitConverter.Int32BitsToSingle(-1);

    /// <summary>Bit 0 set when the ray enters <paramref name="a"/>, bit 1 when it enters <paramref name="b"/>; the entry parameters as Jitter2 gives them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Enter(in TreeBox a, in TreeBox b, out float enterA, out float enterB)
    {
        var min = Vector256.Create(a.VectorMin - grow, b.VectorMin - grow);
        var max = Vector256.Create(a.VectorMax + grow, b.VectorMax + grow);
        var t1 = (min - origin) / direction;
        var t2 = (max - origin) / direction;
        var swap = Vector256.GreaterThan(t1, t2);
        var near = Vector256.ConditionalSelect(swap, t2, t1);
        var far = Vector256.ConditionalSelect(swap, t1, t2);
        near = Vector256.ConditionalSelect(sloped & Vector256.Equals(near, near), near, Vector256<float>.Zero);
        far = Vector256.ConditionalSelect(sloped & Vector256.Equals(far, far), far, Vector256.Create(float.MaxValue));
        var enter = Vector256.MaxNative(near, Vector256.Shuffle(near, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
        enter = Vector256.MaxNative(enter, Vector256.Shuffle(enter, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
        var exit = Vector256.MinNative(far, Vector256.Shuffle(far, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
        exit = Vector256.MinNative(exit, Vector256.Shuffle(exit, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
        enterA = enter.ToScalar();
        enterB = enter.GetElement(4);
        var open = Vector256.LessThanOrEqual(enter, exit).ExtractMostSignificantBits();
        var hits = (int)((open & 1u) | ((open >> 3) & 2u));
        if (anyFlat)
        {
            var inside = Vector256.GreaterThanOrEqual(origin, min) & Vector256.LessThanOrEqual(origin, max);
            var ok = (inside | notFlat).ExtractMostSignificantBits();
            if ((ok & 0x0Fu) != 0x0Fu)
            {
                hits &= ~1;
            }

            if ((ok & 0xF0u) != 0xF0u)
            {
                hits &= ~2;
            }
        }

        return hits;
    }

    /// <summary>
    /// Pushes the children the slab test entered (<paramref name="enters"/> as <see cref="Enter"/>
    /// gives it) no later than <paramref name="limit"/>, the nearer last so that it is walked first,
    /// as Jitter2 orders them (a tie walks the right child first).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushEntered(Span<int> stack, ref int top, int left, int right, int enters, float enterLeft, float enterRight, float limit)
    {
        var hitLeft = (enters & 1) != 0 && !(enterLeft > limit);
        var hitRight = (enters & 2) != 0 && !(enterRight > limit);
        if (hitLeft && hitRight)
        {
            if (enterLeft < enterRight)
            {
                stack[top++] = right;
                stack[top++] = left;
            }
            else
            {
                stack[top++] = left;
                stack[top++] = right;
            }

            return;
        }

        if (hitLeft)
        {
            stack[top++] = left;
        }

        if (hitRight)
        {
            stack[top++] = right;
        }
    }
}

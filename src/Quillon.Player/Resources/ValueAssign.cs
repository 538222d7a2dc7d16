/*
 * Turns a boxed value read from a file into a typed one, answering false when the types do not
 * fit. The generic TryConvert settles null and direct matches, then hands the rest to the untyped
 * overload, which deals with ints, floats and nullable targets and sends ints through TryNarrow.
 * No state is kept between calls.
 */
namespace Quillon.Player.Resources;

/// <summary>
/// Stores a read value into a member type: the platform's assignment (same type, base type, widening
/// numerics, an int into an enumeration) plus a range-checked narrowing of stored ints into the 8- and
/// 16-bit members and characters that the writer widened.
/// </summary>
internal static class ValueAssign
{
    public static bool TryConvert<T>(object? raw, out T value)
    {
        // Null counts as success and gives default(T), so a null read for an int becomes 0.
        if (raw == null)
        {
            value = default!;
            return true;
        }
        if (raw is T t)
        {
            value = t;
            return true;
        }
        if (TryConvert(raw, typeof(T), out object? converted))
        {
            value = (T)converted!;
            return true;
        }
        value = default!;
        return false;
    }

    private static bool TryConvert(object raw, Type target, out object? result)
    {
        result = null;
        Type u = Nullable.GetUnderlyingType(target) ?? target;
        if (raw is int i)
        {
            // The number must fit the underlying type, so 300 fails for an enumeration over byte.
            // Whether a member has that number is not checked.
            if (u.IsEnum)
            {
                if (!TryNarrow(i, Enum.GetUnderlyingType(u), out object? n))
                    return false;
                result = Enum.ToObject(u, n!);
                return true;
            }
            return TryNarrow(i, u, out result);
        }
        if (raw is float f)
        {
            if (u == typeof(double))
                result = (double)f;
            else if (u == typeof(float))
                result = f;
            return result != null;
        }
        if (u != target && u.IsInstanceOfType(raw))
        {
            result = raw;
            return true;
        }
        return false;
    }

    private static bool TryNarrow(int i, Type u, out object? result)
    {
        // Each arm boxes as its own type, which the unboxing cast to T needs. An int out of range
        // matches no arm: 300 for a byte gives null, hence false, rather than wrapping to 44.
        result = Type.GetTypeCode(u) switch
        {
            TypeCode.Int32 => i,
            TypeCode.Int64 => (long)i,
            TypeCode.Single => (float)i,
            TypeCode.Double => (double)i,
            TypeCode.Byte when i is >= byte.MinValue and <= byte.MaxValue => (byte)i,
            TypeCode.SByte when i is >= sbyte.MinValue and <= sbyte.MaxValue => (sbyte)i,
            TypeCode.Int16 when i is >= short.MinValue and <= short.MaxValue => (short)i,
            TypeCode.UInt16 when i is >= ushort.MinValue and <= ushort.MaxValue => (ushort)i,
            TypeCode.Char when i is >= char.MinValue and <= char.MaxValue => (char)i,
            _ => null,
        };
        return result != null;
    }
}

using System.Globalization;
using System.Runtime.CompilerServices;
using morvel.util;

namespace morvel.endpoint.variant;

public sealed partial class Variant
{
    /// <summary>
    /// A number of one of the six kinds: T is byte, short, int, long, float or double. The type
    /// tests below are constants per T, so each closed class keeps only its own branch and
    /// nothing is boxed.
    /// </summary>
    internal sealed class NumberData<T> : Data where T : unmanaged
    {
        // Canonical NaN patterns, so every NaN hashes alike, as every NaN is equal.
        private const int FloatNaNBits = 0x7FC00000;
        private const long DoubleNaNBits = 0x7FF8000000000000;

        internal readonly T value;
        internal readonly Declaration decl;

        internal NumberData(T value, Declaration decl)
        {
            this.value = value;
            this.decl = decl;
        }

        private static bool IsInteger =>
            typeof(T) == typeof(byte) || typeof(T) == typeof(short) || typeof(T) == typeof(int) || typeof(T) == typeof(long);

        public override Declaration makeDeclaration() => decl;

        public override byte getInt8Value()
        {
            if (typeof(T) == typeof(byte))
            {
                return As<byte>();
            }
            return IsInteger ? NumberConversion.ToByte(AsLong()) : NumberConversion.ToByte(AsDouble());
        }

        public override short getInt16Value()
        {
            if (typeof(T) == typeof(byte) || typeof(T) == typeof(short))
            {
                return (short)AsLong();
            }
            return IsInteger ? NumberConversion.ToInt16(AsLong()) : NumberConversion.ToInt16(AsDouble());
        }

        public override int getInt32Value()
        {
            if (typeof(T) == typeof(long))
            {
                return NumberConversion.ToInt32(As<long>());
            }
            return IsInteger ? (int)AsLong() : NumberConversion.ToInt32(AsDouble());
        }

        public override long getInt64Value() => IsInteger ? AsLong() : NumberConversion.ToInt64(AsDouble());

        public override float getFloatValue()
        {
            if (typeof(T) == typeof(float))
            {
                return As<float>();
            }
            if (typeof(T) == typeof(double))
            {
                // Beyond the float range this is an infinity, by design.
                return (float)As<double>();
            }
            return AsLong();
        }

        public override double getDoubleValue() => IsInteger ? AsLong() : AsDouble();

        public override string ToString()
        {
            var culture = CultureInfo.CurrentCulture;
            if (typeof(T) == typeof(float))
            {
                return As<float>().ToString("G7", culture);
            }
            if (typeof(T) == typeof(double))
            {
                return As<double>().ToString("G15", culture);
            }
            return AsLong().ToString(culture);
        }

        /// <summary>Equal to a number of the same kind and value; NaN equals NaN and 0 equals −0.</summary>
        public override bool Equals(object? obj) =>
            obj is NumberData<T> other && EqualityComparer<T>.Default.Equals(other.value, value);

        public override int GetHashCode()
        {
            if (typeof(T) == typeof(short))
            {
                return Beans.hashOf(As<short>());
            }
            if (typeof(T) == typeof(long))
            {
                return Beans.hashOf(As<long>());
            }
            if (typeof(T) == typeof(float))
            {
                float f = As<float>();
                return f == 0 ? 0 : float.IsNaN(f) ? FloatNaNBits : BitConverter.SingleToInt32Bits(f);
            }
            if (typeof(T) == typeof(double))
            {
                double d = As<double>();
                return d == 0 ? 0 : Beans.hashOf(double.IsNaN(d) ? DoubleNaNBits : BitConverter.DoubleToInt64Bits(d));
            }
            return (int)AsLong();
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private TOut As<TOut>() where TOut : unmanaged
        {
            var v = value;
            return Unsafe.As<T, TOut>(ref v);
        }

        // The value of an integer kind, widened.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private long AsLong()
        {
            if (typeof(T) == typeof(byte)) return As<byte>();
            if (typeof(T) == typeof(short)) return As<short>();
            if (typeof(T) == typeof(int)) return As<int>();
            return As<long>();
        }

        // The value of a floating-point kind, widened exactly.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private double AsDouble() => typeof(T) == typeof(float) ? As<float>() : As<double>();
    }
}

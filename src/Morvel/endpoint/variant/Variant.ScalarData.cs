/*
 * Supplies the boolean, string and binary contents of a Variant, each class overriding the getters
 * its kind can answer and leaving the rest to the neutral defaults of Data. Variant.create picks
 * the class, and Variant passes equality, hashing and printing on to it. None overrides copy, so
 * copies share the same object.
 */
using morvel.codec;
using morvel.util;

namespace morvel.endpoint.variant;

public sealed partial class Variant
{
    internal sealed class BooleanData : Data
    {
        internal static readonly BooleanData trueData = new(true);

        internal static readonly BooleanData falseData = new(false);

        internal readonly bool value;

        /// <summary>
        /// Private, so trueData and falseData stay the only instances; Variant.True and
        /// Variant.False wrap them.
        /// </summary>
        private BooleanData(bool value)
        {
            this.value = value;
        }

        public override Declaration makeDeclaration() => DeclarationImpl.Boolean;

        public override bool getBooleanValue() => value;

        public override byte getInt8Value() => value ? (byte)1 : (byte)0;

        public override short getInt16Value() => value ? (short)1 : (short)0;

        public override int getInt32Value() => value ? 1 : 0;

        public override long getInt64Value() => value ? 1 : 0;

        public override string getStringValue() => ToString();

        public override string ToString() => value ? "true" : "false";

        public override bool Equals(object? obj) => obj is BooleanData other && other.value == value;

        public override int GetHashCode() => value ? 1231 : 1237;
    }

    internal sealed class StringData(string value) : Data
    {
        /// <summary>
        /// Must not be null: Variant.create checks that beforehand, and Data.Equals reads its
        /// length unguarded.
        /// </summary>
        internal readonly string value = value;

        public override Declaration makeDeclaration() => DeclarationImpl.String;

        public override string getStringValue() => value;

        public override string ToString() => value;

        /// <summary>
        /// Ordinal, so "a" and "A" differ in every culture.
        /// </summary>
        public override bool Equals(object? obj) => obj is StringData other && string.Equals(other.value, value, StringComparison.Ordinal);

        public override int GetHashCode() => Beans.hashOf(value);
    }

    internal sealed class OctetsData(Octets value) : Data
    {
        // The name of the buffer class, whatever the bytes.
        private const string Text = "morvel.codec.Octets";

        internal readonly Octets value = value;

        public override Declaration makeDeclaration() => DeclarationImpl.Binary;

        /// <summary>
        /// Hands out the held buffer itself, so the caller shares it with this value.
        /// </summary>
        public override Octets getOctetsValue() => value;

        /// <summary>
        /// For printing only; getStringValue is not overridden here and gives the empty text.
        /// </summary>
        public override string ToString() => Text;

        public override bool Equals(object? obj) => obj is OctetsData other && other.value.Equals(value);

        public override int GetHashCode() => value.GetHashCode();
    }
}

using morvel.codec;
using morvel.util;

namespace morvel.endpoint.variant;

public sealed partial class Variant
{
    /// <summary>
    /// What a value holds. Every kind answers the same questions; this base class gives the
    /// neutral answers and is itself the data of <see cref="Null"/>.
    /// </summary>
    internal class Data
    {
        internal static readonly Data nullData = new();

        internal static readonly Octets nullOctets = new();

        private protected Data()
        {
        }

        /// <summary>Equal to any data whose text is empty: the null data and an empty string.</summary>
        /// <remarks>No other kind has an empty text (containers print at least "[]"), so no text is built.</remarks>
        public override bool Equals(object? obj) => obj is StringData s ? s.value.Length == 0 : ReferenceEquals(obj, this);

        /// <summary>The hash of the empty text.</summary>
        public override int GetHashCode() => 0;

        public override string ToString() => string.Empty;

        public virtual Declaration makeDeclaration() => DeclarationImpl.Null;

        public virtual bool getBooleanValue() => false;

        public virtual byte getInt8Value() => 0;

        public virtual short getInt16Value() => 0;

        public virtual int getInt32Value() => 0;

        public virtual long getInt64Value() => 0;

        public virtual float getFloatValue() => 0;

        public virtual double getDoubleValue() => 0;

        public virtual string getStringValue() => string.Empty;

        public virtual Octets getOctetsValue() => nullOctets;

        public virtual ICollection<Variant> getListValue() => Helper.emptyCollection<Variant>();

        public virtual IDictionary<Variant, Variant> getMapValue() => Helper.emptyDictionary<Variant, Variant>();

        public virtual Variant getVariant(string name) => Null;

        public virtual void listInsert(Variant v)
        {
        }

        public virtual Variant mapInsert(Variant key, Variant value) => Null;

        public virtual void structSetValue(string name, Variant value)
        {
        }

        /// <summary>Scalar data never change, so a copy shares them.</summary>
        public virtual Data copy() => this;

        public bool getBoolean(string name) => getVariant(name).data.getBooleanValue();

        public byte getInt8(string name) => getVariant(name).data.getInt8Value();

        public short getInt16(string name) => getVariant(name).data.getInt16Value();

        public int getInt32(string name) => getVariant(name).data.getInt32Value();

        public long getInt64(string name) => getVariant(name).data.getInt64Value();

        public float getFloat(string name) => getVariant(name).data.getFloatValue();

        public double GetDouble(string name) => getVariant(name).data.getDoubleValue();

        public string GetString(string name) => getVariant(name).data.getStringValue();

        public Octets getOctets(string name) => getVariant(name).data.getOctetsValue();

        public ICollection<Variant> getCollection(string name) => getVariant(name).data.getListValue();

        public IDictionary<Variant, Variant> getMap(string name) => getVariant(name).data.getMapValue();
    }
}

using System.Runtime.CompilerServices;
using morvel.codec;

namespace morvel.endpoint.variant;

/// <summary>
/// Builds a structure declaration field by field. The declarations and methods made from it
/// have no field list of their own: they read this builder's list on every call, so a field
/// added after <see cref="create"/> belongs to them too.
/// </summary>
/// <remarks>Do not add fields while another thread marshals with a declaration made from this builder.</remarks>
public sealed class StructDeclarationCreator
{
    private readonly List<FieldImpl> variables = [];

    /// <summary>Appends a field; its marshal method is made at once.</summary>
    /// <returns>This builder, so calls chain.</returns>
    /// <exception cref="ArgumentNullException">No name or no declaration.</exception>
    public StructDeclarationCreator addFieldDefinition(string name, Declaration declaration)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(declaration);
        variables.Add(new FieldImpl(name, declaration.createMarshalMethod()));
        return this;
    }

    /// <summary>A new structure declaration bound to this builder.</summary>
    public StructDeclaration create() => new _StructDeclaration(this);

    internal sealed class FieldImpl(string name, MarshalMethod mm) : Field
    {
        private readonly string name = name;
        private readonly MarshalMethod mm = mm;

        public string getName() => name;

        /// <summary>The declaration of the field's method, so a field declared Object answers the Null declaration.</summary>
        public Declaration getDeclaration() => mm.getDeclaration();

        internal MarshalMethod getMarshalMethod() => mm;
    }

    internal sealed class _StructDeclaration(StructDeclarationCreator creator) : StructDeclaration
    {
        private readonly StructDeclarationCreator creator = creator;

        public IReadOnlyList<Field> getFields() => creator.variables.AsReadOnly();

        public VariantType getType() => VariantType.Struct;

        public MarshalMethod createMarshalMethod() => new _MarshalMethod(creator, this);

        /// <summary>Fields in order, no count, names or tags; a missing field writes its kind's neutral form.</summary>
        internal sealed class _MarshalMethod(StructDeclarationCreator creator, _StructDeclaration parent) : MarshalMethod
        {
            private readonly StructDeclarationCreator creator = creator;
            private readonly _StructDeclaration parent = parent;

            public OctetsStream marshal(OctetsStream os, Variant v)
            {
                ArgumentNullException.ThrowIfNull(v);
                // A structure declared with itself as a field nests without end.
                RuntimeHelpers.EnsureSufficientExecutionStack();
                foreach (var f in creator.variables)
                {
                    f.getMarshalMethod().marshal(os, v.getVariant(f.getName()));
                }
                return os;
            }

            public Variant unmarshal(OctetsStream os)
            {
                RuntimeHelpers.EnsureSufficientExecutionStack();
                var v = Variant.createStruct(creator.variables.Count);
                foreach (var f in creator.variables)
                {
                    v.structSetValue(f.getName(), f.getMarshalMethod().unmarshal(os));
                }
                return v;
            }

            public Declaration getDeclaration() => parent;

            internal List<FieldImpl> fields() => creator.variables;
        }
    }
}

/*
 * Connects the bean reader and writer to the compiler as an incremental generator. For each class
 * carrying the attribute, Generate reads the symbol into a model, has it written as text and packs
 * text and errors into an Output. The registered output step then reports the errors and adds the
 * source. Only Output crosses between the two steps, and its value equality decides whether the
 * second one runs again.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Morvel.BeanGenerator;

/// <summary>
/// Writes marshal, unmarshal, Equals, GetHashCode, CompareTo and the two constructors of every
/// class marked <c>[morvel.util.Bean]</c>, from its fields in declaration order.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BeanGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var outputs = context.SyntaxProvider.ForAttributeWithMetadataName(
            BeanReader.AttributeName,
            static (node, _) => node is ClassDeclarationSyntax,
            static (ctx, _) => Generate((INamedTypeSymbol)ctx.TargetSymbol, ctx.SemanticModel.Compilation));
        // Both cases go through one step: a refused class arrives with errors and a null Source,
        // an accepted one with a Source and no errors.
        context.RegisterSourceOutput(outputs, static (spc, output) =>
        {
            foreach (var d in output.Errors)
            {
                spc.ReportDiagnostic(d);
            }
            if (output.Source is not null)
            {
                spc.AddSource(output.HintName, output.Source);
            }
        });
    }

    private static Output Generate(INamedTypeSymbol type, Compilation compilation)
    {
        var errors = new List<Diagnostic>();
        var bean = BeanReader.Read(type, compilation, errors);
        // Hint names must be unique within a generator, so the namespace is kept:
        // global::Game.Item becomes Game.Item.g.cs and does not collide with an Item elsewhere.
        string hint = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", "") + ".g.cs";
        return new Output(hint, bean is null ? null : BeanWriter.Write(bean), errors.ToImmutableArray());
    }

    // Compared by value, so an edit that changes nothing of a bean writes nothing again.
    private sealed class Output : System.IEquatable<Output>
    {
        public Output(string hintName, string? source, ImmutableArray<Diagnostic> errors)
        {
            HintName = hintName;
            Source = source;
            Errors = errors;
        }

        public string HintName { get; }

        public string? Source { get; }

        public ImmutableArray<Diagnostic> Errors { get; }

        /// <summary>
        /// The errors are compared element by element because ImmutableArray's own equality only
        /// asks whether both wrap the same array, which would make every run look changed.
        /// </summary>
        public bool Equals(Output? other) =>
            other is not null && HintName == other.HintName && Source == other.Source && Errors.SequenceEqual(other.Errors);

        public override bool Equals(object? obj) => Equals(obj as Output);

        /// <summary>
        /// Equal outputs have equal hint names, so hashing the name alone agrees with Equals.
        /// </summary>
        public override int GetHashCode() => HintName.GetHashCode();
    }
}

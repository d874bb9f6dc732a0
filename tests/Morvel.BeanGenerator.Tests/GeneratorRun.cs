/*
 * Runs the bean generator over in-memory source texts and exposes its diagnostics and output for
 * tests to assert on. Of is the way in, since the constructor is private: it parses the texts,
 * compiles them against a reference list built once by MakeReferences, drives the generator and
 * copies the results out. The compilation is checked but not emitted, so no assembly is produced.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Morvel.BeanGenerator.Tests;

/// <summary>Compiles one source text against Morvel with the bean generator and keeps what came out.</summary>
internal sealed class GeneratorRun
{
    private static readonly MetadataReference[] References = MakeReferences();

    private GeneratorRun(ImmutableArray<Diagnostic> generatorErrors, ImmutableArray<Diagnostic> compileErrors, string[] sources)
    {
        GeneratorErrors = generatorErrors;
        CompileErrors = compileErrors;
        Sources = sources;
    }

    /// <summary>What the generator reported.</summary>
    public ImmutableArray<Diagnostic> GeneratorErrors { get; }

    /// <summary>Errors and warnings of the compilation with the generated sources added.</summary>
    public ImmutableArray<Diagnostic> CompileErrors { get; }

    /// <summary>The generated source texts.</summary>
    public string[] Sources { get; }

    public static GeneratorRun Of(params string[] sources)
    {
        // The same options go to the source trees and to the driver, because Roslyn refuses a
        // compilation whose trees differ in language version, and generated trees are parsed with
        // the driver's options.
        var options = new CSharpParseOptions(LanguageVersion.Latest);
        var compilation = CSharpCompilation.Create(
            "Beans",
            sources.Select(s => CSharpSyntaxTree.ParseText(s, options)),
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new global::Morvel.BeanGenerator.BeanGenerator())
            .WithUpdatedParseOptions(options);
        driver = driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var errors);
        var result = driver.GetRunResult();
        // The diagnostics are taken from the updated compilation, so mistakes inside generated
        // code show up too. Hidden and Info entries are dropped; warnings stay, including those
        // from the enabled nullable context.
        return new GeneratorRun(
            errors,
            output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning).ToImmutableArray(),
            result.GeneratedTrees.Select(t => t.ToString()).ToArray());
    }

    private static MetadataReference[] MakeReferences()
    {
        // The runtime host publishes its assembly paths as one string joined with the platform's
        // path separator.
        string platform = (string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!;
        return platform.Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) == "netstandard.dll")
            .Append(typeof(morvel.codec.Marshal).Assembly.Location)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToArray();
    }
}

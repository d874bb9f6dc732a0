/*
 * Runs the bean generator over small C# sources held as strings and checks its diagnostics and the
 * code it emits. Each test passes one string per source file to GeneratorRun.Of, then reads the
 * generator errors, compile errors and generated sources from the result. Two tests cover accepted
 * input, which must also compile without errors; the theory feeds in rejected classes, one row at
 * a time. Generated code is matched as plain text, so a change in the generator's spelling or
 * spacing can fail a test even when behaviour is the same.
 */
namespace Morvel.BeanGenerator.Tests;

public class BeanGeneratorTests
{
    /// <summary>
    /// Put in front of each source separately, because using directives reach only the file they
    /// stand in.
    /// </summary>
    private const string Usings = "using System; using System.Collections.Generic; using morvel.codec; using morvel.net; using morvel.util;\n";

    [Fact]
    public void A_valid_bean_and_message_compile_cleanly_with_their_generated_members()
    {
        var run = GeneratorRun.Of(Usings + """
            namespace demo;
            [Bean] public partial class Point : Marshal, IComparable<Point> { public int x; public string @event; }
            [Bean] public sealed partial class Move : Protocol
            {
                public Point to;
                public List<Point> path;
                public override int getType() => 1;
                public override void process() { }
            }
            """);
        Assert.Empty(run.GeneratorErrors);
        Assert.Empty(run.CompileErrors);
        Assert.Equal(2, run.Sources.Length);
        string point = run.Sources.Single(s => s.Contains("partial class Point"));
        // The input declares IComparable<Point> but no CompareTo, so this member has to come from
        // the generator.
        Assert.Contains("public int CompareTo(Point? other)", point);
        // The field name is a C# keyword; without the @ the generated assignment would not parse.
        Assert.Contains("this.@event = os.unmarshal_string();", point);
        string move = run.Sources.Single(s => s.Contains("partial class Move"));
        Assert.Contains("public override global::morvel.codec.OctetsStream marshal(", move);
        // Searches the whole generated text for Move, so even a comment or call containing this
        // word would fail it.
        Assert.DoesNotContain("Equals", move);
    }

    /// <summary>
    /// Each row pairs the expected diagnostic id with a source that must raise that error alone. An
    /// id recurs where different inputs break one rule: MVB004 covers fields spread over two parts,
    /// first in two files, then in one.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "MVB001", "[Bean] public class A : Marshal { public int x; }" },
        { "MVB002", "[Bean] public partial class A { public int x; }" },
        { "MVB002", "[Bean] public partial class A : Base { public int x; } public class Base : Marshal { public OctetsStream marshal(OctetsStream os) => os; public OctetsStream unmarshal(OctetsStream os) => os; }" },
        { "MVB003", "[Bean] public partial class A : Marshal { public DateTime at; }" },
        { "MVB003", "[Bean] public partial class A : Marshal { public int[] xs; }" },
        { "MVB003", "[Bean] public partial class A : Marshal { public List<DateTime> ats; }" },
        { "MVB003", "[Bean] public partial class A : Marshal { public Dictionary<int, object> any; }" },
        { "MVB004", "[Bean] public partial class A : Marshal { public int x; } ||| public partial class A { public int y; }" },
        { "MVB004", "[Bean] public partial class A : Marshal { public int x; } public partial class A { public int y; }" },
        { "MVB005", "[Bean] public partial class A : Marshal, IComparable<A> { public List<int> xs; }" },
        { "MVB005", "[Bean] public partial class A : Marshal, IComparable<A> { public B b; } [Bean] public partial class B : Marshal { public int x; }" },
        { "MVB006", "public partial class Outer { [Bean] public partial class A : Marshal { public int x; } }" },
        { "MVB006", "[Bean] public partial class A<T> : Marshal { public int x; }" },
        { "MVB007", "[Bean] public partial class A : Marshal { public readonly int x; }" },
    };

    // "|||" separates the files of one compilation.
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_class_the_generator_cannot_serve_is_an_error_that_names_it(string id, string source)
    {
        // A row without the separator splits into one element and so compiles as a single file.
        var run = GeneratorRun.Of(source.Split("|||").Select(s => Usings + s).ToArray());
        var error = Assert.Single(run.GeneratorErrors);
        Assert.Equal(id, error.Id);
        Assert.Equal(Microsoft.CodeAnalysis.DiagnosticSeverity.Error, error.Severity);
        // Only class A must go without output; a row's other bean, such as B under MVB005, may
        // still get its own.
        Assert.DoesNotContain(run.Sources, s => s.Contains("partial class A"));
    }

    [Fact]
    public void Fields_of_one_part_may_sit_beside_members_in_other_parts()
    {
        // The second part holds only a method, which sets this input apart from the MVB004 rows.
        var run = GeneratorRun.Of(
            Usings + "[Bean] public partial class A : Marshal { public int x; public Octets data; }",
            Usings + "public partial class A { public int Twice() => 2 * x; }");
        Assert.Empty(run.GeneratorErrors);
        Assert.Empty(run.CompileErrors);
    }
}

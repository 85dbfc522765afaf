/*
 * Runs the type table generator in memory on small sources and checks the text it adds and the
 * problems it reports. Run compiles one source against the platform and the engine, lets the
 * generator extend that compilation, and returns the added text with the generator's diagnostics
 * and the compile errors in one list. An empty list therefore means that the generator was content
 * and that its code compiles. The last test goes round Run, because it needs a compilation without
 * the engine.
 */
using System.Collections.Immutable;
using CookieCarver.Engine.Objects;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace CookieCarver.Generators.Tests;

/// <summary>The generator run on small sources against the real engine, as a project's build runs it.</summary>
public sealed class TypeTableGeneratorTests
{
    /// <summary>
    /// Puts public, internal, private, readonly and property-backed fields in one source, so
    /// generated code that reached a hidden member directly would show up as a compile error.
    /// </summary>
    [Fact]
    public void Fields_of_every_visibility_compile_without_a_problem()
    {
        var (generated, diagnostics) = Run("""
            using CookieCarver.Engine.Objects;
            public sealed class Piece : Component
            {
                [EditorField] public int A;
                [EditorField] internal string B = "";
                [EditorField] private float _c;
                [EditorField] private readonly GameObject? _d;
                [field: EditorField] private int E { get; set; }
                protected override void OnUpdate() { }
            }
            [System.Serializable]
            public sealed class Row
            {
                private int _hidden;
                public System.Collections.Generic.List<Row[]> Children = new();
                public int Auto { get; set; }
                public event System.Action? Changed;
            }
            """);

        Assert.Empty(diagnostics);
        // Matched letter for letter, including the Copy0 name and the cast of 1, so a change in
        // the generator's formatting or numbering fails here too.
        Assert.Contains("AddComponent(typeof(global::Piece), static () => new global::Piece(), Copy0, (global::CookieCarver.Engine.Objects.LifecycleSteps)1)", generated);
        Assert.Contains("Name = \"_c\"", generated);
        // An auto-property has no field name of its own in source. C# stores it in a field called
        // <E>k__BackingField, and the field: target puts the attribute on that field.
        Assert.Contains("Name = \"<E>k__BackingField\"", generated);
        Assert.Contains("Name = \"<Auto>k__BackingField\"", generated);
        Assert.Contains("Name = \"_hidden\"", generated);
        Assert.Contains("Name = \"Changed\"", generated);
        Assert.Contains("AddList<global::Row[]>()", generated);
    }

    /// <summary>
    /// The CCG001 rows hold private or protected nested types, which code outside the class cannot
    /// name, once as a list element; the CCG002 rows are generic types, and the CCG003 row is a
    /// serializable class derived from Exception.
    /// </summary>
    [Theory]
    [InlineData("public class Outer { private sealed class Hidden : Component { } }", "CCG001")]
    [InlineData("public class Outer { [System.Serializable] protected sealed class Hidden { } }", "CCG001")]
    [InlineData("public class Outer { private sealed class Hidden { } public sealed class Holder : Component { [EditorField] private System.Collections.Generic.List<Hidden>? _items; } }", "CCG001")]
    [InlineData("public abstract class Keeper<T> : Component { [EditorField] public int Count; }", "CCG002")]
    [InlineData("[System.Serializable] public sealed class Box<T> { public T? Value; }", "CCG002")]
    [InlineData("[System.Serializable] public sealed class Failure : System.Exception { }", "CCG003")]
    public void What_the_table_cannot_hold_is_an_error_at_build_time(string source, string id)
    {
        var (_, diagnostics) = Run("using CookieCarver.Engine.Objects;\n" + source);

        // Run also returns compile errors, so a single entry shows that the generator reported the
        // type and did not emit code for it that fails to compile.
        var problem = Assert.Single(diagnostics);
        Assert.Equal(id, problem.Id);
        Assert.Equal(DiagnosticSeverity.Error, problem.Severity);
    }

    [Fact]
    public void A_project_without_the_engine_gets_nothing()
    {
        // Row is marked serializable, so the missing engine reference is what leaves the generator
        // with nothing to add.
        var compilation = CSharpCompilation.Create("Plain", [CSharpSyntaxTree.ParseText("[System.Serializable] public sealed class Row { }", cancellationToken: TestContext.Current.CancellationToken)], PlatformReferences(), new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var driver = CSharpGeneratorDriver.Create(new TypeTableGenerator()).RunGenerators(compilation, TestContext.Current.CancellationToken);

        Assert.Empty(driver.GetRunResult().GeneratedTrees);
    }

    private static (string Generated, ImmutableArray<Diagnostic> Diagnostics) Run(string source)
    {
        var compilation = CSharpCompilation.Create(
            "Sample",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            [.. PlatformReferences(), MetadataReference.CreateFromFile(typeof(Component).Assembly.Location)],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The output compilation holds the source tree plus the generated ones, so its diagnostics
        // cover both.
        CSharpGeneratorDriver.Create(new TypeTableGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var generatorDiagnostics);

        // The generated code must compile with the rest: a problem in it is a problem of the generator's.
        var compiled = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error);
        // Run parses exactly one source, which stays the first tree; the trees after it are the
        // generator's.
        var generated = string.Join("\n", output.SyntaxTrees.Skip(1).Select(t => t.ToString()));
        // Generator diagnostics are kept at any severity, while compile messages below error were
        // filtered out above.
        return (generated, [.. generatorDiagnostics, .. compiled]);
    }

    /// <summary>
    /// The runtime lists its assembly paths in one string joined by the path separator. The name
    /// filter keeps the platform's assemblies only; the engine is added separately in Run, which is
    /// what lets the test without the engine leave it out.
    /// </summary>
    private static IEnumerable<MetadataReference> PlatformReferences() =>
        ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(path) is "mscorlib.dll" or "netstandard.dll")
            .Select(path => MetadataReference.CreateFromFile(path));
}

using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace CookieCarver.Generators;

/// <summary>
/// Writes each assembly's part of the engine's type table (<c>CookieCarver.Engine.Objects.ObjectTypes</c>):
/// for every component class, how to make one, whether it has an update or late-update step and how to
/// copy its <c>[EditorField]</c> fields; for every <c>[Serializable]</c> class (a record), how to make an
/// empty one and copy all its fields; and every <c>List&lt;T&gt;</c> those fields hold, so a list met at run
/// time can be copied too. Private fields are reached through field accessors, so a field's visibility
/// never matters. The table is filled by a module initializer before any type of the assembly is used.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class TypeTableGenerator : IIncrementalGenerator
{
    private const string Engine = "global::CookieCarver.Engine.Objects.";

    private static readonly SymbolDisplayFormat Qualified = new(
        globalNamespaceStyle: SymbolDisplayGlobalNamespaceStyle.Included,
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypesAndNamespaces,
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters,
        miscellaneousOptions: SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    internal static readonly DiagnosticDescriptor Unreachable = new(
        "CCG001",
        "The type table cannot name a type",
        "'{0}' is a private or protected nested type, so the engine's generated type table cannot name it; make it internal",
        "CookieCarver",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    internal static readonly DiagnosticDescriptor GenericWithFields = new(
        "CCG002",
        "A generic type cannot carry copied fields",
        "'{0}' is generic (or nested in a generic type) and {1}; the cloner copies only the fields of non-generic types",
        "CookieCarver",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    internal static readonly DiagnosticDescriptor ForeignBase = new(
        "CCG003",
        "A record's base cannot be copied",
        "The record '{0}' derives from '{1}', whose fields the cloner cannot copy; derive it from object or from a class of this game",
        "CookieCarver",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var declarations = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { } c && (c.BaseList is not null || c.AttributeLists.Count > 0),
                static (syntax, token) => Describe(syntax, token))
            .Where(static model => model is not null)
            .Collect();

        var assembly = context.CompilationProvider.Select(static (compilation, _) =>
            compilation.GetTypeByMetadataName("CookieCarver.Engine.Objects.Component") is null ? null : compilation.AssemblyName ?? "Assembly");

        context.RegisterSourceOutput(declarations.Combine(assembly), static (output, pair) =>
        {
            var (models, assemblyName) = pair;
            if (assemblyName is null)
            {
                return;
            }

            foreach (var problem in models.SelectMany(m => m!.Problems).Distinct())
            {
                output.ReportDiagnostic(problem.ToDiagnostic());
            }

            var entries = models.SelectMany(m => m!.Entries).GroupBy(e => e.Key).Select(g => g.First()).OrderBy(e => e.Key, System.StringComparer.Ordinal).ToList();
            var lists = models.SelectMany(m => m!.Lists).Distinct().OrderBy(l => l, System.StringComparer.Ordinal).ToList();
            if (entries.Count == 0 && lists.Count == 0)
            {
                return;
            }

            output.AddSource("ObjectTypes.g.cs", Emit(assemblyName, entries, lists));
        });
    }

    private static DeclarationModel? Describe(GeneratorSyntaxContext context, CancellationToken token)
    {
        if (context.SemanticModel.GetDeclaredSymbol(context.Node, token) is not INamedTypeSymbol type)
        {
            return null;
        }

        var compilation = context.SemanticModel.Compilation;
        var component = compilation.GetTypeByMetadataName("CookieCarver.Engine.Objects.Component");
        var editorField = compilation.GetTypeByMetadataName("CookieCarver.Engine.Objects.EditorFieldAttribute");
        if (component is null || editorField is null || SymbolEqualityComparer.Default.Equals(type, component))
        {
            return null;
        }

        var symbols = new Symbols(component, editorField,
            compilation.GetTypeByMetadataName("CookieCarver.Engine.Objects.GameObject"),
            compilation.GetTypeByMetadataName("CookieCarver.Engine.Objects.Transform"),
            compilation.GetTypeByMetadataName("System.Collections.Generic.List`1"));
        var isComponent = DerivesFrom(type, component);
        if (!isComponent && !(type.IsSerializable && type.TypeKind == TypeKind.Class))
        {
            return null;
        }

        var entries = new List<TypeEntry>();
        var lists = new List<string>();
        var problems = new List<Problem>();
        if (!Reachable(type))
        {
            problems.Add(Problem.At(Unreachable, type, type.ToDisplayString()));
            return new DeclarationModel(EquatableArray<TypeEntry>.Empty, EquatableArray<string>.Empty, new EquatableArray<Problem>(problems));
        }

        if (isComponent)
        {
            entries.Add(ComponentEntry(type, symbols, lists, problems));
        }
        else
        {
            RecordEntries(type, compilation, symbols, entries, lists, problems);
        }

        return new DeclarationModel(new EquatableArray<TypeEntry>(entries), new EquatableArray<string>(lists), new EquatableArray<Problem>(problems));
    }

    private sealed record Symbols(INamedTypeSymbol Component, INamedTypeSymbol EditorField, INamedTypeSymbol? GameObject, INamedTypeSymbol? Transform, INamedTypeSymbol? List);

    private static TypeEntry ComponentEntry(INamedTypeSymbol type, Symbols symbols, List<string> lists, List<Problem> problems)
    {
        var fields = type.GetMembers().OfType<IFieldSymbol>()
            .Where(f => !f.IsStatic && !f.IsConst && f.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, symbols.EditorField)))
            .Select(Member.Of)
            .ToList();
        var generic = IsGeneric(type);
        if (generic && fields.Count > 0)
        {
            problems.Add(Problem.At(GenericWithFields, type, type.ToDisplayString(), "declares [EditorField] fields"));
            fields.Clear();
        }

        var steps = 0;
        for (var current = type; current is not null && !SymbolEqualityComparer.Default.Equals(current, symbols.Component); current = current.BaseType)
        {
            steps |= Overrides(current, "OnUpdate") ? 1 : 0;
            steps |= Overrides(current, "OnLateUpdate") ? 2 : 0;
        }

        var display = type.ToDisplayString(Qualified);
        var create = !generic && !type.IsAbstract && type.InstanceConstructors.Any(c => c.Parameters.Length == 0 && Accessible(c.DeclaredAccessibility))
            ? $"static () => new {display}()"
            : null;
        return new TypeEntry(display, TypeOf(type), display, EntryKind.Component, create, steps, Fields(fields, symbols, lists, problems));
    }

    private static void RecordEntries(INamedTypeSymbol type, Compilation compilation, Symbols symbols, List<TypeEntry> entries, List<string> lists, List<Problem> problems)
    {
        if (IsGeneric(type))
        {
            problems.Add(Problem.At(GenericWithFields, type, type.ToDisplayString(), "is marked [Serializable]"));
            return;
        }

        var display = type.ToDisplayString(Qualified);
        var create = type.IsAbstract
            ? null
            : $"static () => ({display})global::System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof({display}))";
        entries.Add(new TypeEntry(display, TypeOf(type), display, EntryKind.Record, create, Steps: 0, Fields(RecordFields(type), symbols, lists, problems)));

        // Plain base classes of this game are copied with the record; a [Serializable] base has its own entry.
        for (var current = type.BaseType; current is not null && current.SpecialType != SpecialType.System_Object; current = current.BaseType)
        {
            var inside = SymbolEqualityComparer.Default.Equals(current.ContainingAssembly, compilation.Assembly);
            if (current.IsSerializable && (inside || current.ContainingAssembly.Name.StartsWith("CookieCarver", System.StringComparison.Ordinal)))
            {
                break;
            }

            if (!inside || IsGeneric(current) || !Reachable(current))
            {
                problems.Add(Problem.At(ForeignBase, type, type.ToDisplayString(), current.ToDisplayString()));
                break;
            }

            var baseDisplay = current.ToDisplayString(Qualified);
            entries.Add(new TypeEntry(baseDisplay, TypeOf(current), baseDisplay, EntryKind.RecordBase, Create: null, Steps: 0, Fields(RecordFields(current), symbols, lists, problems)));
        }
    }

    /// <summary>Every instance field a record declares, the hidden ones behind auto-properties (listed as fields) and field-like events included.</summary>
    private static List<Member> RecordFields(INamedTypeSymbol type)
    {
        var fields = new List<Member>();
        foreach (var member in type.GetMembers())
        {
            switch (member)
            {
                case IFieldSymbol { IsStatic: false, IsConst: false } field:
                    fields.Add(Member.Of(field));
                    break;
                case IEventSymbol { IsStatic: false, IsAbstract: false, AddMethod.IsImplicitlyDeclared: true } fieldLike:
                    // A field-like event keeps its handlers in a hidden field of its own name.
                    fields.Add(new Member(fieldLike.Name, fieldLike.Type, Direct: false, fieldLike));
                    break;
            }
        }

        return fields;
    }

    /// <summary>A field to copy, as the generated code reaches it.</summary>
    private sealed record Member(string Name, ITypeSymbol Type, bool Direct, ISymbol Symbol)
    {
        public static Member Of(IFieldSymbol field) => new(
            field.Name,
            field.Type,
            !field.IsReadOnly && !field.IsImplicitlyDeclared && Accessible(field.DeclaredAccessibility),
            field);
    }

    private static EquatableArray<FieldModel> Fields(List<Member> fields, Symbols symbols, List<string> lists, List<Problem> problems)
    {
        var models = new List<FieldModel>();
        foreach (var field in fields)
        {
            if (!field.Direct && !Reachable(field.Type))
            {
                problems.Add(Problem.At(Unreachable, field.Symbol, field.Type.ToDisplayString()));
                continue;
            }

            CollectLists(field.Type, symbols, lists, problems, field.Symbol);
            models.Add(new FieldModel(field.Name, field.Type.ToDisplayString(Qualified), field.Direct, KindOf(field.Type, symbols)));
        }

        return new EquatableArray<FieldModel>(models);
    }

    private static CopyKind KindOf(ITypeSymbol type, Symbols symbols)
    {
        if (type.IsValueType || type.SpecialType == SpecialType.System_String || type.TypeKind == TypeKind.Delegate)
        {
            return CopyKind.Assign;
        }

        if (type is not INamedTypeSymbol named || type.TypeKind == TypeKind.Interface)
        {
            return CopyKind.Dynamic;
        }

        if (SymbolEqualityComparer.Default.Equals(named, symbols.GameObject)
            || SymbolEqualityComparer.Default.Equals(named, symbols.Transform)
            || DerivesFrom(named, symbols.Component)
            || SymbolEqualityComparer.Default.Equals(named, symbols.Component))
        {
            return CopyKind.Remap;
        }

        // A sealed class that is no record is what it is at run time too, and shared.
        return named.IsSealed && !named.IsSerializable ? CopyKind.Assign : CopyKind.Dynamic;
    }

    private static void CollectLists(ITypeSymbol type, Symbols symbols, List<string> lists, List<Problem> problems, ISymbol where)
    {
        switch (type)
        {
            case IArrayTypeSymbol array:
                CollectLists(array.ElementType, symbols, lists, problems, where);
                break;
            case INamedTypeSymbol { IsGenericType: true } named when SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, symbols.List):
                var element = named.TypeArguments[0];
                if (element is ITypeParameterSymbol)
                {
                    break;
                }

                if (!Reachable(element))
                {
                    problems.Add(Problem.At(Unreachable, where, element.ToDisplayString()));
                    break;
                }

                lists.Add(element.ToDisplayString(Qualified));
                CollectLists(element, symbols, lists, problems, where);
                break;
        }
    }

    private static bool Overrides(INamedTypeSymbol type, string name) =>
        type.GetMembers(name).OfType<IMethodSymbol>().Any(m => m.IsOverride && m.Parameters.Length == 0);

    private static bool DerivesFrom(INamedTypeSymbol type, INamedTypeSymbol ancestor)
    {
        for (var current = type.BaseType; current is not null; current = current.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(current, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsGeneric(INamedTypeSymbol type)
    {
        for (var current = type; current is not null; current = current.ContainingType)
        {
            if (current.IsGenericType)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Accessible(Accessibility accessibility) =>
        accessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal;

    /// <summary>Whether code anywhere in the assembly can name the type.</summary>
    private static bool Reachable(ITypeSymbol type)
    {
        switch (type)
        {
            case IArrayTypeSymbol array:
                return Reachable(array.ElementType);
            case ITypeParameterSymbol:
                return true;
            case INamedTypeSymbol named:
                for (var current = named; current is not null; current = current.ContainingType)
                {
                    if (!Accessible(current.DeclaredAccessibility))
                    {
                        return false;
                    }
                }

                return named.TypeArguments.All(Reachable);
            default:
                return type.TypeKind != TypeKind.Pointer && type.TypeKind != TypeKind.FunctionPointer;
        }
    }

    private static string TypeOf(INamedTypeSymbol type)
    {
        if (type.IsGenericType && (type.ContainingType is null || !IsGeneric(type.ContainingType)))
        {
            return "typeof(" + type.ConstructUnboundGenericType().ToDisplayString(Qualified) + ")";
        }

        return IsGeneric(type) ? string.Empty : "typeof(" + type.ToDisplayString(Qualified) + ")";
    }

    private static string Emit(string assemblyName, List<TypeEntry> entries, List<string> lists)
    {
        var name = "ObjectTypes_" + new string(assemblyName.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
        var code = new StringBuilder();
        var accessors = new StringBuilder();
        var copiers = new StringBuilder();
        code.AppendLine("// <auto-generated/>");
        code.AppendLine("#nullable disable");
        code.AppendLine();
        code.AppendLine("namespace CookieCarver.Generated");
        code.AppendLine("{");
        code.AppendLine("    /// <summary>This assembly's components, records and lists, for the engine's type table.</summary>");
        code.AppendLine($"    internal static class {name}");
        code.AppendLine("    {");
        code.AppendLine("        [global::System.Runtime.CompilerServices.ModuleInitializer]");
        code.AppendLine("        internal static void Register()");
        code.AppendLine("        {");
        var accessorCount = 0;
        for (var index = 0; index < entries.Count; index++)
        {
            var entry = entries[index];
            if (entry.TypeOf.Length == 0)
            {
                continue;
            }

            var copier = entry.Fields.Count == 0 ? "null" : "Copy" + index;
            var create = entry.Create ?? "null";
            code.Append("            ").AppendLine(entry.Kind switch
            {
                EntryKind.Record => $"{Engine}ObjectTypes.AddRecord({entry.TypeOf}, {create}, {copier});",
                EntryKind.RecordBase => $"{Engine}ObjectTypes.AddRecordBase({entry.TypeOf}, {copier});",
                _ => $"{Engine}ObjectTypes.AddComponent({entry.TypeOf}, {create}, {copier}, ({Engine}LifecycleSteps){entry.Steps});",
            });
            if (entry.Fields.Count == 0)
            {
                continue;
            }

            copiers.AppendLine();
            copiers.AppendLine($"        private static void Copy{index}(object from, object to, global::System.Collections.Generic.Dictionary<object, object> map)");
            copiers.AppendLine("        {");
            copiers.AppendLine($"            var source = ({entry.Display})from;");
            copiers.AppendLine($"            var target = ({entry.Display})to;");
            foreach (var field in entry.Fields)
            {
                string place;
                if (field.Direct)
                {
                    place = "{0}.@" + field.Name;
                }
                else
                {
                    var accessor = "Field" + accessorCount++;
                    accessors.AppendLine();
                    accessors.AppendLine($"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{field.Name}\")]");
                    accessors.AppendLine($"        private static extern ref {field.Type} {accessor}({entry.Display} target);");
                    place = accessor + "({0})";
                }

                var read = string.Format(System.Globalization.CultureInfo.InvariantCulture, place, "source");
                var value = field.Kind switch
                {
                    CopyKind.Assign => read,
                    CopyKind.Remap => $"{Engine}ObjectCloner.Remap({read}, map)",
                    _ => $"{Engine}ObjectCloner.Copy({read}, map)",
                };
                copiers.AppendLine($"            {string.Format(System.Globalization.CultureInfo.InvariantCulture, place, "target")} = {value};");
            }

            copiers.AppendLine("        }");
        }

        foreach (var list in lists)
        {
            code.AppendLine($"            {Engine}ObjectTypes.AddList<{list}>();");
        }

        code.AppendLine("        }");
        code.Append(copiers);
        code.Append(accessors);
        code.AppendLine("    }");
        code.AppendLine("}");
        return code.ToString();
    }
}

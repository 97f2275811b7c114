using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tarnwick.Game.Tests;

/// <summary>
/// Compiles game sources and finds, through the compiler's own binding, every type each file
/// uses that is defined in another folder. Namespaces say nothing here: they do not follow folders.
/// </summary>
public sealed class FolderReferences
{
    private readonly CSharpCompilation _compilation;
    private readonly Dictionary<SyntaxTree, (string File, string Folder)> _files = new();

    /// <summary>The compiled files, relative to the project folder.</summary>
    public IReadOnlyList<string> Files => _files.Values.Select(f => f.File).ToArray();

    public IReadOnlyList<FolderReference> References { get; }

    /// <summary>Errors of the compilation: a file that does not bind hides what it uses.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <param name="sources">Paths relative to the project folder (forward slashes) and their text.</param>
    public FolderReferences(IEnumerable<(string Path, string Text)> sources, IEnumerable<string> globalUsings, IEnumerable<MetadataReference> references, string assemblyName = "Tarnwick.Game")
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = new List<SyntaxTree>();
        foreach (var (path, text) in sources)
        {
            var tree = CSharpSyntaxTree.ParseText(text, parse, path);
            var slash = path.IndexOf('/');
            _files[tree] = (path, slash < 0 ? string.Empty : path[..slash]);
            trees.Add(tree);
        }
        var usings = string.Concat(globalUsings.Select(u => $"global using global::{u};\n"));
        trees.Add(CSharpSyntaxTree.ParseText(usings, parse, "GlobalUsings.g.cs"));

        var options = new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true);
        _compilation = CSharpCompilation.Create(assemblyName, trees, references, options);
        Errors = _compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).Take(20).ToArray();
        References = Collect();
    }

    /// <summary>The sources, global usings and references of a project on disk, built against the assemblies beside the tests.</summary>
    public static FolderReferences OfProject(string projectDirectory)
    {
        var project = Directory.EnumerateFiles(projectDirectory, "*.csproj").Single();
        var assemblyName = Path.GetFileNameWithoutExtension(project);
        var sources = Directory.EnumerateFiles(projectDirectory, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(projectDirectory, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("obj/", StringComparison.Ordinal) && !f.StartsWith("bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => (f, File.ReadAllText(Path.Combine(projectDirectory, f))));
        return new FolderReferences(sources, GlobalUsings(project), ReferencesBesideTests(assemblyName), assemblyName);
    }

    // What the SDK's implicit usings add for a class library, and the project's own <Using> items.
    private static IEnumerable<string> GlobalUsings(string project)
    {
        string[] implicitUsings = ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];
        var own = XDocument.Load(project).Descendants("Using").Select(u => (string?)u.Attribute("Include")).OfType<string>();
        return implicitUsings.Concat(own).Distinct();
    }

    /// <summary>The framework and every library the tests were built with, except the assembly being compiled and the tests.</summary>
    public static IReadOnlyList<MetadataReference> ReferencesBesideTests(string compiledAssembly)
    {
        var framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var beside = Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll");
        return framework.Concat(beside)
            .DistinctBy(Path.GetFileNameWithoutExtension, StringComparer.OrdinalIgnoreCase)
            .Where(p => Path.GetFileNameWithoutExtension(p) is var name && name != compiledAssembly && !name.EndsWith(".Tests", StringComparison.Ordinal))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .ToArray();
    }

    private IReadOnlyList<FolderReference> Collect()
    {
        var found = new HashSet<FolderReference>();
        foreach (var (tree, (file, folder)) in _files)
        {
            var model = _compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                if (!Binds(node)) continue;
                var info = model.GetSymbolInfo(node);
                var symbols = info.Symbol is { } s ? [s] : info.CandidateSymbols;
                foreach (var symbol in symbols)
                {
                    foreach (var type in TypesOf(symbol))
                    {
                        foreach (var target in FoldersOf(type))
                        {
                            if (target != folder) found.Add(new FolderReference(file, type.ToDisplayString(), folder, target));
                        }
                    }
                }
            }
        }
        return found.OrderBy(r => r.File, StringComparer.Ordinal).ThenBy(r => r.Type, StringComparer.Ordinal).ToArray();
    }

    // Names cover type references, base lists, attributes, generic arguments and member accesses;
    // the rest are uses without a name: target-typed new, operators, conversions, indexers.
    private static bool Binds(SyntaxNode node) => node is SimpleNameSyntax
        or BaseObjectCreationExpressionSyntax
        or BinaryExpressionSyntax
        or PrefixUnaryExpressionSyntax
        or PostfixUnaryExpressionSyntax
        or AssignmentExpressionSyntax
        or CastExpressionSyntax
        or ElementAccessExpressionSyntax;

    private static IEnumerable<ITypeSymbol> TypesOf(ISymbol symbol) => symbol switch
    {
        IAliasSymbol alias => TypesOf(alias.Target),
        ITypeSymbol type => Flatten(type),
        IMethodSymbol method => Flatten((method.ReducedFrom ?? method).ContainingType).Concat(method.TypeArguments.SelectMany(Flatten)),
        IFieldSymbol or IPropertySymbol or IEventSymbol => Flatten(symbol.ContainingType),
        _ => [],
    };

    private static IEnumerable<ITypeSymbol> Flatten(ITypeSymbol? type)
    {
        switch (type)
        {
            case IArrayTypeSymbol array:
                foreach (var t in Flatten(array.ElementType)) yield return t;
                break;
            case IPointerTypeSymbol pointer:
                foreach (var t in Flatten(pointer.PointedAtType)) yield return t;
                break;
            case INamedTypeSymbol named:
                yield return named.OriginalDefinition;
                foreach (var t in named.TypeArguments.SelectMany(Flatten)) yield return t;
                break;
        }
    }

    private IEnumerable<string> FoldersOf(ITypeSymbol type)
    {
        foreach (var declaration in type.DeclaringSyntaxReferences)
        {
            if (_files.TryGetValue(declaration.SyntaxTree, out var where)) yield return where.Folder;
        }
    }
}

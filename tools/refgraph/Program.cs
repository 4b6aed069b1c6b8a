/*
 * Loads the sources under a repository into two in-memory compilations, engine first because the
 * game refers to it, and asks the game's semantic model what each name binds to. The answers fill
 * `edges`, which maps every game file to the files it refers to. `Connect` then splits that graph
 * into `components`, and the reports at the end read only those two structures, so the steps must
 * keep this order. Local functions share `repo`, `gameDir` and the graph variables. The exit code
 * is 2 without a game folder and otherwise 0, whatever loops are found.
 */
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

// refgraph [REPO] [--file NAME ...] [--dot FILE] [--verbose]
// Builds the game project's semantic model and draws an edge A -> B whenever a file A names a type or member
// declared in file B (file names alone never count). Prints the largest loop of references (strongly connected
// component) by folder, how many files the named files use and are used by, and whether any file of the match
// rules shares a loop with a file of the presentation.
var argList = args.ToList();
// The repository counts only as the first argument; if an option comes first, the current
// directory is used.
string repo = argList.Count > 0 && !argList[0].StartsWith("--") ? Path.GetFullPath(argList[0]) : Directory.GetCurrentDirectory();
var focus = new List<string>();
string? dotPath = null;
bool verbose = false;
for (int i = 0; i < argList.Count; i++)
{
    // `++i` consumes the value so that it is not read as an option. Names are later looked up in
    // `edges`, so they must be relative to the game folder with forward slashes, like the defaults
    // below.
    if (argList[i] == "--file" && i + 1 < argList.Count) focus.Add(argList[++i]);
    else if (argList[i] == "--dot" && i + 1 < argList.Count) dotPath = argList[++i];
    else if (argList[i] == "--verbose") verbose = true;
}
if (focus.Count == 0) focus.AddRange(["match/GameManager.cs", "match/PlayerBase.cs"]);

string gameDir = Path.Combine(repo, "src", "Velmora.Game");
string engineDir = Path.Combine(repo, "src", "Velmora.Engine");
if (!Directory.Exists(gameDir)) { Console.Error.WriteLine($"refgraph: no game project under {repo}"); return 2; }

// Ordinal order keeps the order of visits, and with it the printed output, the same from run to
// run.
static IEnumerable<string> Sources(string dir) => Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
    .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
    .OrderBy(f => f, StringComparer.Ordinal);

// The SDK's implicit usings plus the aliases the shared props declare.
string GlobalUsings()
{
    var lines = new List<string> { "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks" }
        .Select(n => $"global using global::{n};").ToList();
    foreach (var props in new[] { Path.Combine(repo, "Directory.Build.props"), Path.Combine(gameDir, "Velmora.Game.csproj") })
    {
        if (!File.Exists(props)) continue;
        // `Include="A.B" Alias="C"` becomes `global using C = global::A.B;`, and without an alias
        // `global using global::A.B;`.
        foreach (Match m in Regex.Matches(File.ReadAllText(props), "<Using\\s+Include=\"([^\"]+)\"(?:\\s+Alias=\"([^\"]+)\")?"))
            lines.Add(m.Groups[2].Success ? $"global using {m.Groups[2].Value} = global::{m.Groups[1].Value};" : $"global using global::{m.Groups[1].Value};");
    }
    return string.Join("\n", lines);
}

var parse = new CSharpParseOptions(LanguageVersion.Preview);
// These are the assemblies of the runtime this tool runs on. Names from any other package do not
// bind and show up in the error count at the end.
var tpa = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
    .Where(p => Path.GetFileName(p).StartsWith("System.") || Path.GetFileName(p) is "mscorlib.dll" or "netstandard.dll")
    .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
string usings = GlobalUsings();
var options = new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable);

// The path given to `ParseText` becomes the tree's `FilePath`, from which `Rel` and
// `DeclaringFiles` later tell where a symbol lives.
var engine = CSharpCompilation.Create("Velmora.Engine",
    Sources(engineDir).Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f)).Append(CSharpSyntaxTree.ParseText(usings, parse, "engine-usings.cs")),
    tpa, options);
var gameTrees = Sources(gameDir).Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), parse, f)).ToList();
// The usings tree joins the compilation but not `gameTrees`, so it never becomes a node of the
// graph.
var game = CSharpCompilation.Create("Velmora.Game", gameTrees.Append(CSharpSyntaxTree.ParseText(usings, parse, "game-usings.cs")),
    tpa.Append(engine.ToMetadataReference()), options);

string Rel(string path) => Path.GetRelativePath(gameDir, path).Replace('\\', '/');
var files = gameTrees.Select(t => Rel(t.FilePath)).ToList();
// Every file gets a set, even an empty one, so `ContainsKey` doubles as the test for a game file.
// The set merges repeated references into one edge.
var edges = files.ToDictionary(f => f, _ => new SortedSet<string>(StringComparer.Ordinal));

foreach (var tree in gameTrees)
{
    var model = game.GetSemanticModel(tree);
    string from = Rel(tree.FilePath);
    foreach (var node in tree.GetRoot().DescendantNodes())
    {
        // In `new Foo()` the name binds to the type and the whole expression to the constructor,
        // which may sit in another partial file; `new()` has no name to look at.
        ISymbol? symbol = node switch
        {
            SimpleNameSyntax n => Resolve(model.GetSymbolInfo(n)),
            ObjectCreationExpressionSyntax or ImplicitObjectCreationExpressionSyntax => Resolve(model.GetSymbolInfo(node)),
            _ => null,
        };
        if (symbol is null) continue;
        foreach (var target in DeclaringFiles(symbol))
            if (target != from && edges.ContainsKey(target)) edges[from].Add(target);
    }
}

// When binding is ambiguous or fails, the first candidate stands in, so the edge is not dropped.
static ISymbol? Resolve(SymbolInfo info) => info.Symbol ?? info.CandidateSymbols.FirstOrDefault();

IEnumerable<string> DeclaringFiles(ISymbol symbol)
{
    // Constructed generics, implicit constructors and extension methods called on an instance are
    // each traced back to the symbol that was written in source.
    symbol = symbol.OriginalDefinition;
    if (symbol is IMethodSymbol { MethodKind: MethodKind.Constructor } ctor && ctor.IsImplicitlyDeclared) symbol = ctor.ContainingType;
    if (symbol is IMethodSymbol { ReducedFrom: { } reduced }) symbol = reduced;
    // A type spread over partial files is named by its main file (Type.cs); the other parts are reached only
    // through the members they declare.
    if (symbol is INamedTypeSymbol { Locations.Length: > 1 } type)
    {
        // A type `Foo` in Foo.cs and Foo.Draw.cs yields only Foo.cs. With no file of that name,
        // all its locations are yielded below.
        var main = type.Locations.FirstOrDefault(l => l.IsInSource && Path.GetFileName(l.SourceTree!.FilePath) == type.Name + ".cs");
        if (main is not null && main.SourceTree!.FilePath.StartsWith(gameDir)) { yield return Rel(main.SourceTree.FilePath); yield break; }
    }
    // A namespace would link to every file that declares it; the other kinds are not types or
    // members.
    if (symbol is INamespaceSymbol or ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or IRangeVariableSymbol or ILabelSymbol) yield break;
    foreach (var loc in symbol.Locations)
        if (loc.IsInSource && loc.SourceTree?.FilePath is { } p && p.StartsWith(gameDir)) yield return Rel(p);
}

// Tarjan's strongly connected components, iteratively-safe for a few hundred files.
var index = new Dictionary<string, int>(); var low = new Dictionary<string, int>();
var stack = new Stack<string>(); var onStack = new HashSet<string>(); var components = new List<List<string>>();
int counter = 0;
void Connect(string v)
{
    // With A -> B -> A, A gets 0 and B gets 1; B finds A still on the stack, so its low drops to 0
    // and both end in one component.
    index[v] = low[v] = counter++; stack.Push(v); onStack.Add(v);
    foreach (var w in edges[v])
    {
        if (!index.ContainsKey(w)) { Connect(w); low[v] = Math.Min(low[v], low[w]); }
        else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
    }
    // Only the first visited file of a component keeps low equal to index. The others stay on the
    // stack until that file pops them.
    if (low[v] != index[v]) return;
    var comp = new List<string>();
    string x;
    do { x = stack.Pop(); onStack.Remove(x); comp.Add(x); } while (x != v);
    components.Add(comp);
}
// One start may not reach every file, so each unvisited one starts a search. A file in no loop
// becomes a component of one.
foreach (var f in files) if (!index.ContainsKey(f)) Connect(f);

string Folder(string f) => f.Contains('/') ? f[..f.IndexOf('/')] : "(root)";
var biggest = components.OrderByDescending(c => c.Count).First();
var byFolder = biggest.GroupBy(Folder).OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
    .Select(g => $"{g.Key} {g.Count()}");
Console.WriteLine($"files={files.Count} edges={edges.Values.Sum(s => s.Count)}");
Console.WriteLine($"largest_loop={biggest.Count} ({string.Join(", ", byFolder)})");
Console.WriteLine($"loops_of_two_or_more={components.Count(c => c.Count > 1)}");

// Counts distinct files, not mentions, since each target appears once per set.
var usedBy = files.ToDictionary(f => f, _ => 0);
foreach (var (_, targets) in edges) foreach (var t in targets) usedBy[t]++;
foreach (var f in focus)
{
    if (!edges.ContainsKey(f)) { Console.WriteLine($"{f}: not found"); continue; }
    Console.WriteLine($"{f}: uses={edges[f].Count} used_by={usedBy[f]}");
    if (verbose) Console.WriteLine($"  uses: {string.Join(" ", edges[f])}");
}

// The match rules and the presentation that must not share a loop with them.
string[] rulePrefixes = ["match/GameManager.cs", "match/PlayerBase.cs", "match/Player.cs", "match/AiPlayer.cs", "match/Unit.cs",
    "match/ExplodableUnit.cs", "match/Territory.cs", "match/PlayerCurrency.cs", "match/MatchEvents.cs", "match/Upgrades/", "board/"];
string[] presentationPrefixes = ["match/GameUi.cs", "match/RankingPanel.cs", "match/PlayerUpgrades.cs", "match/UpgradeUi.cs",
    "match/StatisticsView.cs", "match/MatchStatistics.cs", "match/MatchRewards.cs", "match/StarRow.cs", "feel/", "content/Sounds/"];
// An entry ending in a slash covers a whole folder; any other must equal the file name in full.
bool Is(string f, string[] prefixes) => prefixes.Any(p => p.EndsWith('/') ? f.StartsWith(p) : f == p);
// The loop may run through files on neither list, so a hit here does not need a direct edge
// between the two sides.
var shared = components.Where(c => c.Any(f => Is(f, rulePrefixes)) && c.Any(f => Is(f, presentationPrefixes))).ToList();
Console.WriteLine($"rules_presentation_loop={(shared.Count == 0 ? "none" : string.Join("; ", shared.Select(c =>
    string.Join(" ", c.Where(f => Is(f, rulePrefixes)).Take(4)) + " <-> " + string.Join(" ", c.Where(f => Is(f, presentationPrefixes)).Take(4)))))}");
// Lists direct edges from rules to presentation, even where nothing leads back and no loop exists.
foreach (var f in files.Where(f => Is(f, rulePrefixes)))
    foreach (var t in edges[f].Where(t => Is(t, presentationPrefixes)))
        Console.WriteLine($"rules_to_presentation {f} -> {t}");
foreach (var f in focus.Where(edges.ContainsKey))
    Console.WriteLine($"{f} uses presentation: {string.Join(" ", edges[f].Where(t => Is(t, presentationPrefixes)).DefaultIfEmpty("none"))}");

// Goes to standard error, which leaves the figures on standard output unmixed.
var diagnostics = game.GetDiagnostics().Count(d => d.Severity == DiagnosticSeverity.Error);
if (diagnostics > 0) Console.Error.WriteLine($"refgraph: the game compiled with {diagnostics} errors here; references through them are missed");

if (dotPath is not null)
{
    using var w = new StreamWriter(dotPath);
    w.WriteLine("digraph refs {");
    // Only edges are written, so a file with none in either direction is absent from the drawing.
    foreach (var (f, targets) in edges) foreach (var t in targets) w.WriteLine($"  \"{f}\" -> \"{t}\";");
    w.WriteLine("}");
}
return 0;

using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Brolly.Layout;

/// <summary>One built assembly seen as its source folders: which folder each type lives in and which folders each
/// folder uses. A type's folder is its namespace below the assembly's, or, while one namespace spans several folders,
/// the folder of the file it is written in.</summary>
public sealed class FolderGraph
{
    /// <summary>The assembly's root namespace.</summary>
    public string Assembly { get; }
    /// <summary>Every type defined in the assembly (nested and compiler-made types count as their outermost type).</summary>
    public IReadOnlyDictionary<string, string> FolderOfType => folderOf;
    /// <summary>Folder → the folders its types use, with how many type-to-type references each edge stands for.</summary>
    public IReadOnlyDictionary<string, Dictionary<string, int>> Uses => uses;

    readonly Dictionary<string, string> folderOf = new(StringComparer.Ordinal);
    readonly Dictionary<string, Dictionary<string, int>> uses = new(StringComparer.Ordinal);
    readonly Dictionary<(string From, string To), SortedSet<string>> why = new();
    readonly ModuleDefinition module;

    FolderGraph(ModuleDefinition module, string rootNamespace, string? sourceRoot)
    {
        this.module = module;
        Assembly = rootNamespace;
        var files = sourceRoot != null && Directory.Exists(sourceRoot)
            ? Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                .GroupBy(Path.GetFileNameWithoutExtension).ToDictionary(g => g.Key!, g => g.First())
            : new Dictionary<string, string>();
        foreach (var t in module.Types)
            if (t.Name != "<Module>" && !IsGenerated(t)) folderOf[t.FullName] = FolderOf(t, sourceRoot, files);
        foreach (var t in module.Types)
            if (folderOf.TryGetValue(t.FullName, out var from))
                foreach (var used in TypesUsedBy(t))
                    if (folderOf.TryGetValue(used, out var to) && to != from)
                    {
                        if (!uses.TryGetValue(from, out var row)) uses[from] = row = new(StringComparer.Ordinal);
                        row[to] = row.GetValueOrDefault(to) + 1;
                        if (!why.TryGetValue((from, to), out var set)) why[(from, to)] = set = new(StringComparer.Ordinal);
                        set.Add($"{Short(t.FullName)}→{Short(used)}");
                    }
    }

    /// <param name="rootNamespace">The assembly's own namespace; the folders are the namespaces below it.</param>
    public static FolderGraph Read(string assemblyPath, string rootNamespace, string? sourceRoot)
    {
        var parameters = new ReaderParameters { ReadSymbols = File.Exists(Path.ChangeExtension(assemblyPath, ".pdb")) };
        var module = ModuleDefinition.ReadModule(assemblyPath, parameters);
        return new FolderGraph(module, rootNamespace, sourceRoot);
    }

    /// <summary>Which type uses which for the edge from one folder to another ("User→Used").</summary>
    public IReadOnlyCollection<string> Why(string from, string to) => why.TryGetValue((from, to), out var s) ? s : [];

    static string Short(string fullName) => fullName[(fullName.LastIndexOf('.') + 1)..];

    public IEnumerable<string> Folders => folderOf.Values.Distinct().Order(StringComparer.Ordinal);

    /// <summary>Sets of folders that use each other round a loop (each of two or more folders), leaving out the loops
    /// that pass through one of <paramref name="hubs"/> (a core every folder may use and that uses them back).</summary>
    public List<List<string>> Cycles(params string[] hubs) =>
        StrongComponents.Of(Folders.Where(f => !hubs.Contains(f)), f => uses.TryGetValue(f, out var row) ? row.Keys.Where(t => !hubs.Contains(t)) : []);

    /// <summary>The writable fields other types can reach: instance, not read-only, not private.</summary>
    public IEnumerable<(string Type, string Field)> OpenFields()
    {
        foreach (var t in AllTypes(module.Types))
        {
            if (IsGenerated(t)) continue;
            foreach (var f in t.Fields)
                if (!f.IsStatic && !f.IsInitOnly && !f.IsLiteral && !f.IsPrivate && !f.IsRuntimeSpecialName && !f.Name.Contains('<'))
                    yield return (t.FullName, f.Name);
        }
    }

    /// <summary>Every read or write of a static field named <c>instance</c> from outside the type that declares it, by
    /// the file (or, without symbols, the type) it is written in.</summary>
    public IEnumerable<(string Singleton, string Where)> SingletonUses()
    {
        foreach (var t in AllTypes(module.Types))
            foreach (var m in t.Methods)
            {
                if (!m.HasBody) continue;
                foreach (var ins in m.Body.Instructions)
                    if (ins.Operand is FieldReference { Name: "instance" } f && ins.OpCode.Code is Code.Ldsfld or Code.Stsfld or Code.Ldsflda
                        && f.DeclaringType.FullName != Outermost(t).FullName)
                        yield return (f.DeclaringType.Name, DocumentOf(m) ?? Outermost(t).FullName);
            }
    }

    /// <summary>The types and members of <paramref name="other"/> this assembly names.</summary>
    public (SortedSet<string> Types, SortedSet<string> Members) SymbolsOf(string other)
    {
        var types = new SortedSet<string>(StringComparer.Ordinal);
        var members = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var r in module.GetTypeReferences())
            if (Scope(r) == other) types.Add(r.FullName);
        foreach (var r in module.GetMemberReferences())
            if (Scope(r.DeclaringType) == other)
            {
                types.Add(r.DeclaringType.GetElementType().FullName);
                members.Add(r.DeclaringType.GetElementType().FullName + "::" + r.Name);
            }
        return (types, members);
    }

    static string? Scope(TypeReference t) => t.GetElementType().Scope switch
    {
        AssemblyNameReference a => a.Name,
        ModuleDefinition m => m.Assembly.Name.Name,
        _ => null,
    };

    string FolderOf(TypeDefinition t, string? sourceRoot, Dictionary<string, string> files)
    {
        string own = Assembly;
        string ns = t.Namespace;
        // A namespace below the assembly's names its folder outright.
        if (ns.StartsWith(own + ".", StringComparison.Ordinal)) return ns[(own.Length + 1)..];
        string? file = DocumentOf(t) ?? files.GetValueOrDefault(Arity(t.Name));
        if (file != null && sourceRoot != null)
        {
            var rel = Path.GetRelativePath(sourceRoot, file);
            var dir = Path.GetDirectoryName(rel);
            if (!string.IsNullOrEmpty(dir) && !dir.StartsWith("..", StringComparison.Ordinal)) return dir.Replace(Path.DirectorySeparatorChar, '.');
        }
        return "(root)";
    }

    static string Arity(string name) => name.IndexOf('`') is > 0 and var i ? name[..i] : name;

    static string? DocumentOf(TypeDefinition t)
    {
        foreach (var nested in AllTypes([t]))
            foreach (var m in nested.Methods)
                if (DocumentOf(m) is { } d) return d;
        return null;
    }

    // What a source generator wrote (under obj/) belongs to the folder of the hand-written half of the type.
    static string? DocumentOf(MethodDefinition m) =>
        m.DebugInformation is { HasSequencePoints: true } d && d.SequencePoints[0].Document.Url is var url
        && !url.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") ? url : null;

    static TypeDefinition Outermost(TypeDefinition t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    static bool IsGenerated(TypeDefinition t) => t.Name.StartsWith('<') || t.Namespace.StartsWith("Microsoft.CodeAnalysis", StringComparison.Ordinal)
        || t.Namespace.StartsWith("System.Runtime.CompilerServices", StringComparison.Ordinal);

    static IEnumerable<TypeDefinition> AllTypes(IEnumerable<TypeDefinition> roots)
    {
        foreach (var t in roots)
        {
            yield return t;
            foreach (var n in AllTypes(t.NestedTypes)) yield return n;
        }
    }

    /// <summary>The outermost type names of this assembly that <paramref name="root"/> (and its nested types) uses.</summary>
    static IEnumerable<string> TypesUsedBy(TypeDefinition root)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(TypeReference? r)
        {
            if (r == null) return;
            switch (r)
            {
                case GenericInstanceType g:
                    Add(g.ElementType);
                    foreach (var a in g.GenericArguments) Add(a);
                    return;
                case TypeSpecification s:
                    Add(s.ElementType);
                    return;
                case GenericParameter:
                    return;
            }
            var outer = r;
            while (outer.DeclaringType != null) outer = outer.DeclaringType;
            seen.Add(outer.FullName);
        }
        void AddAttributes(ICustomAttributeProvider p)
        {
            if (!p.HasCustomAttributes) return;
            foreach (var a in p.CustomAttributes) Add(a.AttributeType);
        }
        foreach (var t in AllTypes([root]))
        {
            Add(t.BaseType);
            AddAttributes(t);
            foreach (var i in t.Interfaces) Add(i.InterfaceType);
            foreach (var f in t.Fields) { Add(f.FieldType); AddAttributes(f); }
            foreach (var p in t.Properties) Add(p.PropertyType);
            foreach (var e in t.Events) Add(e.EventType);
            foreach (var m in t.Methods)
            {
                Add(m.ReturnType);
                AddAttributes(m);
                foreach (var p in m.Parameters) Add(p.ParameterType);
                if (!m.HasBody) continue;
                foreach (var v in m.Body.Variables) Add(v.VariableType);
                foreach (var ins in m.Body.Instructions)
                    switch (ins.Operand)
                    {
                        case TypeReference tr: Add(tr); break;
                        case MethodReference mr:
                            Add(mr.DeclaringType);
                            Add(mr.ReturnType);
                            foreach (var p in mr.Parameters) Add(p.ParameterType);
                            if (mr is GenericInstanceMethod gm) foreach (var a in gm.GenericArguments) Add(a);
                            break;
                        case FieldReference fr: Add(fr.DeclaringType); Add(fr.FieldType); break;
                    }
            }
        }
        seen.Remove(root.FullName);
        return seen;
    }
}

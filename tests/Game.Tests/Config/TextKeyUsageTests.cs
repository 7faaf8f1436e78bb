/*
 * Reads the game's C# sources with Roslyn and compares the text keys they use with the checker's
 * own list. Sources parses the files, KeyMethods finds the methods that take a key, and Collect
 * walks each tree and passes key expressions through KeysOf into a Scan. The test then compares
 * that Scan with RequiredTextKeys in both directions. The analysis is purely syntactic: classes,
 * methods and fields are recognised by their written names, so renaming one can change what is
 * found.
 */
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace MergeLane.Game.Tests.Config;

/// <summary>
/// The table checker's list of text keys is the list the game's code uses: every key the sources look up (with the
/// number of arguments it is formatted with) is in <see cref="TableChecker.RequiredTextKeys"/>, and every listed
/// key is used. Keys reach the lookups directly, through helpers that pass a parameter on, as the two sides of a
/// condition, as "prefix" + number, or from fields and tuples whose name ends in "Key".
/// </summary>
public class TextKeyUsageTests
{
    /// <summary>A method that shows the text of one of its parameters.</summary>
    private sealed record KeyMethod(int KeyIndex, bool Format, int ParamsFrom, int FixedArgs);

    /// <summary>
    /// What is known about one key: the argument counts it was used with and the places, the first
    /// of which appears in messages.
    /// </summary>
    private sealed class Use
    {
        public readonly HashSet<int> Args = new();
        public readonly List<string> Where = new();
    }

    private sealed class Scan
    {
        public readonly Dictionary<string, Use> Keys = new(StringComparer.Ordinal);
        /// <summary>
        /// Beginnings of keys that are completed at run time; they match listed keys in place of a
        /// full name.
        /// </summary>
        public readonly HashSet<string> Prefixes = new(StringComparer.Ordinal);
        /// <summary>
        /// Adds one use of a key. Literals that cannot be key names, such as paths, sentences or
        /// texts with spaces, are dropped here, so callers may pass on whatever literal they meet.
        /// </summary>
        public void Add(string key, int args, string where)
        {
            // text keys are names; stored-settings keys carry the game's code word
            if (!System.Text.RegularExpressions.Regex.IsMatch(key, "^[A-Za-z][A-Za-z0-9_]*$") || key.EndsWith("_vexol", StringComparison.Ordinal)) return;
            if (!Keys.TryGetValue(key, out var u)) Keys[key] = u = new Use();
            // A negative count would note the place alone; a key without any count is later
            // treated as taking 0 arguments.
            if (args >= 0) u.Args.Add(args);
            u.Where.Add(where);
        }
    }

    /// <summary>
    /// The lookups from which the search starts. The numbers are the position of the key, whether
    /// the text is formatted, the position where the format arguments begin, and a fixed argument
    /// count. A -1 means that the value does not apply: GetString has no format arguments, and the
    /// other two take any number, counted at each call.
    /// </summary>
    private static readonly Dictionary<string, KeyMethod> Seeds = new(StringComparer.Ordinal)
    {
        ["LocalizationManager.GetString"] = new(0, false, -1, 0),
        ["LocalizationManager.GetStringFormat"] = new(0, true, 1, -1),
        ["TipsView.ShowByKey"] = new(0, true, 1, -1),
    };

    /// <summary>
    /// Parses every source file of the game except build output. The file with the checked list is
    /// left out too, so that the list cannot prove its own use. Paths are stored relative to the
    /// repository root, which both the messages and the folder test in Collect rely on.
    /// </summary>
    private static List<SyntaxTree> Sources()
    {
        var root = Path.Combine(Repo.Root, "src", "Game");
        return Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar))
            .Where(f => !f.EndsWith("TableCheckerKeys.cs", StringComparison.Ordinal))
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), path: Path.GetRelativePath(Repo.Root, f)))
            .ToList();
    }

    /// <summary>
    /// The name of the innermost enclosing type, without namespace or outer types; outside any type
    /// it is empty.
    /// </summary>
    private static string ClassOf(SyntaxNode node) => node.Ancestors().OfType<TypeDeclarationSyntax>().FirstOrDefault()?.Identifier.Text ?? "";

    /// <summary>"Class.Method" of a call: the receiver as written, or the enclosing class for an unqualified call.</summary>
    private static string? Target(InvocationExpressionSyntax inv) => inv.Expression switch
    {
        MemberAccessExpressionSyntax m => (m.Expression is IdentifierNameSyntax id ? id.Identifier.Text : m.Expression.ToString().Split('.').Last()) + "." + m.Name.Identifier.Text,
        IdentifierNameSyntax id => ClassOf(inv) + "." + id.Identifier.Text,
        GenericNameSyntax g => ClassOf(inv) + "." + g.Identifier.Text,
        _ => null,
    };

    /// <summary>
    /// Finds the helpers that hand one of their string parameters on as a key. Passes repeat until
    /// one adds nothing, so a helper that calls another helper is found whatever the order of the
    /// files. The loop ends because each further pass needs a new name and there are finitely many
    /// methods. Names carry no parameter types, so the first matching overload stands for all
    /// overloads of that name.
    /// </summary>
    private static Dictionary<string, KeyMethod> KeyMethods(List<SyntaxTree> trees)
    {
        // A copy, because the loop adds entries and the shared Seeds must stay as they are.
        var methods = new Dictionary<string, KeyMethod>(Seeds, StringComparer.Ordinal);
        var decls = trees.SelectMany(t => t.GetRoot().DescendantNodes().OfType<MethodDeclarationSyntax>()).ToList();
        for (var changed = true; changed;)
        {
            changed = false;
            foreach (var d in decls)
            {
                var name = ClassOf(d) + "." + d.Identifier.Text;
                if (methods.ContainsKey(name)) continue;
                var ps = d.ParameterList.Parameters;
                foreach (var inv in d.DescendantNodes().OfType<InvocationExpressionSyntax>())
                {
                    var t = Target(inv);
                    if (t == null || !methods.TryGetValue(t, out var k)) continue;
                    var args = inv.ArgumentList.Arguments;
                    // Only a bare name can be a parameter that is passed on. Literal keys inside a
                    // method are picked up later by Collect.
                    if (k.KeyIndex >= args.Count || args[k.KeyIndex].Expression is not IdentifierNameSyntax keyArg) continue;
                    var pi = ps.IndexOf(p => p.Identifier.Text == keyArg.Identifier.Text);
                    // The index is negative when the name is a local or a field of the class, not
                    // a parameter of this method.
                    if (pi < 0 || ps[pi].Type?.ToString() is not ("string" or "string?")) continue;
                    KeyMethod found;
                    if (!k.Format) found = new(pi, false, -1, 0);
                    else
                    {
                        // The arguments that follow the key in the inner call.
                        var rest = args.Skip(k.ParamsFrom).ToList();
                        // A params array passed on as a whole is one argument in the source but
                        // may hold any number of values, so it must not be counted as one.
                        var forwardsParams = rest.Count == 1 && rest[0].Expression is IdentifierNameSyntax r
                            && ps.FirstOrDefault(p => p.Identifier.Text == r.Identifier.Text)?.Modifiers.Any(SyntaxKind.ParamsKeyword) == true;
                        // A helper (string key, params object[] a) that calls GetStringFormat(key,
                        // a) stays open: its arguments start at index 1 and are counted at each
                        // call. One that calls GetStringFormat(key, hp, 5) gets the fixed count 2,
                        // whatever its callers pass.
                        found = forwardsParams ? new(pi, true, ps.Count - 1, -1) : new(pi, true, -1, rest.Count);
                    }
                    // Stored at once, so declarations later in the same pass can already build on
                    // it. The first matching call decides for the method.
                    methods[name] = found;
                    changed = true;
                    break;
                }
            }
        }
        return methods;
    }

    /// <summary>The keys an expression can be: literals, both sides of a condition, or a "prefix" + something.</summary>
    private static void KeysOf(ExpressionSyntax e, int args, string where, Scan scan)
    {
        // Expressions that fit no case, such as a call or a member access, add nothing.
        switch (e)
        {
            case LiteralExpressionSyntax l when l.IsKind(SyntaxKind.StringLiteralExpression):
                scan.Add(l.Token.ValueText, args, where);
                break;
            // Either branch may be shown, so both are recorded with the same argument count; the
            // condition itself is not searched.
            case ConditionalExpressionSyntax c:
                KeysOf(c.WhenTrue, args, where, scan);
                KeysOf(c.WhenFalse, args, where, scan);
                break;
            case ParenthesizedExpressionSyntax p:
                KeysOf(p.Expression, args, where, scan);
                break;
            // For "day_" + i only "day_" is kept, as the rest is unknown until run time. The left
            // side must itself be a literal.
            case BinaryExpressionSyntax b when b.IsKind(SyntaxKind.AddExpression) && b.Left is LiteralExpressionSyntax pre:
                scan.Prefixes.Add(pre.Token.ValueText);
                break;
            case BinaryExpressionSyntax b when b.IsKind(SyntaxKind.CoalesceExpression):
                KeysOf(b.Left, args, where, scan);
                KeysOf(b.Right, args, where, scan);
                break;
            // $"day_{i}" is treated like the sum above. A string that begins with a placeholder
            // has no fixed start and adds nothing.
            case InterpolatedStringExpressionSyntax i when i.Contents.FirstOrDefault() is InterpolatedStringTextSyntax text:
                scan.Prefixes.Add(text.TextToken.ValueText);
                break;
            case SwitchExpressionSyntax sw:
                foreach (var arm in sw.Arms) KeysOf(arm.Expression, args, where, scan);
                break;
            case IdentifierNameSyntax id:
                // a local of the same method: var label = a ? "x" : "y";
                var member = e.Ancestors().OfType<MemberDeclarationSyntax>().FirstOrDefault();
                // Searches the whole enclosing member by name. The check on the grandparent admits
                // local declarations and keeps fields out.
                var local = member?.DescendantNodes().OfType<VariableDeclaratorSyntax>()
                    .FirstOrDefault(v => v.Identifier.Text == id.Identifier.Text && v.Parent?.Parent is LocalDeclarationStatementSyntax);
                // Goes on with the initial value; later assignments are not followed. A parameter
                // finds no local and adds nothing, because its keys are taken from the calls to
                // the helper. The last condition stops endless recursion when the initial value is
                // this very expression.
                if (local?.Initializer != null && local.Initializer.Value != e) KeysOf(local.Initializer.Value, args, where, scan);
                break;
        }
    }

    /// <summary>Folders whose fields named …Key hold settings keys and cipher keys, not text keys.</summary>
    private static readonly string[] NotTextFolders = { "config", "player" };

    /// <summary>Keys that reach a lookup through data the scan cannot follow, with the file that names them.</summary>
    private static readonly (string Key, string File)[] KeysFromData =
    {
        (DataNotice.Fallback, "src/Game/config/TableUpdates.cs"),
        (DataNotice.UpdateRefused, "src/Game/config/TableUpdates.cs"),
        (DataNotice.RecordDamaged, "src/Game/config/TableUpdates.cs"),
    };

    /// <summary>
    /// Case is ignored, so key, titleKey and TITLEKEYS all count, and so does any other name with
    /// that ending.
    /// </summary>
    private static bool NamedKey(string name) => name.EndsWith("Key", StringComparison.OrdinalIgnoreCase) || name.EndsWith("Keys", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Builds the Scan in a fixed order: helpers first, since the calls can only be judged once all
    /// key methods are known, then the keys from data, then each tree.
    /// </summary>
    private static Scan Collect()
    {
        var trees = Sources();
        var methods = KeyMethods(trees);
        var scan = new Scan();
        foreach (var (key, file) in KeysFromData)
        {
            // Makes sure the named file still contains the key as a literal, so an entry of the
            // hand-written table cannot outlive its use.
            Assert.Contains("\"" + key + "\"", File.ReadAllText(Path.Combine(Repo.Root, file)));
            scan.Add(key, 0, file);
        }
        foreach (var tree in trees)
        {
            var root = tree.GetRoot();
            // Turns off only the searches that go by name. Lookup calls and LanguageKey
            // assignments are still read in the excluded folders. Backslashes are replaced so that
            // the test also works with Windows paths.
            var named = !NotTextFolders.Any(f => tree.FilePath.Replace('\\', '/').StartsWith("src/Game/" + f + "/", StringComparison.Ordinal));
            // Roslyn counts lines from 0, editors from 1.
            string Where(SyntaxNode n) => tree.FilePath + ":" + (n.GetLocation().GetLineSpan().StartLinePosition.Line + 1);
            foreach (var inv in root.DescendantNodes().OfType<InvocationExpressionSyntax>())
            {
                var t = Target(inv);
                if (t == null || !methods.TryGetValue(t, out var k)) continue;
                var args = inv.ArgumentList.Arguments;
                if (k.KeyIndex >= args.Count) continue;
                // Plain lookups count 0, helpers with a fixed count use that, and the rest count
                // what follows the key: GetStringFormat("k", hp, max) has 3 arguments, less 1 for
                // the key, which gives 2. The lower bound is 0.
                var count = !k.Format ? 0 : k.FixedArgs >= 0 ? k.FixedArgs : Math.Max(0, args.Count - k.ParamsFrom);
                KeysOf(args[k.KeyIndex].Expression, count, Where(inv), scan);
            }
            // LanguageKey = "…", and fields, properties and locals named …Key / …Keys
            foreach (var a in root.DescendantNodes().OfType<AssignmentExpressionSyntax>())
                if (a.Left.ToString().Split('.').Last() is var n && (n == "LanguageKey" || (named && NamedKey(n))))
                    foreach (var l in a.Right.DescendantNodesAndSelf().OfType<LiteralExpressionSyntax>().Where(x => x.IsKind(SyntaxKind.StringLiteralExpression)))
                        scan.Add(l.Token.ValueText, 0, Where(a));
            // Variable declarators cover both fields and locals.
            foreach (var v in root.DescendantNodes().OfType<VariableDeclaratorSyntax>())
            {
                if (v.Initializer == null || !named) continue;
                var type = (v.Parent as VariableDeclarationSyntax)?.Type;
                if (NamedKey(v.Identifier.Text))
                {
                    // Takes every literal of the initial value, so arrays and dictionaries of keys
                    // are covered as well.
                    foreach (var l in v.Initializer.DescendantNodes().OfType<LiteralExpressionSyntax>().Where(x => x.IsKind(SyntaxKind.StringLiteralExpression)))
                        scan.Add(l.Token.ValueText, 0, Where(v));
                    // All literals were taken already, so the tuple search below is only for
                    // variables with other names.
                    continue;
                }
                // tuples with an element named …Key: (string Name, string TitleKey)[] Names = { ("ui_sign", "title_sign") }
                var tupleType = type?.DescendantNodesAndSelf().OfType<TupleTypeSyntax>().FirstOrDefault();
                // A variable declared with var has no written tuple type and is skipped.
                if (tupleType == null) continue;
                // Indexes of the key elements. For (string Name, string TitleKey) that is just 1,
                // so ("ui_sign", "title_sign") yields title_sign while the view name stays out.
                var positions = tupleType.Elements.Select((el, i) => (el, i)).Where(x => NamedKey(x.el.Identifier.Text)).Select(x => x.i).ToList();
                if (positions.Count == 0) continue;
                // Looks at each tuple in the initial value, nested ones included; the bound check
                // skips those with fewer elements than the declared type.
                foreach (var tuple in v.Initializer.DescendantNodes().OfType<TupleExpressionSyntax>())
                    foreach (var p in positions)
                        if (p < tuple.Arguments.Count) KeysOf(tuple.Arguments[p].Expression, 0, Where(tuple), scan);
            }
            // (string Sprite, string Key)? Look(...) => type switch { … => ("icon", "key") }: tuples returned by a method
            foreach (var m in root.DescendantNodes().OfType<MethodDeclarationSyntax>())
            {
                // The flag is the same for the whole file, so there is no need to look at its
                // other methods.
                if (!named) break;
                var tupleType = m.ReturnType.DescendantNodesAndSelf().OfType<TupleTypeSyntax>().FirstOrDefault();
                if (tupleType == null) continue;
                var positions = tupleType.Elements.Select((el, i) => (el, i)).Where(x => NamedKey(x.el.Identifier.Text)).Select(x => x.i).ToList();
                // Every tuple in the method is read by position, not only those in return
                // statements. Without a key element the list of positions is empty and nothing is
                // added.
                foreach (var tuple in m.DescendantNodes().OfType<TupleExpressionSyntax>())
                    foreach (var p in positions)
                        if (p < tuple.Arguments.Count) KeysOf(tuple.Arguments[p].Expression, 0, Where(tuple), scan);
            }
        }
        return scan;
    }

    [Fact]
    public void TheCheckersKeyListIsTheListTheCodeUses()
    {
        var scan = Collect();
        var listed = TableChecker.RequiredTextKeys;
        // A listed key counts as used when a known prefix is followed directly by a digit: "day_"
        // covers day_3 but not day_title. An empty prefix is ruled out, since it would fit any key
        // that starts with a digit.
        bool ByPrefix(string key) => scan.Prefixes.Any(p => p.Length > 0 && key.StartsWith(p, StringComparison.Ordinal) && key.Length > p.Length && char.IsDigit(key[p.Length]));
        var problems = new List<string>();
        foreach (var (key, use) in scan.Keys.OrderBy(k => k.Key, StringComparer.Ordinal))
        {
            // The largest count wins: a key shown once without arguments and once with two must be
            // listed with 2.
            var args = use.Args.Count == 0 ? 0 : use.Args.Max();
            if (!listed.TryGetValue(key, out var n)) problems.Add($"used but not listed: {key} ({args} argument(s)) at {use.Where[0]}");
            else if (n != args) problems.Add($"{key} is listed with {n} argument(s) but used with {args} at {use.Where[0]}");
        }
        // The opposite direction: a listed key needs a direct use or a fitting prefix.
        foreach (var key in listed.Keys.OrderBy(k => k, StringComparer.Ordinal))
            if (!scan.Keys.ContainsKey(key) && !ByPrefix(key)) problems.Add($"listed but not used by the code: {key}");
        // A prefix without any listed key means that the checker would not notice when the texts
        // built from it are missing.
        foreach (var p in scan.Prefixes.OrderBy(p => p, StringComparer.Ordinal))
            if (!listed.Keys.Any(k => k.StartsWith(p, StringComparison.Ordinal))) problems.Add($"keys built from \"{p}\" + a number: none listed");
        if (problems.Count == 0) return;
        var sb = new StringBuilder();
        sb.AppendLine(string.Join("\n", problems));
        sb.AppendLine("the list as the code uses it (src/Game/config/TableCheckerKeys.cs):");
        // From here on the failure message is built: the full list in source form, ready to
        // replace the old one.
        var all = scan.Keys.ToDictionary(k => k.Key, k => k.Value.Args.Count == 0 ? 0 : k.Value.Args.Max(), StringComparer.Ordinal);
        // Keys built from a prefix do not appear in the scan by name, so they are carried over
        // with their listed count. TryAdd keeps the scanned count where there is one.
        foreach (var (key, n) in listed) if (ByPrefix(key)) all.TryAdd(key, n);
        foreach (var (key, n) in all.OrderBy(k => k.Key, StringComparer.Ordinal)) sb.AppendLine($"        [\"{key}\"] = {n},");
        Assert.Fail(sb.ToString());
    }
}

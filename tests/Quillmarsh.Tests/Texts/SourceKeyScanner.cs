/*
 * Turns C# source text into flat token lists and searches them for text keys by token patterns,
 * without a real parser or type information. Add lexes a source at once and keeps its tokens; Scan
 * then works in three passes over the lot: it collects declarations and base names, marks key
 * parameters until no more turn up, and walks the tokens again to record the literals given to
 * them. The passes must run in that order, because a call in one source may lead to a parameter
 * declared in another. They share the declaration list and the base-name map, which Scan rebuilds
 * on each run.
 */
using System.Text;

namespace Quillmarsh.Tests.Texts;

/// <summary>
/// Reads the game's C# sources just far enough to find the text keys they ask for. A key parameter is one
/// whose value reaches the text table: a parameter of Get_ByKey, one stored as a label's Key, or one passed
/// on as a key parameter (so UiKit.Label, UiKit.Button, the panels' title keys and the settings rows are
/// found by what they do, and a preference key is not). The keys are the string literals given to key
/// parameters, "Key = " assignments, string arrays named "...Keys" and tuple fields named "...Key". A key
/// built at run time (interpolation, concatenation, string.Format) is reported as a pattern with its holes
/// written {0}, {1}, ...
/// </summary>
internal sealed class SourceKeyScanner
{
    internal enum Kind { Ident, Str, Punct, Number }

    internal sealed class Token
    {
        public Kind Kind;
        /// <summary>
        /// For a string this is the value after escapes are decoded, without quotes, and with
        /// numbered holes such as {0} if it is interpolated.
        /// </summary>
        public string Text = "";
        public int Line;
        public bool Interpolated;
        /// <summary>Holes of an interpolated string, each lexed on its own.</summary>
        public List<List<Token>> Holes = new();
        public override string ToString() => Kind == Kind.Str ? "\"" + Text + "\"" : Text;
    }

    /// <summary>
    /// Being a record it compares by value, which lets Scan drop repeats: the same key twice on one
    /// line of one file is reported once, but on two lines twice.
    /// </summary>
    internal sealed record Found(string Text, bool IsPattern, string File, int Line);

    private sealed record Param(string Name, bool HasDefault);

    private sealed class Decl
    {
        public required string Name;
        public required bool IsCtor;
        public required List<Param> Params;
        /// <summary>
        /// The token list of the whole source, shared with the other declarations in it; BodyStart
        /// and BodyEnd are indexes into this list and both are inclusive.
        /// </summary>
        public required List<Token> Tokens;
        public required string ClassName;
        /// <summary>From the token after the parameter list to the end of the body.</summary>
        public int BodyStart, BodyEnd;
        /// <summary>
        /// Positions in Params that are known to take a key. FindKeyParameters fills it and nothing
        /// is taken out again, which is what lets its loop come to an end.
        /// </summary>
        public readonly HashSet<int> KeyIndexes = new();
        /// <summary>
        /// The fewest arguments a call can have and still match; Params.Count is the most.
        /// </summary>
        public int Required => Params.Count(p => !p.HasDefault);
    }

    /// <summary>
    /// Case matters: key, Key and titleKey pass, while keyName does not.
    /// </summary>
    private static bool IsKeyName(string name) => name == "key" || name.EndsWith("Key", StringComparison.Ordinal);

    /// <summary>
    /// Words that can stand before an opening parenthesis without being the name of a call or a
    /// declaration, as in if (x).
    /// </summary>
    private static readonly HashSet<string> NotCallable = new(StringComparer.Ordinal)
    {
        "if", "while", "for", "foreach", "switch", "using", "lock", "catch", "fixed", "return", "new", "typeof",
        "nameof", "sizeof", "default", "checked", "unchecked", "when", "await", "throw", "yield", "is", "as",
        "in", "out", "ref", "else", "case", "and", "or", "not", "stackalloc",
    };

    /// <summary>
    /// Words that can stand before a name in an expression. Without them, return Show(x) would look
    /// like a method Show with the return type return.
    /// </summary>
    private static readonly HashSet<string> NotReturnTypes = new(StringComparer.Ordinal)
    {
        "new", "return", "await", "throw", "yield", "case", "in", "is", "as", "else", "when", "and", "or", "not",
        "nameof", "typeof", "sizeof", "default", "checked", "unchecked", "out", "ref", "params", "this", "base",
    };

    /// <summary>
    /// A name straight after one of these and before a parenthesis is a constructor, since a method
    /// would have its return type in between.
    /// </summary>
    private static readonly HashSet<string> AccessModifiers = new(StringComparer.Ordinal) { "public", "private", "protected", "internal", "static" };

    /// <summary>
    /// A call argument such as out x has the shape of a type and a name; this list keeps it from
    /// being read as a parameter.
    /// </summary>
    private static readonly HashSet<string> ParamModifiers = new(StringComparer.Ordinal) { "ref", "out", "in", "params", "this", "scoped", "readonly" };

    private readonly List<(string File, List<Token> Tokens)> files = new();
    private readonly List<Decl> decls = new();
    /// <summary>
    /// Maps a class name to the first identifier after its colon, be that a class or an interface.
    /// Names are unqualified, so for two classes of one name the later entry stands.
    /// </summary>
    private readonly Dictionary<string, string> baseOf = new(StringComparer.Ordinal);

    public void Add(string file, string source) => files.Add((file, new Lexer(source).LexAll()));

    public List<Found> Scan()
    {
        // A second Scan would otherwise add the same declarations again; the lexed files stay, so
        // sources may be added between scans.
        decls.Clear();
        baseOf.Clear();
        foreach (var (_, tokens) in files) CollectDeclarations(tokens);
        FindKeyParameters();
        var found = new List<Found>();
        foreach (var (file, tokens) in files) ScanStream(file, tokens, found, ClassStarts(tokens));
        return found.Distinct().ToList();
    }

    // ---- declarations ---------------------------------------------------------------------------------

    private void CollectDeclarations(List<Token> t)
    {
        var classes = ClassStarts(t);
        for (int i = 0; i < t.Count; i++)
        {
            if ((IsIdent(t, i, "class") || IsIdent(t, i, "struct") || IsIdent(t, i, "record")) && i + 1 < t.Count && t[i + 1].Kind == Kind.Ident)
            {
                // The colon must follow the name directly or after its type parameters: class
                // Panel<T> : Base stores Panel with Base.
                int j = i + 2;
                if (j < t.Count && IsPunct(t, j, "<")) j = SkipAngles(t, j);
                if (j < t.Count && IsPunct(t, j, ":") && j + 1 < t.Count && t[j + 1].Kind == Kind.Ident)
                    baseOf[t[i + 1].Text] = t[j + 1].Text;
            }
            if (!TryDeclaration(t, i, out var d)) continue;
            // The owner is the nearest class, struct or record name before this token, judged by
            // position and not by braces. LastOrDefault gives a null name if there is none.
            d!.ClassName = classes.LastOrDefault(c => c.Index < i).Name ?? "";
            decls.Add(d);
        }
    }

    private static int SkipAngles(List<Token> t, int j)
    {
        // The lexer emits each > of a nested generic by itself, so <A, List<B>> counts 1, 2, 1, 0
        // and the index after the last one is returned. Without a close the result is t.Count.
        int depth = 0;
        for (; j < t.Count; j++)
        {
            if (IsPunct(t, j, "<")) depth++;
            else if (IsPunct(t, j, ">") && --depth == 0) return j + 1;
        }
        return j;
    }

    private static bool TryDeclaration(List<Token> t, int i, out Decl? decl)
    {
        decl = null;
        if (t[i].Kind != Kind.Ident || NotCallable.Contains(t[i].Text) || i + 1 >= t.Count || !IsPunct(t, i + 1, "(") || i == 0) return false;
        // The token before the name decides what it may be: an access modifier makes it a
        // constructor, and the end of a type (a name, or the close of a generic, array, nullable
        // or tuple type) makes it a method.
        var prev = t[i - 1];
        bool isCtor = prev.Kind == Kind.Ident && AccessModifiers.Contains(prev.Text);
        bool afterType = (prev.Kind == Kind.Ident && !NotReturnTypes.Contains(prev.Text)) ||
                         (prev.Kind == Kind.Punct && prev.Text is ">" or "]" or "?" or ")");
        if (!isCtor && !afterType) return false;
        int close = MatchingClose(t, i + 1);
        if (close < 0) return false;
        // a declaration is followed by its body, an expression body, a constructor chain, a constraint or ';'
        if (close + 1 >= t.Count) return false;
        var next = t[close + 1];
        if (!(next.Kind == Kind.Punct && next.Text is "{" or "=>" or ":" or ";") && !IsIdent(t, close + 1, "where")) return false;
        var items = SplitArgs(t, i + 1, close);
        // SplitArgs returns one empty item for (), which here means no parameters.
        if (items.Count == 1 && items[0].Count == 0) items.Clear();
        var ps = new List<Param>();
        foreach (var item in items)
        {
            if (item.Count == 0) return false;
            // The default value is cut off before the shape is checked: int n = 3 leaves int n and
            // marks the parameter as optional. An == is a token of its own and does not match.
            int eq = item.FindIndex(x => x.Kind == Kind.Punct && x.Text == "=");
            var head = eq >= 0 ? item.GetRange(0, eq) : item;
            // A parameter needs at least a type and a name. This rejects a call such as if (ok)
            // Show(title); which has passed the checks on the tokens before and after it.
            if (head.Count < 2 || head[^1].Kind != Kind.Ident) return false;
            var before = head[^2];
            if (!((before.Kind == Kind.Ident && !ParamModifiers.Contains(before.Text)) || (before.Kind == Kind.Punct && before.Text is ">" or "]" or "?" or ")")))
                return false;
            if (head.Any(x => x.Kind is Kind.Str or Kind.Number)) return false;
            ps.Add(new Param(head[^1].Text, eq >= 0));
        }
        // ClassName stays empty here; CollectDeclarations fills it in, as it knows the class
        // positions.
        decl = new Decl { Name = t[i].Text, IsCtor = isCtor, Params = ps, Tokens = t, ClassName = "", BodyStart = close + 1, BodyEnd = BodyEndOf(t, close + 1) };
        return true;
    }

    private static int BodyEndOf(List<Token> t, int from)
    {
        // The first ; or the first block ends the body, whichever comes earlier. Brackets are
        // jumped over, so in : base(title) { ... } the arguments are skipped and the closing brace
        // is returned. Math.Max keeps j from moving back when a bracket has no partner and
        // MatchingClose gives -1.
        for (int j = from; j < t.Count; j++)
        {
            if (IsPunct(t, j, ";")) return j;
            if (IsPunct(t, j, "{")) return Math.Max(j, MatchingClose(t, j));
            if (IsPunct(t, j, "(") || IsPunct(t, j, "[")) j = Math.Max(j, MatchingClose(t, j));
        }
        return t.Count - 1;
    }

    /// <summary>
    /// Marks the parameters whose value reaches the text table: those of Get_ByKey, those stored as a
    /// label's Key, and, repeatedly, those passed on whole to a parameter already marked.
    /// </summary>
    private void FindKeyParameters()
    {
        // The starting set: parameters that reach the table without passing through another
        // method.
        foreach (var d in decls)
            for (int p = 0; p < d.Params.Count; p++)
                if ((d.Name == "Get_ByKey" && IsKeyName(d.Params[p].Name)) || AssignsKey(d, d.Params[p].Name)) d.KeyIndexes.Add(p);
        // Marks spread one call at a time. If Get_ByKey(key) is marked, a Label(key) that calls it
        // is marked next, then a Button(key) that calls Label. Depending on the order of
        // declarations this may take several rounds; the loop stops after a round that adds
        // nothing, which must come because the parameters are finite.
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (var d in decls)
            {
                var t = d.Tokens;
                // One entry placed just before the body, so that base(...) in a constructor chain
                // is resolved against the declaring class.
                var classAt = new List<(int, string)> { (d.BodyStart - 1, d.ClassName) };
                for (int i = d.BodyStart; i <= d.BodyEnd && i < t.Count; i++)
                {
                    if (t[i].Kind != Kind.Ident || i + 1 >= t.Count || !IsPunct(t, i + 1, "(") || NotCallable.Contains(t[i].Text)) continue;
                    foreach (var arg in KeyArguments(t, i, classAt))
                    {
                        // A parameter counts when it is passed on bare; one used inside a larger
                        // expression, such as key + "_x", does not mark it.
                        if (arg.Count != 1 || arg[0].Kind != Kind.Ident) continue;
                        int p = d.Params.FindIndex(x => x.Name == arg[0].Text);
                        if (p >= 0 && d.KeyIndexes.Add(p)) changed = true;
                    }
                }
            }
        }
    }

    private static bool AssignsKey(Decl d, string param)
    {
        var t = d.Tokens;
        // Three tokens in a row are compared, so this.Key = key and an initialiser with Key = key
        // both match.
        for (int i = d.BodyStart; i + 2 <= d.BodyEnd && i + 2 < t.Count; i++)
            if (IsIdent(t, i, "Key") && IsPunct(t, i + 1, "=") && IsIdent(t, i + 2, param)) return true;
        return false;
    }

    // ---- uses -----------------------------------------------------------------------------------------

    private static List<(int Index, string Name)> ClassStarts(List<Token> t)
    {
        // Entries are in rising token order; the LastOrDefault lookups depend on that to find the
        // nearest class before a token.
        var list = new List<(int, string)>();
        for (int i = 0; i + 1 < t.Count; i++)
            if ((IsIdent(t, i, "class") || IsIdent(t, i, "struct") || IsIdent(t, i, "record")) && t[i + 1].Kind == Kind.Ident)
                list.Add((i, t[i + 1].Text));
        return list;
    }

    private void ScanStream(string file, List<Token> t, List<Found> found, List<(int Index, string Name)> classAt)
    {
        for (int i = 0; i < t.Count; i++)
        {
            var tok = t[i];
            if (tok.Kind == Kind.Str)
            {
                // A hole is a token list of its own, so calls inside it are found by recursion.
                // Indexes of the outer class list would mean nothing there, hence the empty list.
                foreach (var hole in tok.Holes) ScanStream(file, hole, found, new());
                continue;
            }
            if (tok.Kind != Kind.Ident) continue;

            // Key = "..."
            if (tok.Text == "Key" && i + 2 < t.Count && IsPunct(t, i + 1, "=") && t[i + 2].Kind == Kind.Str)
                AddKey(file, new List<Token> { t[i + 2] }, found);

            // string[] somethingKeys = { "...", ... }
            if (tok.Text.EndsWith("Keys", StringComparison.Ordinal) && tok.Text != "Keys" && i + 1 < t.Count && IsPunct(t, i + 1, "="))
            {
                // The search begins after the equals sign, so both = { and = new string[] { are
                // found.
                int open = NextOpenBrace(t, i + 2);
                if (open >= 0)
                {
                    int close = MatchingClose(t, open);
                    // If the brace has no partner, close is -1, SplitArgs returns one empty item
                    // and AddKey drops it.
                    foreach (var item in SplitArgs(t, open, close)) AddKey(file, item, found);
                }
            }

            // (string A, string TextKey)[] Table = { ("..", ".."), ... }
            if (i >= 3 && IsPunct(t, i - 1, "]") && IsPunct(t, i - 2, "[") && IsPunct(t, i - 3, ")") && i + 1 < t.Count && IsPunct(t, i + 1, "="))
                ScanTupleTable(file, t, i, found);

            // A name with a parenthesis after it can be a declaration too, so TryDeclaration rules
            // those out before the arguments are looked up.
            if (i + 1 < t.Count && IsPunct(t, i + 1, "(") && !NotCallable.Contains(tok.Text) && !TryDeclaration(t, i, out _))
                foreach (var arg in KeyArguments(t, i, classAt)) AddKey(file, arg, found);
        }
    }

    private static int NextOpenBrace(List<Token> t, int from)
    {
        // Looks at eight tokens at most and gives up at a semicolon, so the brace of some later
        // statement is not taken for the initialiser. In new string[] { the brace is the fifth
        // token.
        for (int j = from; j < t.Count && j < from + 8; j++)
        {
            if (IsPunct(t, j, "{")) return j;
            if (IsPunct(t, j, ";")) return -1;
        }
        return -1;
    }

    private void ScanTupleTable(string file, List<Token> t, int nameIndex, List<Found> found)
    {
        // The caller has matched ) [ ] before the name, so the tuple type closes three tokens
        // back.
        int close = nameIndex - 3;
        int open = MatchingOpen(t, close);
        if (open < 0) return;
        var elements = SplitArgs(t, open, close);
        // Column numbers of the key fields: (string A, string TextKey)[] gives 1, and the cell at
        // index 1 of each row is then recorded.
        var keyPositions = new List<int>();
        for (int e = 0; e < elements.Count; e++)
        {
            // a field named "...Key" holds a key the table is asked for; one named just "Key" is a table of texts itself
            var last = elements[e].Count >= 2 ? elements[e][^1] : null;
            if (last is { Kind: Kind.Ident } && last.Text != "Key" && last.Text.EndsWith("Key", StringComparison.Ordinal)) keyPositions.Add(e);
        }
        if (keyPositions.Count == 0) return;
        int brace = NextOpenBrace(t, nameIndex + 2);
        if (brace < 0) return;
        int braceClose = MatchingClose(t, brace);
        foreach (var row in SplitArgs(t, brace, braceClose))
        {
            if (row.Count < 2 || !(row[0].Kind == Kind.Punct && row[0].Text == "(")) continue;
            // The row includes its own parentheses, as its first and last tokens, and these serve
            // as the limits for the split.
            var cells = SplitArgs(row, 0, row.Count - 1);
            foreach (int k in keyPositions)
                if (k < cells.Count) AddKey(file, cells[k], found);
        }
    }

    /// <summary>The arguments of the call at <paramref name="i"/> that go to key parameters of any method
    /// or constructor the call may be (matched by name, kind of call and number of arguments).</summary>
    private IEnumerable<List<Token>> KeyArguments(List<Token> t, int i, List<(int Index, string Name)> classAt)
    {
        string name = t[i].Text;
        // Constructors and methods are kept apart: after new only constructors are considered,
        // otherwise only methods, with base handled as a constructor call.
        bool isNew = i > 0 && IsIdent(t, i - 1, "new");
        IEnumerable<Decl> candidates;
        if (name == "base")
        {
            var cls = classAt.LastOrDefault(c => c.Index < i).Name;
            // Without a known class or base name the call cannot be resolved, and no argument is
            // returned.
            if (cls == null || !baseOf.TryGetValue(cls, out var baseName)) yield break;
            candidates = decls.Where(d => d.IsCtor && d.Name == baseName);
        }
        else if (isNew) candidates = decls.Where(d => d.IsCtor && d.Name == name);
        else candidates = decls.Where(d => !d.IsCtor && d.Name == name);

        int close = MatchingClose(t, i + 1);
        if (close < 0) yield break;
        var args = SplitArgs(t, i + 1, close);
        if (args.Count == 1 && args[0].Count == 0) args.Clear();
        foreach (var d in candidates.ToList())
        {
            // Matching goes by argument count and not by type, so several overloads can fit and
            // each of them contributes. With one required and three parameters in total, calls
            // with one to three arguments pass.
            if (args.Count < d.Required || args.Count > d.Params.Count) continue;
            // The copy is needed: FindKeyParameters adds to KeyIndexes while this iterator is
            // paused, and in a method that calls itself that is the very set being walked.
            foreach (int k in d.KeyIndexes.ToList())
            {
                // A named argument is tried first and loses its name and colon. The position is
                // used if no name matched, and then not when the argument standing there is named,
                // since it belongs to another parameter.
                List<Token>? arg = null;
                foreach (var a in args)
                    if (a.Count > 2 && a[0].Kind == Kind.Ident && IsPunct(a, 1, ":") && a[0].Text == d.Params[k].Name) arg = a.GetRange(2, a.Count - 2);
                if (arg == null && k < args.Count && !(args[k].Count > 1 && args[k][0].Kind == Kind.Ident && IsPunct(args[k], 1, ":")))
                    arg = args[k];
                if (arg != null) yield return arg;
            }
        }
    }

    /// <summary>Records an argument that is a key: a literal, or a key built at run time. Any other
    /// expression (a variable, a field) is the caller's own business and is not followed.</summary>
    private static void AddKey(string file, List<Token> arg, List<Found> found)
    {
        if (arg.Count == 0) return;
        // string.Format("Prefix_{0}", value)
        if (arg.Count > 4 && arg[0].Kind == Kind.Ident && arg[0].Text is "string" or "String" && IsPunct(arg, 1, ".") &&
            IsIdent(arg, 2, "Format") && IsPunct(arg, 3, "(") && arg[4].Kind == Kind.Str)
        {
            // The format string already has the {0} form of a pattern, so it is taken unchanged.
            found.Add(new Found(arg[4].Text, true, file, arg[4].Line));
            return;
        }
        if (arg[0].Kind != Kind.Str) return;
        // A lone literal is an exact key, or a pattern if interpolated: $"Unit_{id}" has the text
        // Unit_{0}. In a concatenation just the leading literal is kept and one hole stands for
        // the rest, so "A_" + x + "_b" becomes A_{0}.
        var s = arg[0];
        if (arg.Count == 1)
        {
            found.Add(new Found(s.Text, s.Interpolated, file, s.Line));
            return;
        }
        // "Prefix_" + value
        if (IsPunct(arg, 1, "+") && !s.Interpolated) found.Add(new Found(s.Text + "{0}", true, file, s.Line));
    }

    // ---- token helpers --------------------------------------------------------------------------------

    private static bool IsPunct(List<Token> t, int i, string p) => i >= 0 && i < t.Count && t[i].Kind == Kind.Punct && t[i].Text == p;

    private static bool IsIdent(List<Token> t, int i, string p) => i >= 0 && i < t.Count && t[i].Kind == Kind.Ident && t[i].Text == p;

    private static int MatchingClose(List<Token> t, int open)
    {
        // The three bracket kinds share one counter, and open must be the index of a bracket.
        // Brackets inside string literals do not count, as a string is a single token. An unclosed
        // bracket gives -1.
        int depth = 0;
        for (int j = open; j < t.Count; j++)
        {
            if (t[j].Kind != Kind.Punct) continue;
            if (t[j].Text is "(" or "[" or "{") depth++;
            else if (t[j].Text is ")" or "]" or "}" && --depth == 0) return j;
        }
        return -1;
    }

    private static int MatchingOpen(List<Token> t, int close)
    {
        // The mirror of MatchingClose, walking backwards from a closing bracket.
        int depth = 0;
        for (int j = close; j >= 0; j--)
        {
            if (t[j].Kind != Kind.Punct) continue;
            if (t[j].Text is ")" or "]" or "}") depth++;
            else if (t[j].Text is "(" or "[" or "{" && --depth == 0) return j;
        }
        return -1;
    }

    /// <summary>The comma-separated items between an opening bracket and its closing one.</summary>
    private static List<List<Token>> SplitArgs(List<Token> t, int open, int close)
    {
        // Starting with one empty item means () yields a list of one empty item, not an empty
        // list; callers that count arguments clear it. Commas inside nested brackets do not split,
        // so (a, g(b, c)) has two items.
        var items = new List<List<Token>> { new() };
        int depth = 0;
        for (int j = open + 1; j < close; j++)
        {
            var x = t[j];
            if (x.Kind == Kind.Punct)
            {
                if (x.Text is "(" or "[" or "{") depth++;
                else if (x.Text is ")" or "]" or "}") depth--;
                else if (x.Text == "," && depth == 0) { items.Add(new()); continue; }
            }
            items[^1].Add(x);
        }
        if (items.Count > 1 && items[^1].Count == 0) items.RemoveAt(items.Count - 1); // trailing comma of an initialiser
        return items;
    }

    // ---- lexer ----------------------------------------------------------------------------------------

    internal sealed class Lexer
    {
        private readonly string s;
        private int i;
        private int line = 1;

        public Lexer(string source) { s = source; }

        /// <summary>
        /// Past the end this yields a null character, so the lexer can look ahead without checking
        /// the length.
        /// </summary>
        private char At(int k) => k < s.Length ? s[k] : '\0';

        public List<Token> LexAll()
        {
            var list = new List<Token>();
            while (Next(list, inHole: false) != Stop.End) { }
            return list;
        }

        /// <summary>
        /// Token means one token was added to the list; End and HoleEnd mean none was, HoleEnd
        /// after the end of a hole has been consumed.
        /// </summary>
        private enum Stop { Token, End, HoleEnd }

        /// <summary>
        /// Number of brackets open inside the hole being read; at 0 a closing brace, colon or comma
        /// belongs to the string and not to the code.
        /// </summary>
        private int holeDepth;

        private Stop Next(List<Token> list, bool inHole)
        {
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\n') { line++; i++; continue; }
                if (char.IsWhiteSpace(c)) { i++; continue; }
                if (c == '/' && At(i + 1) == '/') { while (i < s.Length && s[i] != '\n') i++; continue; }
                if (c == '/' && At(i + 1) == '*')
                {
                    i += 2;
                    // Line breaks inside a block comment are counted so that the lines of later
                    // tokens stay right.
                    while (i < s.Length && !(s[i] == '*' && At(i + 1) == '/')) { if (s[i] == '\n') line++; i++; }
                    i += 2;
                    continue;
                }
                // Preprocessor lines are dropped and their conditions not evaluated, so code in
                // both branches of an #if is read.
                if (c == '#' && !inHole) { while (i < s.Length && s[i] != '\n') i++; continue; }
                break;
            }
            if (i >= s.Length) return Stop.End;
            char ch = s[i];
            int startLine = line;

            // string literals with their prefixes
            int j = i;
            bool interp = false, verbatim = false;
            while (At(j) == '$') { interp = true; j++; }
            if (At(j) == '@') { verbatim = true; j++; while (At(j) == '$') { interp = true; j++; } }
            if (At(j) == '"' && (j > i || ch == '"'))
            {
                i = j;
                list.Add(ReadString(interp, verbatim, startLine));
                return Stop.Token;
            }
            if (ch == '\'')
            {
                // After a backslash two characters are skipped, so the escaped quote in '\'' does
                // not end the literal. The token is given the kind Number, which keeps it from
                // being taken for a key.
                i++;
                if (At(i) == '\\') i += 2; else i++;
                while (i < s.Length && s[i] != '\'') i++;
                i++;
                list.Add(new Token { Kind = Kind.Number, Text = "'c'", Line = startLine });
                return Stop.Token;
            }
            if (char.IsLetter(ch) || ch == '_' || (ch == '@' && (char.IsLetter(At(i + 1)) || At(i + 1) == '_')))
            {
                if (ch == '@') i++;
                int b = i;
                while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] == '_')) i++;
                list.Add(new Token { Kind = Kind.Ident, Text = s[b..i], Line = startLine });
                return Stop.Token;
            }
            if (char.IsDigit(ch))
            {
                int b = i;
                while (i < s.Length && (char.IsLetterOrDigit(s[i]) || s[i] == '_' || (s[i] == '.' && char.IsDigit(At(i + 1))))) i++;
                list.Add(new Token { Kind = Kind.Number, Text = s[b..i], Line = startLine });
                return Stop.Token;
            }
            // These pairs stay whole so that == or => is not seen as a single =. A pair of > is
            // not among them, which SkipAngles relies on for nested generics.
            string two = i + 1 < s.Length ? s.Substring(i, 2) : "";
            if (two is "==" or "=>" or "!=" or "<=" or ">=" or "+=" or "-=" or "*=" or "/=" or "??" or "&&" or "||" or "::" or "?.")
            {
                i += 2;
                list.Add(new Token { Kind = Kind.Punct, Text = two, Line = startLine });
                return Stop.Token;
            }
            i++;
            if (inHole)
            {
                // In {f(a, b)} the comma is met at depth 1 and stays code. In {n,5:F1} it is met
                // at depth 0, so the rest up to the brace is skipped and the hole holds just n.
                if (ch is '(' or '[' or '{') holeDepth++;
                else if (ch is ')' or ']') holeDepth--;
                else if (ch == '}')
                {
                    if (holeDepth == 0) return Stop.HoleEnd;
                    holeDepth--;
                }
                else if ((ch == ':' || ch == ',') && holeDepth == 0)
                {
                    // alignment or format text of the hole: not code
                    while (i < s.Length && s[i] != '}') i++;
                    i++;
                    return Stop.HoleEnd;
                }
            }
            list.Add(new Token { Kind = Kind.Punct, Text = ch.ToString(), Line = startLine });
            return Stop.Token;
        }

        private Token ReadString(bool interp, bool verbatim, int startLine)
        {
            var tok = new Token { Kind = Kind.Str, Interpolated = interp, Line = startLine };
            // raw string literal
            if (At(i) == '"' && At(i + 1) == '"' && At(i + 2) == '"')
            {
                // The closing fence has as many quotes as the opening one. The text between is
                // kept as written apart from trimming, with no escapes decoded and no holes lexed;
                // without a closing fence it runs to the end of the source.
                int q = 0;
                while (At(i) == '"') { q++; i++; }
                string fence = new('"', q);
                int end = s.IndexOf(fence, i, StringComparison.Ordinal);
                if (end < 0) end = s.Length;
                tok.Text = s[i..end].Trim();
                line += tok.Text.Count(x => x == '\n');
                i = Math.Min(s.Length, end + q);
                return tok;
            }
            i++; // opening quote
            var sb = new StringBuilder();
            int holes = 0;
            while (i < s.Length)
            {
                char c = s[i];
                if (c == '\n') line++;
                // This test must come before the one for the closing quote, or @"a""b" would end
                // after the a.
                if (verbatim && c == '"' && At(i + 1) == '"') { sb.Append('"'); i += 2; continue; }
                if (c == '"') { i++; break; }
                if (!verbatim && c == '\\')
                {
                    char e = At(i + 1);
                    // Other escapes give the character after the backslash, which covers \" and
                    // \\.
                    sb.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => e });
                    i += 2;
                    continue;
                }
                if (interp && c == '{')
                {
                    if (At(i + 1) == '{') { sb.Append('{'); i += 2; continue; }
                    i++;
                    var hole = new List<Token>();
                    // The expression in a hole may hold another interpolated string, which resets
                    // the counter. In $"{f($"{x}")}" the outer depth is 1 when the inner string
                    // starts; if it were not restored, the following ) would bring it to -1 and
                    // the outer brace would not end the hole.
                    int savedDepth = holeDepth;
                    holeDepth = 0;
                    while (true)
                    {
                        // An unclosed hole ends with the source, since Next then returns End.
                        var stop = Next(hole, inHole: true);
                        if (stop != Stop.Token) break;
                    }
                    holeDepth = savedDepth;
                    tok.Holes.Add(hole);
                    // Holes are numbered by position, so $"A_{x}_{y}" becomes A_{0}_{1}, the same
                    // form a string.Format key has.
                    sb.Append('{').Append(holes++).Append('}');
                    continue;
                }
                if (interp && c == '}' && At(i + 1) == '}') { sb.Append('}'); i += 2; continue; }
                sb.Append(c);
                i++;
            }
            tok.Text = sb.ToString();
            return tok;
        }
    }
}

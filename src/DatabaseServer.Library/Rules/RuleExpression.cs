/*
 * Turns the text of an access rule into a tree of nodes once, then evaluates that tree against a
 * RuleScope each time the rule is asked. Parse hands the text to a Parser, which cuts it into
 * tokens, holds one token ahead in current, and builds nodes by recursive descent, loosest
 * operator first. Allows calls Eval on the root node, which pulls values up from its children. The
 * two stages report errors differently: bad syntax throws RulesFileException from Parse, while a
 * wrong type or missing value throws RuleEvaluationException, which Allows turns into a refusal.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace CardTable.DatabaseServer.Rules;

/// <summary>A rule file that cannot be used: where it is wrong and why.</summary>
public sealed class RulesFileException : FormatException
{
    public RulesFileException(string message) : base(message) { }
}

/// <summary>An expression that cannot be evaluated (a wrong type, a missing value): the rule it is in fails.</summary>
internal sealed class RuleEvaluationException : Exception
{
    public RuleEvaluationException(string message) : base(message) { }
}

/// <summary>
/// One rule expression of the hosted rules language, parsed once into a tree of nodes: literals, the variables
/// <c>auth</c>, <c>data</c>, <c>newData</c>, <c>root</c>, <c>now</c> and the location's <c>$</c> variables, member
/// access and method calls, <c>! - * / % + - &lt; &lt;= &gt; &gt;= == === != !== &amp;&amp; || ?:</c>.
/// </summary>
public sealed class RuleExpression
{
    private readonly Node root;

    private RuleExpression(Node root, string text)
    {
        this.root = root;
        Text = text;
    }

    public string Text { get; }

    /// <summary>A constant rule (<c>true</c> or <c>false</c> given as a JSON value).</summary>
    public static RuleExpression Constant(bool value) => new(new Literal(value), value ? "true" : "false");

    /// <summary>Parses the text; <paramref name="variables"/> maps each <c>$</c> variable in scope to its level.</summary>
    /// <exception cref="RulesFileException">The text is not an expression of the language.</exception>
    public static RuleExpression Parse(string text, IReadOnlyDictionary<string, int> variables)
    {
        var p = new Parser(text, variables);
        var node = p.ParseAll();
        return new RuleExpression(node, text);
    }

    /// <summary>The value of a rule given as <c>true</c> or <c>false</c>, which needs no scope to evaluate.</summary>
    public bool? ConstantValue => root is Literal { Value: bool b } ? b : null;

    /// <summary>True only when the expression evaluates to true; an error in it makes it false.</summary>
    internal bool Allows(RuleScope scope)
    {
        // A result that is not a boolean, such as a text or null, is refused here without an
        // exception. An error ends the whole rule, not just its part: with nobody signed in,
        // auth.uid == 'a' || true is false, because reading uid on null throws before the right
        // side is tried. Exceptions other than the two caught below pass on to the caller.
        try { return root.Eval(scope) is true; }
        catch (RuleEvaluationException) { return false; }
        catch (RegexMatchTimeoutException) { return false; }
    }

    // ---- evaluation ----

    internal abstract class Node
    {
        /// <summary>
        /// Values travel as plain objects: null, bool, double, string, Regex, object?[], RuleAuth,
        /// RuleSnapshot or a stored branch. A number has to be a boxed double, because Number, Same
        /// and the comparisons match no other numeric type; that is why now and length are cast.
        /// </summary>
        public abstract object? Eval(RuleScope s);
    }

    private sealed class Literal(object? value) : Node
    {
        public object? Value => value;
        public override object? Eval(RuleScope s) => value;
    }

    /// <summary>
    /// Primary creates this node for just the five names listed here, so a name added to one list
    /// has to be added to the other.
    /// </summary>
    private sealed class Variable(string name) : Node
    {
        public override object? Eval(RuleScope s) => name switch
        {
            "auth" => s.Auth,
            "data" => s.Data,
            "newData" => s.NewData,
            "root" => s.Root,
            "now" => (double)s.Now,
            _ => throw new RuleEvaluationException("unknown variable " + name),
        };
    }

    private sealed class Wildcard(int level) : Node
    {
        /// <summary>
        /// The level was fixed when the rules were parsed, and Key picks that key of the location,
        /// throwing when the location has fewer keys. For a $t declared under "tables" the level is
        /// 1, so at tables/7/seats its value is "7".
        /// </summary>
        public override object? Eval(RuleScope s) => s.Key(level);
    }

    private sealed class ArrayLiteral(Node[] items) : Node
    {
        public override object? Eval(RuleScope s)
        {
            var list = new object?[items.Length];
            // An error in one item fails the whole array. The result is an object?[], the shape
            // the one-argument hasChildren of a snapshot looks for.
            for (int i = 0; i < items.Length; i++) list[i] = items[i].Eval(s);
            return list;
        }
    }

    private sealed class Member(Node target, string name) : Node
    {
        public override object? Eval(RuleScope s)
        {
            // A null target reaches the last arm and throws, so data.val().length on a missing
            // value makes the rule fail rather than giving null or zero.
            var t = target.Eval(s);
            return t switch
            {
                RuleAuth a => a.Member(name),
                string text when name == "length" => (double)text.Length,
                _ => throw new RuleEvaluationException("no member " + name + " on " + Describe(t)),
            };
        }
    }

    private sealed class Call(Node target, string name, Node[] args) : Node
    {
        public override object? Eval(RuleScope s)
        {
            var t = target.Eval(s);
            var a = args.Length == 0 ? Array.Empty<object?>() : new object?[args.Length];
            // Arguments are evaluated before the method is looked up, so an error in an argument
            // is the one reported even when the method does not exist.
            for (int i = 0; i < args.Length; i++) a[i] = args[i].Eval(s);
            return t switch
            {
                RuleSnapshot snap => snap.Call(name, a),
                string text => StringCall(text, name, a),
                _ => throw new RuleEvaluationException("no method " + name + " on " + Describe(t)),
            };
        }
    }

    private sealed class Not(Node operand) : Node
    {
        public override object? Eval(RuleScope s) => !Bool(operand.Eval(s));
    }

    private sealed class Negate(Node operand) : Node
    {
        public override object? Eval(RuleScope s) => -Number(operand.Eval(s));
    }

    private sealed class And(Node left, Node right) : Node
    {
        /// <summary>
        /// The right side is evaluated only when the left is true. This is what lets auth != null
        /// &amp;&amp; auth.uid == $u guard the member access, and it also means the type of a
        /// skipped right side is not checked.
        /// </summary>
        public override object? Eval(RuleScope s) => Bool(left.Eval(s)) && Bool(right.Eval(s));
    }

    private sealed class Or(Node left, Node right) : Node
    {
        /// <summary>
        /// A true left side skips the right one, but a left side that throws does not fall back to
        /// it.
        /// </summary>
        public override object? Eval(RuleScope s) => Bool(left.Eval(s)) || Bool(right.Eval(s));
    }

    private sealed class Conditional(Node test, Node then, Node otherwise) : Node
    {
        /// <summary>
        /// Only the chosen branch is evaluated, so the other may hold something that would throw
        /// for this location.
        /// </summary>
        public override object? Eval(RuleScope s) => Bool(test.Eval(s)) ? then.Eval(s) : otherwise.Eval(s);
    }

    private sealed class Binary(string op, Node left, Node right) : Node
    {
        public override object? Eval(RuleScope s)
        {
            var l = left.Eval(s);
            var r = right.Eval(s);
            switch (op)
            {
                // Both spellings mean the same strict comparison; no operand is converted.
                case "==" or "===": return Same(l, r);
                case "!=" or "!==": return !Same(l, r);
                case "+":
                    // The order of these tests matters: two texts are joined, two numbers added,
                    // and only then does a single text turn the other side into text. So 'a' + 1
                    // gives "a1" and 'a' + null gives "anull", while null + 1 throws.
                    if (l is string ls && r is string rs) return ls + rs;
                    if (l is double ln && r is double rn) return ln + rn;
                    if (l is string || r is string) return Show(l) + Show(r);
                    throw new RuleEvaluationException("cannot add " + Describe(l) + " and " + Describe(r));
                case "-": return Number(l) - Number(r);
                case "*": return Number(l) * Number(r);
                case "/": return Number(l) / Number(r);
                case "%": return Number(l) % Number(r);
            }
            // Only the four ordering operators get this far. Both sides must be numbers or both
            // texts, so newData.val() > 0 throws when the value is missing. Texts compare by
            // character code, which puts "10" before "9".
            int c = l switch
            {
                double a when r is double b => a.CompareTo(b),
                string a when r is string b => string.CompareOrdinal(a, b),
                _ => throw new RuleEvaluationException("cannot compare " + Describe(l) + " and " + Describe(r)),
            };
            // The last arm stands for ">=", the one operator left, since Parser.Binary builds this
            // node only from the operators in levels and turns "&&" and "||" into nodes of their
            // own.
            return op switch
            {
                "<" => c < 0,
                "<=" => c <= 0,
                ">" => c > 0,
                _ => c >= 0,
            };
        }
    }

    /// <summary>
    /// Values of different types are unequal, so 1 == '1' and null == false are both false. The
    /// last arm also covers auth, snapshots, arrays and branches: auth != null is true for a
    /// signed-in player because of it, and data == data is false.
    /// </summary>
    private static bool Same(object? l, object? r) => (l, r) switch
    {
        (null, null) => true,
        (double a, double b) => a == b,
        (string a, string b) => a == b,
        (bool a, bool b) => a == b,
        _ => false,
    };

    /// <summary>
    /// There is no notion of a truthy value: a text, a number or null used as a condition throws,
    /// so a rule has to write data.val() != null or data.exists().
    /// </summary>
    private static bool Bool(object? v) => v is bool b ? b : throw new RuleEvaluationException("not a boolean: " + Describe(v));

    private static double Number(object? v) => v is double d ? d : throw new RuleEvaluationException("not a number: " + Describe(v));

    private static string AsText(object? v) => v is string t ? t : throw new RuleEvaluationException("not a string: " + Describe(v));

    /// <summary>
    /// The invariant culture keeps the decimal point the same whatever the server's regional
    /// settings, so a text built from 1.5 contains "1.5" everywhere.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string t => t,
        _ => Describe(v),
    };

    internal static string Describe(object? v) => v switch
    {
        null => "null",
        bool => "a boolean",
        double => "a number",
        string => "a string",
        RuleSnapshot => "a data snapshot",
        Regex => "a regular expression",
        _ => "a value",
    };

    private static object? StringCall(string text, string name, object?[] a)
    {
        // Name and argument count are matched together, and the first argument of matches must be
        // a regular expression literal. A known method called with the wrong count therefore falls
        // through to the same error as an unknown one.
        switch (name)
        {
            // The pattern may match anywhere in the text unless it is anchored with ^ and $. A
            // match that outlasts the limit set in ReadRegex throws, and Allows takes that as a
            // refusal.
            case "matches" when a.Length == 1 && a[0] is Regex re: return re.IsMatch(text);
            case "beginsWith" when a.Length == 1: return text.StartsWith(AsText(a[0]), StringComparison.Ordinal);
            case "endsWith" when a.Length == 1: return text.EndsWith(AsText(a[0]), StringComparison.Ordinal);
            case "contains" when a.Length == 1: return text.Contains(AsText(a[0]), StringComparison.Ordinal);
            case "toLowerCase" when a.Length == 0: return text.ToLowerInvariant();
            case "toUpperCase" when a.Length == 0: return text.ToUpperInvariant();
            case "replace" when a.Length == 2: return text.Replace(AsText(a[0]), AsText(a[1]), StringComparison.Ordinal);
            case "substring" when a.Length is 1 or 2:
            {
                // Out-of-range positions are pulled into the text and reversed ones swapped, so
                // the slice below cannot fail. For "hello", substring(4, 1) becomes 1..4 and gives
                // "ell", and substring(-2, 99) gives the whole text.
                int start = Clamp(Number(a[0]), text.Length);
                int end = a.Length == 2 ? Clamp(Number(a[1]), text.Length) : text.Length;
                if (end < start) (start, end) = (end, start);
                return text[start..end];
            }
        }
        throw new RuleEvaluationException("no string method " + name + " with " + a.Length + " arguments");
    }

    /// <summary>
    /// The value is limited while still a double, so a huge number such as 1e300 never reaches the
    /// cast to int. NaN is handled first because Math.Clamp would let it through. 2.9 becomes 2.
    /// </summary>
    private static int Clamp(double d, int length) => double.IsNaN(d) ? 0 : (int)Math.Clamp(Math.Truncate(d), 0, length);

    // ---- parsing ----

    private enum Kind { End, Number, String, Regex, Name, Symbol }

    /// <summary>
    /// At is the zero-based offset where the token starts and Text is its source slice, quotes and
    /// slashes included. Value is filled only for numbers, strings and regular expressions, where
    /// it holds the decoded result.
    /// </summary>
    private readonly record struct Token(Kind Kind, string Text, int At, object? Value = null);

    private sealed class Parser
    {
        /// <summary>
        /// The first match wins, so a symbol must stand before any shorter one it begins with. With
        /// "==" ahead of "===", a === b would be read as "==" followed by a stray "=", which is no
        /// symbol.
        /// </summary>
        private static readonly string[] symbols =
            { "===", "!==", "==", "!=", "<=", ">=", "&&", "||", "<", ">", "!", "+", "-", "*", "/", "%", "(", ")", "[", "]", ".", ",", "?", ":" };

        private readonly string text;
        private readonly IReadOnlyDictionary<string, int> variables;
        /// <summary>
        /// The offset just past the current token, so the parser is one token ahead of the tree it
        /// is building.
        /// </summary>
        private int pos;
        private Token current;
        // whether a "/" here starts a regular expression (an operand is expected) rather than a division
        private bool operandExpected = true;

        public Parser(string text, IReadOnlyDictionary<string, int> variables)
        {
            this.text = text;
            this.variables = variables;
            // Reads the first token, so text must already be assigned. The initializer of
            // operandExpected has run by now, which lets a rule begin with a regular expression.
            current = Next();
        }

        private RulesFileException Error(string message, int at) =>
            new(message + " at character " + (at + 1) + " of \"" + (text.Length > 120 ? text[..120] + "..." : text) + "\"");

        public Node ParseAll()
        {
            var node = Expression();
            // Without this check, leftovers after a complete expression would be silently dropped:
            // "true false" would load as true. Instead it is refused at character 6.
            if (current.Kind != Kind.End) throw Error("unexpected \"" + current.Text + "\"", current.At);
            return node;
        }

        private Token Next()
        {
            while (pos < text.Length && char.IsWhiteSpace(text[pos])) pos++;
            int at = pos;
            // The position does not move here, so asking again at the end gives the end token
            // again.
            if (pos >= text.Length) return new Token(Kind.End, "end of the rule", at);
            char c = text[pos];
            Token t;
            if (char.IsDigit(c) || (c == '.' && pos + 1 < text.Length && char.IsDigit(text[pos + 1])))
            {
                while (pos < text.Length && (char.IsDigit(text[pos]) || text[pos] == '.')) pos++;
                // The loop above takes digits and dots greedily, so 1.2.3 arrives whole and is
                // refused here instead of being split. A minus sign is not part of the number;
                // Unary handles it.
                if (!double.TryParse(text[at..pos], NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
                    throw Error("a malformed number", at);
                t = new Token(Kind.Number, text[at..pos], at, d);
            }
            else if (c is '\'' or '"') t = new Token(Kind.String, text[at..ReadString(c)], at, stringValue);
            else if (c == '/' && operandExpected) t = ReadRegex(at);
            else if (char.IsLetter(c) || c is '_' or '$')
            {
                while (pos < text.Length && (char.IsLetterOrDigit(text[pos]) || text[pos] is '_' or '$')) pos++;
                t = new Token(Kind.Name, text[at..pos], at);
            }
            else
            {
                var s = symbols.FirstOrDefault(x => string.CompareOrdinal(text, pos, x, 0, x.Length) == 0)
                    ?? throw Error("unexpected character '" + c + "'", at);
                pos += s.Length;
                t = new Token(Kind.Symbol, s, at);
            }
            // After a name, a literal or a closing bracket a "/" divides, as in now / 1000; after
            // other symbols it opens a pattern, as in matches(/x/).
            operandExpected = t.Kind == Kind.Symbol && t.Text is not (")" or "]");
            return t;
        }

        /// <summary>
        /// Second result of ReadString, which returns the end offset. Next relies on arguments
        /// being evaluated left to right: the slice that calls ReadString comes before the argument
        /// that reads this field.
        /// </summary>
        private string stringValue = "";

        private int ReadString(char quote)
        {
            var sb = new StringBuilder();
            int start = pos++;
            while (true)
            {
                if (pos >= text.Length) throw Error("a string that is not closed", start);
                char c = text[pos++];
                if (c == quote) break;
                if (c == '\\')
                {
                    if (pos >= text.Length) throw Error("a string that is not closed", start);
                    char e = text[pos++];
                    // An escaped character without a meaning of its own stands for itself, which
                    // is how a quote or a backslash gets into a string.
                    sb.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', _ => e });
                }
                else sb.Append(c);
            }
            stringValue = sb.ToString();
            return pos;
        }

        private Token ReadRegex(int at)
        {
            pos++;
            var sb = new StringBuilder();
            // Inside [...] a "/" is an ordinary character and does not end the pattern.
            bool inClass = false;
            while (true)
            {
                if (pos >= text.Length) throw Error("a regular expression that is not closed", at);
                char c = text[pos++];
                if (c == '\\' && pos < text.Length)
                {
                    // The backslash is kept, since Regex decodes the escape itself. Taking both
                    // characters at once stops an escaped slash from ending the pattern and an
                    // escaped bracket from opening a class: /^[a/]+\/$/i yields the pattern
                    // ^[a/]+\/$ and ignores case.
                    sb.Append(c).Append(text[pos++]);
                    continue;
                }
                if (c == '[') inClass = true;
                else if (c == ']') inClass = false;
                else if (c == '/' && !inClass) break;
                sb.Append(c);
            }
            var options = RegexOptions.CultureInvariant;
            while (pos < text.Length && char.IsLetter(text[pos]))
            {
                options |= text[pos] == 'i' ? RegexOptions.IgnoreCase : throw Error("an unknown regular expression flag '" + text[pos] + "'", pos);
                pos++;
            }
            try
            {
                // The expression is built while parsing, so a malformed pattern is refused at
                // load. The limit applies to each match.
                return new Token(Kind.Regex, text[at..pos], at, new Regex(sb.ToString(), options, TimeSpan.FromMilliseconds(100)));
            }
            catch (ArgumentException e)
            {
                throw Error("a malformed regular expression (" + e.Message + ")", at);
            }
        }

        private bool IsSymbol(string s) => current.Kind == Kind.Symbol && current.Text == s;

        private void Expect(string s)
        {
            if (!IsSymbol(s)) throw Error("expected \"" + s + "\" but found \"" + current.Text + "\"", current.At);
            current = Next();
        }

        private Node Expression()
        {
            // The condition binds looser than the other operators. Both branches are full
            // expressions, so a ? b : c ? d : e groups as a ? b : (c ? d : e).
            var test = Binary(0);
            if (!IsSymbol("?")) return test;
            current = Next();
            var then = Expression();
            Expect(":");
            var otherwise = Expression();
            return new Conditional(test, then, otherwise);
        }

        /// <summary>
        /// Ordered from loosest to tightest; the index is the level that Binary works at.
        /// </summary>
        private static readonly string[][] levels =
        {
            new[] { "||" }, new[] { "&&" }, new[] { "==", "===", "!=", "!==" }, new[] { "<", "<=", ">", ">=" },
            new[] { "+", "-" }, new[] { "*", "/", "%" },
        };

        private Node Binary(int level)
        {
            if (level == levels.Length) return Unary();
            // The operands of a level come from the next tighter one, so in 1 + 2 * 3 the product
            // is built first and becomes the right side of the sum. Looping here, rather than
            // recursing at the same level, groups to the left: 10 - 4 - 3 is 3, not 9.
            var left = Binary(level + 1);
            while (current.Kind == Kind.Symbol && Array.IndexOf(levels[level], current.Text) >= 0)
            {
                var op = current.Text;
                current = Next();
                var right = Binary(level + 1);
                left = op switch
                {
                    "&&" => new And(left, right),
                    "||" => new Or(left, right),
                    _ => new Binary(op, left, right),
                };
            }
            return left;
        }

        private Node Unary()
        {
            if (IsSymbol("!"))
            {
                current = Next();
                // Recursing allows !!x, and the operand takes its member accesses with it:
                // !data.exists() negates the call, while !a == b means (!a) == b.
                return new Not(Unary());
            }
            if (IsSymbol("-"))
            {
                current = Next();
                return new Negate(Unary());
            }
            return Postfix(Primary());
        }

        private Node Postfix(Node node)
        {
            while (IsSymbol("."))
            {
                current = Next();
                if (current.Kind != Kind.Name) throw Error("expected a name after \".\"", current.At);
                var name = current.Text;
                current = Next();
                // Each step wraps the node so far, so data.child('a').val() becomes a call on the
                // result of a call. Names are not checked here; an unknown member or method shows
                // up only when the rule is evaluated.
                node = IsSymbol("(") ? new Call(node, name, Arguments("(", ")")) : new Member(node, name);
            }
            return node;
        }

        private Node[] Arguments(string open, string close)
        {
            Expect(open);
            var args = new List<Node>();
            // An empty list is accepted, but a comma must be followed by an expression, so a
            // trailing one is an error.
            if (!IsSymbol(close))
            {
                args.Add(Expression());
                while (IsSymbol(","))
                {
                    current = Next();
                    args.Add(Expression());
                }
            }
            Expect(close);
            return args.ToArray();
        }

        private Node Primary()
        {
            var t = current;
            switch (t.Kind)
            {
                case Kind.Number or Kind.String or Kind.Regex:
                    current = Next();
                    return new Literal(t.Value);
                case Kind.Name:
                    current = Next();
                    switch (t.Text)
                    {
                        case "true": return new Literal(true);
                        case "false": return new Literal(false);
                        case "null": return new Literal(null);
                        case "auth" or "data" or "newData" or "root" or "now": return new Variable(t.Text);
                    }
                    // A $ variable resolves to its level now, so one that is not in scope stops
                    // the rules from loading instead of failing later.
                    if (t.Text.StartsWith('$') && variables.TryGetValue(t.Text, out int level)) return new Wildcard(level);
                    throw Error("unknown variable \"" + t.Text + "\"", t.At);
                case Kind.Symbol when t.Text == "(":
                {
                    current = Next();
                    var inner = Expression();
                    Expect(")");
                    // Parentheses leave no node behind; the grouping survives in the shape of the
                    // tree.
                    return inner;
                }
                case Kind.Symbol when t.Text == "[":
                    return new ArrayLiteral(Arguments("[", "]"));
            }
            // An operand missing at the end lands here too: an empty rule reports an unexpected
            // "end of the rule" at character 1.
            throw Error("unexpected \"" + t.Text + "\"", t.At);
        }
    }
}

/*
 * Evaluates the operands, conditions and statements of a story script over two dictionaries of
 * text values. Evaluate and Execute cut their input at the operators and hand the pieces to
 * GetValue, which settles joins, literals and names itself and passes text with arithmetic signs
 * on to EvaluateNumber. There variable names become integers, the text is rewritten as an XPath
 * number expression, and the framework's XPath engine computes it. Execute alone changes Variables
 * here. The cache of compiled expressions and the builder belong to the instance, so calls on one
 * instance must not overlap.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.XPath;

namespace Quillon.Player;

/// <summary>
/// The story variables and the script's expression language: conditions, statements and operand values.
/// All values are texts; arithmetic is integer arithmetic on their decimal text.
/// </summary>
public partial class Expressions
{
    // Compiled number expressions by their final text; cleared when full, since the text changes with
    // the values substituted into it.
    private const int MaxCachedExpressions = 512;

    /// <summary>
    /// Evaluate is an instance method of a navigator, so one over an empty document is shared; the
    /// arithmetic takes its numbers from the expression text.
    /// </summary>
    private static readonly XPathNavigator EmptyDocument = new XmlDocument().CreateNavigator()!;

    /// <summary>
    /// A null value records a text that failed to compile, so that it is not compiled again while
    /// it stays in the cache.
    /// </summary>
    private readonly Dictionary<string, XPathExpression?> _compiled = new(StringComparer.Ordinal);
    private readonly StringBuilder _builder = new();

    /// <summary>The story's own variables; statements write here.</summary>
    public Dictionary<string, string> Variables { get; } = new(StringComparer.Ordinal);

    /// <summary>The application's layer; read before <see cref="Variables"/>, never written by statements.</summary>
    public Dictionary<string, string> AppVariables { get; } = new(StringComparer.Ordinal);

    [GeneratedRegex("[a-zA-Z_][a-zA-Z0-9_]*", RegexOptions.CultureInvariant)]
    private static partial Regex NamePattern();

    /// <summary>The value of a variable: "1" for true, else the application's value, else the story's, else "".</summary>
    public string GetVariable(string name)
    {
        // Tested before both dictionaries, so a variable of this name cannot replace the constant.
        // There is no such case for false, which is looked up like other names.
        if (name is "true" or "True" or "TRUE")
        {
            return "1";
        }
        if (AppVariables.TryGetValue(name, out string? app) && app != null)
        {
            return app;
        }
        if (Variables.TryGetValue(name, out string? own) && own != null)
        {
            return own;
        }
        return "";
    }

    /// <summary>The value of an operand: a literal, a joined text, an arithmetic result, a number or a variable.</summary>
    public string? GetValue(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text;
        }
        text = text.Trim();

        // Splits at the first ".." that has an even number of quotes before it, meaning one
        // outside a quoted text. In "a..b"..x the first pair follows one quote and is skipped; the
        // second follows two, so the literal is joined to the value of x. The right half is split
        // further by the recursion.
        for (int at = text.IndexOf("..", StringComparison.Ordinal); at >= 0; at = text.IndexOf("..", at + 2, StringComparison.Ordinal))
        {
            string before = text[..at];
            if (CountQuotesOutsideEscapes(before) % 2 == 0)
            {
                return GetValue(before) + GetValue(text[(at + 2)..]);
            }
        }

        // Literals are settled before the operator test below, or a quoted text such as "a-b"
        // would be computed as arithmetic.
        if (text.Length > 0 && text[0] == '"' && text[^1] == '"')
        {
            return text.Length < 2 ? "" : text[1..^1].Replace("\\\"", "\"", StringComparison.Ordinal);
        }
        if (text.AsSpan().IndexOfAny("*+-/%|&()") >= 0)
        {
            return EvaluateNumber(text).ToString(CultureInfo.InvariantCulture);
        }
        // Digits come back as written, so 007 stays 007 and does not equal 7 in a comparison.
        if (text.Length > 0 && IsAllDigits(text))
        {
            return text;
        }
        return GetVariable(text);
    }

    /// <summary>Integer arithmetic over variables; anything that does not evaluate gives 0.</summary>
    public int EvaluateNumber(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }
        // Names are replaced before the XPath words number, div and mod are added, since the
        // pattern would match those too. A value that is not an integer counts as 0. With a = 7,
        // a/2 becomes number(7 div 2), which is 3.5 and ends as 3.
        string replaced = NamePattern().Replace(text, m => ParseInteger(GetVariable(m.Value)).ToString(CultureInfo.InvariantCulture));

        StringBuilder sb = _builder.Clear();
        sb.Append("number(");
        foreach (char c in replaced)
        {
            switch (c)
            {
                case '+':
                case '-':
                case '*':
                    sb.Append(' ').Append(c).Append(' ');
                    break;
                case '/':
                    sb.Append(" div ");
                    break;
                case '%':
                    sb.Append(" mod ");
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
        sb.Append(')');
        string xpath = sb.ToString();

        if (!_compiled.TryGetValue(xpath, out XPathExpression? compiled))
        {
            try
            {
                compiled = XPathExpression.Compile(xpath);
            }
            catch (Exception)
            {
                // Rejected arithmetic counts as 0.
                compiled = null;
            }
            if (_compiled.Count >= MaxCachedExpressions)
            {
                _compiled.Clear();
            }
            _compiled[xpath] = compiled;
        }
        if (compiled == null)
        {
            return 0;
        }

        object result;
        try
        {
            result = EmptyDocument.Evaluate(compiled);
        }
        catch (Exception)
        {
            return 0;
        }
        // The number() wrapper also turns the true or false of a comparison into 1 or 0.
        return result is double d ? ToInt32(d) : 0;
    }

    /// <summary>Whether a condition holds; an empty condition does not.</summary>
    public bool Evaluate(string? condition)
    {
        string? text = condition;
        while (!string.IsNullOrEmpty(text))
        {
            // Text without parentheses, or with a quoted literal, is cut at its operators here.
            // Cutting at || before && makes && bind tighter: a || b && c tests a first, then b &&
            // c. An operator at index 0 has no left side and is not cut at. When nothing follows
            // the operator the loop ends and the result is false.
            if (text.IndexOf('(') < 0 || text.IndexOf('"') >= 0)
            {
                int or = text.IndexOf("||", StringComparison.Ordinal);
                if (or >= 1)
                {
                    if (Evaluate(text[..or]))
                    {
                        return true;
                    }
                    text = text[(or + 2)..];
                    continue;
                }
                int and = text.IndexOf("&&", StringComparison.Ordinal);
                if (and >= 1)
                {
                    if (!Evaluate(text[..and]))
                    {
                        return false;
                    }
                    text = text[(and + 2)..];
                    continue;
                }
                int eq = text.IndexOf("==", StringComparison.Ordinal);
                int ne = text.IndexOf("!=", StringComparison.Ordinal);
                // The comparison that comes first in the text is the one applied; what follows it
                // belongs to the right operand.
                if (ne >= 1 && (eq < 1 || ne < eq))
                {
                    return !IsEqual(GetValue(text[..ne]), GetValue(text[(ne + 2)..]));
                }
                if (eq >= 1)
                {
                    return IsEqual(GetValue(text[..eq]), GetValue(text[(eq + 2)..]));
                }
            }
            // A parenthesised condition, or a bare operand, is computed as a number, with or as a
            // sum and and as a product. For a = 1 and b = 2, (a==1)&&(b==2) becomes (1=1) * (2=2),
            // which is 1 and holds. XPath writes equality with a single sign.
            string arithmetic = text
                .Replace("||", "+", StringComparison.Ordinal)
                .Replace("&&", "*", StringComparison.Ordinal)
                .Replace("==", "=", StringComparison.Ordinal);
            return EvaluateNumber(arithmetic) > 0;
        }
        return false;
    }

    /// <summary>Runs an assignment, an increment or a decrement; true when it stored a value.</summary>
    public bool Execute(string? statement)
    {
        if (string.IsNullOrEmpty(statement))
        {
            return false;
        }
        int assign = statement.IndexOf('=');
        if (assign >= 1)
        {
            string name = statement[..assign].Trim();
            if (name.Length == 0)
            {
                return false;
            }
            // An empty right side stores an empty text, and that still counts as a stored value.
            Variables[name] = GetValue(statement[(assign + 1)..]) ?? "";
            return true;
        }

        string trimmed = statement.Trim();
        int step = trimmed.EndsWith("++", StringComparison.Ordinal) ? 1
            : trimmed.EndsWith("--", StringComparison.Ordinal) ? -1
            : 0;
        if (step == 0)
        {
            return false;
        }
        string target = trimmed[..^2].TrimEnd();
        if (target.Length == 0)
        {
            return false;
        }
        // The old value is read through GetVariable, so the application's layer is asked first,
        // while the result goes to Variables. An unset or non-numeric value counts as 0, and
        // 2147483647 plus 1 wraps to -2147483648.
        int value = unchecked(ParseInteger(GetVariable(target)) + step);
        Variables[target] = value.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    private static bool IsEqual(string? a, string? b)
    {
        a ??= "";
        b ??= "";
        // An unset variable reads as an empty text and has to equal a counter at 0; other values
        // must match character for character.
        return string.Equals(a, b, StringComparison.Ordinal) || (a.Length == 0 && b == "0") || (b.Length == 0 && a == "0");
    }

    private static int CountQuotesOutsideEscapes(string text)
    {
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            // An escaped quote is stepped over whole, because it does not open or close a literal.
            if (text[i] == '\\' && i + 1 < text.Length && text[i + 1] == '"')
            {
                i++;
            }
            else if (text[i] == '"')
            {
                count++;
            }
        }
        return count;
    }

    private static bool IsAllDigits(string text)
    {
        foreach (char c in text)
        {
            if (!char.IsDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A leading sign and surrounding spaces are accepted; a number outside the int range fails to
    /// parse and gives 0.
    /// </summary>
    private static int ParseInteger(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    // Truncation toward zero; NaN gives 0 and both infinities give -2^31, as stored scripts were evaluated.
    private static int ToInt32(double d)
    {
        if (double.IsNaN(d))
        {
            return 0;
        }
        // Division by zero arrives here as an infinity. The negative result means that a condition
        // made of it does not hold, whatever the sign of the dividend.
        if (double.IsInfinity(d))
        {
            return int.MinValue;
        }
        // Limits are applied before the cast, because the language leaves the result of casting an
        // out-of-range double unspecified.
        if (d >= 2147483647.0)
        {
            return int.MaxValue;
        }
        if (d <= -2147483648.0)
        {
            return int.MinValue;
        }
        return (int)d;
    }
}

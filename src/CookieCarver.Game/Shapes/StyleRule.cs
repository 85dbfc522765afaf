/*
 * Turns style sheet text into a flat list of rules and picks out those that apply to an element.
 * Parse strips comments, cuts the text into blocks and turns each selector it can use into one
 * rule, appended to a list the caller owns, so several sheets can share that list. Matching yields
 * rules weakest first, and the caller must apply their declarations in that sequence, each
 * overwriting the last. Declare also serves for a style attribute, which has declarations but no
 * selector.
 */
using System.Xml.Linq;

namespace CookieCarver.Game.Shapes;

/// <summary>
/// One rule of an SVG's style sheet, as drawing programs write them: a selector of an element name, classes
/// and an id (".cls-1", "path.outline", "#leaf", "*"), or a list of them, and its declarations. Selectors
/// with combinators, attributes or pseudo-classes are passed over: they never match.
/// </summary>
internal sealed record StyleRule(string? Element, string[] Classes, string? Id, int Specificity, int Order, List<(string Name, string Value)> Declarations)
{
    /// <summary>Adds the rules of a style sheet; at-rules (media queries, fonts) are skipped whole.</summary>
    public static void Parse(string sheet, List<StyleRule> into)
    {
        // Comments go first, since a brace, comma or semicolon inside one would otherwise be taken
        // for syntax.
        var text = StripComments(sheet);
        var at = 0;
        while (at < text.Length)
        {
            var open = text.IndexOf('{', at);
            if (open < 0)
            {
                break;
            }

            // Finding the partner of this brace, not just the next closing one, lets a media query
            // with rules inside be stepped over in one go. When the sheet ends first, the result
            // is -1: the body becomes empty and the loop ends.
            var close = MatchingBrace(text, open);
            var selectors = text[at..open].Trim();
            var body = text[(open + 1)..Math.Max(open + 1, close)];
            at = close < 0 ? text.Length : close + 1;
            if (selectors.StartsWith('@'))
            {
                continue;
            }

            var declarations = Declare(body);
            foreach (var selector in selectors.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                // The list's length serves as the rule's order, so it keeps rising from one sheet
                // to the next. Rules from one selector list share a single declarations list, so
                // changing it through one changes them all.
                if (Simple(selector, into.Count, declarations) is { } rule)
                {
                    into.Add(rule);
                }
            }
        }
    }

    /// <summary>"fill:none; stroke-width: 2px" as names and values.</summary>
    public static List<(string Name, string Value)> Declare(string declarations)
    {
        var list = new List<(string, string)>();
        foreach (var declaration in declarations.Split(';'))
        {
            var colon = declaration.IndexOf(':', StringComparison.Ordinal);
            // Drops a piece with no colon or one that starts with it, such as the empty piece
            // after a final semicolon. Only the first colon splits, so a value may hold more.
            // Names are lower-cased because callers compare them case-sensitively.
            if (colon > 0)
            {
                list.Add((declaration[..colon].Trim().ToLowerInvariant(), declaration[(colon + 1)..].Trim()));
            }
        }

        return list;
    }

    /// <summary>The rules that select an element, the least specific first, so later ones win.</summary>
    public static IEnumerable<StyleRule> Matching(List<StyleRule> rules, XElement element)
    {
        var name = element.Name.LocalName;
        var id = element.Attribute("id")?.Value;
        var classes = element.Attribute("class")?.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries) ?? [];
        // A null element or id and an empty class list each set no condition, so "*" matches
        // everything. The query runs when enumerated.
        return rules
            .Where(r => (r.Element is null || r.Element == name) && (r.Id is null || r.Id == id) && r.Classes.All(c => classes.Contains(c, StringComparer.Ordinal)))
            .OrderBy(r => r.Specificity)
            .ThenBy(r => r.Order);
    }

    private static StyleRule? Simple(string selector, int order, List<(string, string)> declarations)
    {
        // Rejects this selector alone; others in the same comma list still become rules.
        if (selector.IndexOfAny([' ', '>', '+', '~', '[', ':', '\t', '\n']) >= 0)
        {
            return null;
        }

        string? element = null;
        string? id = null;
        var classes = new List<string>();
        foreach (var part in Parts(selector))
        {
            switch (part[0])
            {
                case '.' when part.Length > 1:
                    classes.Add(part[1..]);
                    break;
                case '#' when part.Length > 1:
                    id = part[1..];
                    break;
                case '.' or '#':
                    return null;
                default:
                    element = part == "*" ? null : part;
                    break;
            }
        }

        // For example, "path.a.b#c" gives 100 + 20 + 1 = 121, and "*" gives 0.
        var specificity = (id is null ? 0 : 100) + (classes.Count * 10) + (element is null ? 0 : 1);
        return new StyleRule(element, classes.ToArray(), id, specificity, order, declarations);
    }

    /// <summary>"path.a#b" as "path", ".a" and "#b": each piece up to the next dot or hash.</summary>
    private static IEnumerable<string> Parts(string selector)
    {
        var start = 0;
        // Starting at 1 keeps a leading dot or hash with its piece, and no piece is empty for a
        // non-empty selector, which Simple relies on when it reads the first character.
        for (var i = 1; i <= selector.Length; i++)
        {
            if (i == selector.Length || selector[i] is '.' or '#')
            {
                yield return selector[start..i];
                start = i;
            }
        }
    }

    private static string StripComments(string text)
    {
        var builder = new System.Text.StringBuilder(text.Length);
        var at = 0;
        while (at < text.Length)
        {
            var open = text.IndexOf("/*", at, StringComparison.Ordinal);
            if (open < 0)
            {
                builder.Append(text, at, text.Length - at);
                break;
            }

            builder.Append(text, at, open - at);
            var close = text.IndexOf("*/", open + 2, StringComparison.Ordinal);
            at = close < 0 ? text.Length : close + 2;
        }

        return builder.ToString();
    }

    /// <summary>
    /// Counts depth from the opening brace itself: in "a{b{}c}" with open at 1, depth goes 1, 2, 1,
    /// 0 and the result is 6.
    /// </summary>
    private static int MatchingBrace(string text, int open)
    {
        var depth = 0;
        for (var i = open; i < text.Length; i++)
        {
            if (text[i] == '{')
            {
                depth++;
            }
            else if (text[i] == '}' && --depth == 0)
            {
                return i;
            }
        }

        return -1;
    }
}

/*
 * Collects localisation terms by reading source and asset files as text, then compares them with
 * the merged language tables. Walk strips the comments from each C# file, finds calls and
 * declarations with regular expressions, and takes the term-shaped literals out of the text that
 * follows; in JSON assets it goes by field name. The bracket and string helpers decide where an
 * argument or a statement ends, so a change to them changes which terms are found. The tests set
 * the result of Walk, or the English table, against Merged for the languages listed in
 * languages.json.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quvarel.Tests.Core;

/// <summary>
/// Walks the code and the asset tables for every term they look up and checks that every language the game ships
/// has a text for it. The tables are read from the checkout (main table and every area subfolder merged over it),
/// the way the game reads them.
/// </summary>
public partial class TermWalkTests
{
    private static readonly string Root = FindRoot();
    /// <summary>
    /// Static fields are set in the order they are written, so this must stay below Root.
    /// </summary>
    private static readonly string Folder = Path.Combine(Root, "assets", "localisation");

    private static string FindRoot()
    {
        // Climbs from the test output folder towards the drive root until a folder holds the
        // solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quvarel.slnx"))) return d.FullName;
        throw new InvalidOperationException("not inside the checkout");
    }

    private static List<string> LanguageCodes()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Folder, "languages.json")));
        return doc.RootElement.GetProperty("languages").EnumerateArray().Select(e => e.GetProperty("code").GetString()!).ToList();
    }

    /// <summary>
    /// The order matters: the main table comes first and the area folders follow in ordinal order,
    /// and Merged lets a later file overwrite an earlier one. A path may name a file that does not
    /// exist; Merged skips it.
    /// </summary>
    private static IEnumerable<string> TableFiles(string code)
    {
        yield return Path.Combine(Folder, code + ".json");
        foreach (var area in Directory.GetDirectories(Folder).Order(StringComparer.Ordinal))
            yield return Path.Combine(area, code + ".json");
    }

    private static Dictionary<string, string> Merged(string code)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in TableFiles(code))
        {
            if (!File.Exists(file)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // An empty text counts as no text. It is reported as missing if no other file has the
            // term, and an empty area entry does not wipe out the text of the main table.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.Length > 0) table[p.Name] = p.Value.GetString()!;
        }
        return table;
    }

    // ---------------------------------------------------------------- the walk

    private const string TermShape = "[A-Z][A-Z0-9]*(?:_[A-Z0-9]+)+";

    // Calls that take a term as their first argument (after an optional language): the localisation service, the
    // game's Terms helper and the screens' short T(...) helpers.
    [GeneratedRegex(@"\b(?:GetTranslation|TryGetTranslation|HasTerm|Terms\.Get|TermText|LocalizedText\.Attach|Localize|SetTerm|T|Tr)\(")]
    private static partial Regex TermCall();

    // Declarations that hold terms: "const string StoreUnavailableTerm = ...", "TitleTerms = [...]", "locId = ...",
    // "string MapTerm(...) => ...".
    [GeneratedRegex(@"\b\w*(?:Term|Terms|locId|LocId|TermId)\b\s*(?:\([^)]*\))?\s*(?:=>|=(?!=))")]
    private static partial Regex TermDeclaration();

    // Numbered terms are built from a prefix: LevelTerm("GAMEPLAY_TIP_VT_", n).
    [GeneratedRegex(@"\bLevelTerm\(\s*""(" + TermShape + @"_)""")]
    private static partial Regex PrefixCall();

    // Areas whose every upper-case literal is a term, wherever the code keeps it.
    [GeneratedRegex(@"""((?:MENU|NOTIF|CHAR|POPUP|RATE|DL|NEWS|GAMEPLAY_TIP|VETTO_TITLE|SHOP_FLASH|SHOP_TITLE|SETTINGS_SYNC|SETTINGS_NO)_[A-Z0-9_]*[A-Z0-9])""")]
    private static partial Regex TermOnlyArea();

    /// <summary>
    /// The quotes must enclose the whole term and at least one underscore is needed:
    /// "MENU_SETTINGS" matches, while "MENU" and a prefix ending in an underscore, such as
    /// "GAMEPLAY_TIP_VT_", do not.
    /// </summary>
    [GeneratedRegex(@"""(" + TermShape + @")""")]
    private static partial Regex TermLiteral();

    /// <summary>Terms named in the code, with a place each was found; prefixes of numbered terms apart.</summary>
    internal static (Dictionary<string, string> Terms, Dictionary<string, string> Prefixes) Walk()
    {
        // TryAdd keeps the first file a term was met in, which is the place the failure messages
        // name.
        var terms = new Dictionary<string, string>(StringComparer.Ordinal);
        var prefixes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories))
        {
            // Build folders hold generated sources, which are not the game's own code.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) ||
                file.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar)) continue;
            var code = WithoutComments(File.ReadAllText(file));
            var where = Path.GetRelativePath(Root, file);
            foreach (Match m in TermCall().Matches(code))
                foreach (var t in Literals(FirstArguments(code, m.Index + m.Length))) terms.TryAdd(t, where);
            foreach (Match m in TermDeclaration().Matches(code))
                foreach (var t in Literals(UntilStatementEnd(code, m.Index + m.Length))) terms.TryAdd(t, where);
            foreach (Match m in TermOnlyArea().Matches(code)) terms.TryAdd(m.Groups[1].Value, where);
            foreach (Match m in PrefixCall().Matches(code)) prefixes.TryAdd(m.Groups[1].Value, where);
        }
        // Asset tables name terms in fields such as "localizedName", "unlockLoc", "titleTerm", "locId".
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Root, "assets"), "*.json", SearchOption.AllDirectories))
        {
            // The localisation tables are what is being checked, so they must not serve as a
            // source of terms.
            if (Path.GetFullPath(file).StartsWith(Folder, StringComparison.Ordinal)) continue;
            JsonDocument doc;
            // Comments and trailing commas are accepted; a file that still does not parse is
            // passed over and does not end the walk.
            try { doc = JsonDocument.Parse(File.ReadAllBytes(file), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
            catch (JsonException) { continue; }
            using (doc) AssetTerms(doc.RootElement, Path.GetRelativePath(Root, file), terms);
        }
        return (terms, prefixes);
    }

    /// <summary>
    /// Goes down through arrays and objects, and any other value ends the recursion. A field with a
    /// term-like name whose value is not a term is still searched, so terms nested below it are
    /// found.
    /// </summary>
    private static void AssetTerms(JsonElement e, string where, Dictionary<string, string> terms)
    {
        if (e.ValueKind == JsonValueKind.Array)
            foreach (var x in e.EnumerateArray()) AssetTerms(x, where, terms);
        if (e.ValueKind != JsonValueKind.Object) return;
        foreach (var p in e.EnumerateObject())
        {
            var name = p.Name;
            // The endings Loc and Term are case-sensitive, which takes "unlockLoc" but not
            // "block"; only the full names locId and term match in any case.
            var isTermField = name == "localizedName" || name.EndsWith("Loc", StringComparison.Ordinal) || name.EndsWith("Term", StringComparison.Ordinal)
                || name.Equals("locId", StringComparison.OrdinalIgnoreCase) || name.Equals("term", StringComparison.OrdinalIgnoreCase);
            // The value must be a term from end to end, so a plain name such as "Bear" in
            // localizedName is not collected.
            if (isTermField && p.Value.ValueKind == JsonValueKind.String && Regex.IsMatch(p.Value.GetString()!, "^" + TermShape + "$"))
                terms.TryAdd(p.Value.GetString()!, where);
            else AssetTerms(p.Value, where, terms);
        }
    }

    private static IEnumerable<string> Literals(string text) => TermLiteral().Matches(text).Select(m => m.Groups[1].Value);

    // The first argument of a call (and a second when the first is not a literal, as in GetTranslation(lang, "X")).
    private static string FirstArguments(string code, int start)
    {
        var first = Argument(code, start, out var next);
        // A negative next means the call closed after its first argument, so there is no second
        // one to add. A ternary stays one argument, and both of its literals are taken.
        return TermLiteral().IsMatch(first) || next < 0 ? first : first + Argument(code, next, out _);
    }

    /// <summary>
    /// Expects start just behind the opening bracket. Commas inside nested brackets belong to the
    /// argument: from F(a, "X_Y"), b) it returns F(a, "X_Y") and sets next behind the outer comma.
    /// When the argument ends in any other way, next stays -1.
    /// </summary>
    private static string Argument(string code, int start, out int next)
    {
        var depth = 0;
        next = -1;
        for (var i = start; i < code.Length; i++)
        {
            var c = code[i];
            // SkipString returns the closing quote and the loop's i++ steps past it, so brackets,
            // commas and semicolons inside strings are not counted.
            if (c == '"') { i = SkipString(code, i); continue; }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (depth == 0) return code[start..i];
                depth--;
            }
            else if (c == ',' && depth == 0)
            {
                next = i + 1;
                return code[start..i];
            }
            else if (c == ';') return code[start..i];
        }
        return code[start..];
    }

    /// <summary>
    /// Returns the right-hand side of a declaration. Commas and semicolons end it only at depth
    /// zero, so an array of terms or a switch in braces is read whole.
    /// </summary>
    private static string UntilStatementEnd(string code, int start)
    {
        var depth = 0;
        for (var i = start; i < code.Length; i++)
        {
            var c = code[i];
            if (c == '"') { i = SkipString(code, i); continue; }
            // A closing bracket that was not opened here belongs to the surrounding code, as in
            // Row(locId = "MENU_X"), and ends the text as well.
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}') { if (--depth < 0) return code[start..i]; }
            else if ((c == ';' || c == ',') && depth == 0) return code[start..i];
        }
        return code[start..];
    }

    // Comments name terms as examples; only code counts.
    private static string WithoutComments(string code)
    {
        var sb = new System.Text.StringBuilder(code.Length);
        for (var i = 0; i < code.Length; i++)
        {
            var c = code[i];
            if (c == '"')
            {
                var end = SkipString(code, i);
                // The string is copied whole, so two slashes inside it do not start a comment.
                // SkipString returns code.Length for a string that never closes, and Math.Min then
                // keeps the copy within the text.
                sb.Append(code, i, Math.Min(end + 1, code.Length) - i);
                i = end;
            }
            else if (c == '\'' && i + 2 < code.Length)
            {
                // Character literals are copied whole too, or '"' would be taken for the start of
                // a string. The search for the closing quote starts two characters on for 'a' and
                // three on for '\'', where the character at two is the escaped quote itself.
                var end = code.IndexOf('\'', i + (code[i + 1] == '\\' ? 3 : 2));
                if (end < 0) end = code.Length - 1;
                sb.Append(code, i, end + 1 - i);
                i = end;
            }
            else if (c == '/' && i + 1 < code.Length && code[i + 1] == '/')
            {
                while (i < code.Length && code[i] != '\n') i++;
                // The loop above stops on the line break and the outer i++ steps over it, so it is
                // put back here to keep the two lines apart.
                sb.Append('\n');
            }
            else if (c == '/' && i + 1 < code.Length && code[i + 1] == '*')
            {
                var end = code.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // Leaves i on the closing slash for the outer i++ to pass. A block comment that
                // never closes drops the rest of the file.
                i = end < 0 ? code.Length : end + 1;
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Takes the index of the opening quote and returns that of the closing one. An ordinary string
    /// also ends at a line break, so a stray quote spoils one line at most and not the rest of the
    /// file; a verbatim string may run over several lines.
    /// </summary>
    private static int SkipString(string code, int quote)
    {
        var verbatim = quote > 0 && code[quote - 1] == '@';
        for (var i = quote + 1; i < code.Length; i++)
        {
            // Steps over the escaped character, so \" does not end the string. In a verbatim
            // string a backslash is an ordinary character.
            if (code[i] == '\\' && !verbatim) { i++; continue; }
            if (code[i] == '"') return i;
            if (code[i] == '\n' && !verbatim) return i;
        }
        return code.Length;
    }

    // ---------------------------------------------------------------- the checks

    [Fact]
    public void Every_term_the_code_uses_has_a_text_in_every_shipped_language()
    {
        var (terms, prefixes) = Walk();
        // If the walk found nothing, nothing could be missing and the test would pass without
        // checking anything; this lower bound prevents that.
        Assert.True(terms.Count > 100, "the walk found only " + terms.Count + " terms: it no longer reads the code");
        var missing = new List<string>();
        foreach (var code in LanguageCodes())
        {
            var table = Merged(code);
            foreach (var (term, where) in terms.OrderBy(t => t.Key, StringComparer.Ordinal))
                if (!table.ContainsKey(term)) missing.Add(code + ": " + term + " (used in " + where + ")");
            // One key that starts with the prefix is enough, because the walk does not know which
            // numbers the code asks for.
            foreach (var (prefix, where) in prefixes)
                if (!table.Keys.Any(k => k.StartsWith(prefix, StringComparison.Ordinal))) missing.Add(code + ": no term " + prefix + "NN (used in " + where + ")");
        }
        Assert.True(missing.Count == 0, "missing texts:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_english_term_has_a_text_in_every_shipped_language()
    {
        // Starts from the English table and not from the walk, so terms the walk does not find are
        // compared as well.
        var english = Merged("en");
        var missing = new List<string>();
        foreach (var code in LanguageCodes().Where(c => c != "en"))
        {
            var table = Merged(code);
            missing.AddRange(english.Keys.Where(k => !table.ContainsKey(k)).Order(StringComparer.Ordinal).Select(k => code + ": " + k));
        }
        Assert.True(missing.Count == 0, "untranslated terms:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Each_area_folder_has_a_table_for_every_shipped_language()
    {
        var codes = LanguageCodes();
        // A folder counts as an area only if it has an English table; others are left out instead
        // of being reported for each language.
        var missing = Directory.GetDirectories(Folder)
            .Where(area => File.Exists(Path.Combine(area, "en.json")))
            .SelectMany(area => codes.Where(c => !File.Exists(Path.Combine(area, c + ".json"))).Select(c => Path.GetFileName(area) + "/" + c + ".json"))
            .ToList();
        Assert.True(missing.Count == 0, "missing area tables: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_walk_finds_terms_however_the_code_names_them()
    {
        var (terms, prefixes) = Walk();
        // A literal in a call, a ternary inside a call, a constant, an array of terms, a notification row's id,
        // an asset table's field and a numbered prefix.
        foreach (var t in new[] { "MENU_SETTINGS", "SOCIAL_RECORD_NONBATTU", "SHOP_STORE_UNAVAILABLE", "SHOP_TITLE_ORB", "NOTIF_LIFE_AD", "CHAR_UNLOCK_BEAR", "POPUP_INFO_SOCIAL" })
            Assert.True(terms.ContainsKey(t), t + " not found by the walk");
        Assert.Contains("GAMEPLAY_TIP_VT_", prefixes.Keys);
        // Configuration keys and achievement ids are not terms.
        foreach (var notTerm in new[] { "STAMINA_NORMAL", "TOLVI_AVAILABLE", "ACHIEVEMENT_JAPAN_09", "QUVAREL_MENU_PANEL" })
            Assert.False(terms.ContainsKey(notTerm), notTerm + " taken for a term");
    }
}

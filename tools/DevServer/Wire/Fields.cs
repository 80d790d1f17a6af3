using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;

namespace Qinghe.DevServer.Wire;

/// <summary>
/// Reads request fields one by one with their rules; the first broken rule is kept in <see cref="Error"/>
/// and later reads return placeholders, so a handler reads everything and then checks once.
/// </summary>
internal sealed class Fields
{
    private readonly Func<string, StringValues> _get;

    private Fields(Func<string, StringValues> get) => _get = get;

    public static Fields Of(IFormCollection form) => new(k => form[k]);

    public static Fields Of(IQueryCollection query) => new(k => query[k]);

    /// <summary>What is wrong with the first bad field, or null when all were good.</summary>
    public string? Error { get; private set; }

    public bool Ok => Error is null;

    /// <summary>Free text: no control characters, at most <paramref name="maxLength"/> characters.</summary>
    public string Text(string name, int maxLength, bool allowEmpty = false)
    {
        var value = Single(name, allowEmpty);
        if (value is null) return "";
        if (CountRunes(value) > maxLength) return Fail(name, $"is longer than {maxLength} characters");
        foreach (var c in value)
        {
            if (char.IsControl(c)) return Fail(name, "contains a control character");
        }
        return value;
    }

    public const string NameRule = "may hold no control, invisible or text-reversing characters";

    /// <summary>A player's name as a leaderboard shows it: free text without control characters, nor
    /// invisible or direction-changing ones (U+200B, U+202E, U+FEFF, ...) that would hide or reverse
    /// what others read. The joiners U+200C and U+200D stay, as scripts and emoji need them.</summary>
    public string Name(string name, int maxLength)
    {
        var value = Single(name, allowEmpty: false);
        if (value is null) return "";
        if (CountRunes(value) > maxLength) return Fail(name, $"is longer than {maxLength} characters");
        foreach (var rune in value.EnumerateRunes())
        {
            if (!IsShownInName(rune)) return Fail(name, NameRule);
        }
        return value;
    }

    private static bool IsShownInName(Rune rune)
    {
        if (rune.Value is 0x200C or 0x200D) return true;
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate => false,
            _ => true,
        };
    }

    /// <summary>A name made of letters, digits, '_', '-' and '.', as game codes and rank names are.</summary>
    public string Code(string name, int maxLength)
    {
        var value = Single(name, allowEmpty: false);
        if (value is null) return "";
        if (value.Length > maxLength) return Fail(name, $"is longer than {maxLength} characters");
        if (!IsCode(value)) return Fail(name, "may hold only letters, digits, underscore, hyphen and dot");
        return value;
    }

    /// <summary>A decimal 32-bit integer within [min, max].</summary>
    public int Int(string name, int min, int max)
    {
        var value = Single(name, allowEmpty: false);
        if (value is null) return 0;
        if (value.Length > 11 || !int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            Fail(name, "is not a whole number");
            return 0;
        }
        if (n < min || n > max)
        {
            Fail(name, $"is out of range {min}..{max}");
            return 0;
        }
        return n;
    }

    /// <summary>A finite decimal number (exponent allowed, as a float's text may have one) within [-limit, limit].</summary>
    public double Number(string name, double limit)
    {
        var value = Single(name, allowEmpty: false);
        if (value is null) return 0;
        if (value.Length > 32 || !double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            || !double.IsFinite(d))
        {
            Fail(name, "is not a finite number");
            return 0;
        }
        if (Math.Abs(d) > limit)
        {
            Fail(name, $"is out of range -{limit:R}..{limit:R}");
            return 0;
        }
        return d;
    }

    public static bool IsCode(string value)
    {
        if (value.Length == 0) return false;
        foreach (var c in value)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        }
        return true;
    }

    private string? Single(string name, bool allowEmpty)
    {
        if (!Ok) return null;
        var values = _get(name);
        if (values.Count == 0)
        {
            Fail(name, "is missing");
            return null;
        }
        if (values.Count > 1)
        {
            Fail(name, "is given more than once");
            return null;
        }
        var value = values[0] ?? "";
        if (value.Length == 0 && !allowEmpty)
        {
            Fail(name, "is empty");
            return null;
        }
        return value;
    }

    private string Fail(string name, string what)
    {
        Error ??= $"field {name} {what}";
        return "";
    }

    private static int CountRunes(string s)
    {
        var n = 0;
        foreach (var _ in s.EnumerateRunes()) n++;
        return n;
    }
}

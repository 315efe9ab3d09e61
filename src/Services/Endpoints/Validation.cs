/*
 * Checks and normalises input values: a checking method returns the value to keep, or throws
 * ApiError.BadRequest with a message naming the rule that failed. Names come back trimmed and
 * links in Uri's normal form, so a caller must go on with the returned value, not its own
 * argument. IsStatisticName differs: it answers true or false and leaves the refusal to its
 * caller. The methods share only constants and hold no state.
 */
using System.Globalization;

namespace Services.Endpoints;

/// <summary>The shapes of what players send: names, passwords, statistics, links.</summary>
public static class Validation
{
    public const int MinNameLength = 3, MaxNameLength = 24;
    public const int MinPasswordLength = 8, MaxPasswordLength = 128;
    public const int MaxDisplayNameLength = 64;
    public const long MaxStatisticValue = 1_000_000_000;
    public const int MaxLinkLength = 2048;

    /// <summary>An account name: 3–24 letters, digits, spaces and _-.' (trimmed); throws with the reason.</summary>
    public static string AccountName(string? name)
    {
        // Null becomes empty and fails the length check. Length counts after trimming, so "  ab  "
        // counts as 2 and is refused.
        var trimmed = (name ?? "").Trim();
        if (trimmed.Length < MinNameLength || trimmed.Length > MaxNameLength)
            throw ApiError.BadRequest($"a name has {MinNameLength} to {MaxNameLength} characters");
        foreach (char c in trimmed)
            if (!char.IsLetterOrDigit(c) && c is not (' ' or '_' or '-' or '.' or '\''))
                throw ApiError.BadRequest("a name has only letters, digits, spaces and _ - . '");
        return trimmed;
    }

    /// <summary>
    /// Nothing is trimmed or altered: spaces at either end count towards the length and come back
    /// unchanged.
    /// </summary>
    public static string Password(string? password)
    {
        if (password == null || password.Length < MinPasswordLength) throw ApiError.BadRequest($"a password has at least {MinPasswordLength} characters");
        if (password.Length > MaxPasswordLength) throw ApiError.BadRequest($"a password has at most {MaxPasswordLength} characters");
        return password;
    }

    /// <summary>A display name: 1–64 visible characters (trimmed), any of them, kept as text.</summary>
    public static string DisplayName(string? name)
    {
        var trimmed = (name ?? "").Trim();
        if (trimmed.Length < 1 || trimmed.Length > MaxDisplayNameLength)
            throw ApiError.BadRequest($"a display name has 1 to {MaxDisplayNameLength} characters");
        // Format characters are invisible ones such as the zero-width joiner, so an emoji sequence
        // built with it is refused too.
        foreach (char c in trimmed)
            if (char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                throw ApiError.BadRequest("a display name has no control characters");
        return trimmed;
    }

    /// <summary>
    /// Null fails the length pattern, so All runs only on a real string.
    /// </summary>
    public static bool IsStatisticName(string? name) =>
        name is { Length: >= 1 and <= 32 } && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    /// <summary>An http or https address, or (when optional) nothing.</summary>
    public static string Link(string? link, string what, bool optional = false)
    {
        if (string.IsNullOrEmpty(link))
        {
            if (optional) return "";
            throw ApiError.BadRequest($"the {what} is missing");
        }
        // The length test comes first, so an overlong string is never parsed.
        if (link.Length > MaxLinkLength || !Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw ApiError.BadRequest($"the {what} is not an http or https address");
        return uri.AbsoluteUri;
    }

    public static string Text(string? text, string what, int max)
    {
        text ??= "";
        if (text.Length > max) throw ApiError.BadRequest($"the {what} has more than {max} characters");
        return text;
    }

    /// <summary>A whole number query parameter within a range, or its default when absent.</summary>
    public static int QueryNumber(HttpRequest request, string name, int min, int max, int fallback)
    {
        var text = request.Query[name].ToString();
        // An absent parameter and an empty one look alike here; the fallback is returned without a
        // range check.
        if (text.Length == 0) return fallback;
        // NumberStyles.None takes digits only, so "-1", "+5" and " 5" are refused, as is a number
        // too big for int.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < min || value > max)
            throw ApiError.BadRequest($"{name} is a whole number from {min} to {max}");
        return value;
    }
}

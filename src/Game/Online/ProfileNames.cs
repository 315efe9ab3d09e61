using System.Text;

namespace Game.Online;

/// <summary>The service's rule for a profile name (3 to 24 letters, digits, spaces and _-.'), and the system's user name made to fit it.</summary>
public static class ProfileNames
{
    public const int MinLength = 3;
    public const int MaxLength = 24;

    public static bool IsAllowed(char c) => char.IsLetterOrDigit(c) || c is ' ' or '_' or '-' or '.' or '\'';

    public static bool IsValid(string name) =>
        name.Length is >= MinLength and <= MaxLength && name.Trim().Length == name.Length && name.All(IsAllowed);

    public static string FromUserName(string? userName)
    {
        var kept = new StringBuilder();
        foreach (char c in userName ?? "")
        {
            if (kept.Length == MaxLength) break;
            if (IsAllowed(c)) kept.Append(c);
        }
        string name = kept.ToString().Trim();
        // A name too short for the service (root's "ab", or none at all) still makes a profile.
        return name.Length >= MinLength ? name : ("Driver " + name).Trim().PadRight(MinLength, '_');
    }
}

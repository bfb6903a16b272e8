namespace Gobble.Art;

/// <summary>Reads kind names as level files write them: any case, with or without '-', '_' or spaces ("ice-cream").</summary>
internal static class KindNames
{
    public static bool TryParse<T>(string? name, out T kind) where T : struct, Enum
    {
        kind = default;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var key = string.Concat(name.Where(c => c is not ('-' or '_' or ' ')));
        // Digits would parse as the enum's numbers.
        if (key.Length == 0 || char.IsDigit(key[0]) || key[0] == '+') return false;
        return Enum.TryParse(key, ignoreCase: true, out kind) && Enum.IsDefined(kind);
    }

    /// <summary>A kind's name as the level files write it: lower case, words joined by '-' ("ice-cream").</summary>
    public static string Of<T>(T kind) where T : struct, Enum
    {
        var name = kind.ToString();
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i])) text.Append('-');
            text.Append(char.ToLowerInvariant(name[i]));
        }
        return text.ToString();
    }
}

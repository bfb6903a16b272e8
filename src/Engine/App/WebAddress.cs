namespace Gobble.Engine;

/// <summary>The one test of what counts as a web address: an absolute http or https URI.</summary>
public static class WebAddress
{
    public static bool TryParse(string? text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out uri) && IsWeb(uri)) return true;
        uri = null;
        return false;
    }

    public static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;
}

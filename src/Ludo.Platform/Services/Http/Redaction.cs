namespace Ludo.Platform.Services.Http;

/// <summary>Keeps keys and tokens out of every text that a service hands out or logs.</summary>
internal static class Redaction
{
    /// <summary>What stands in a text where a secret was.</summary>
    public const string Mark = "…";

    public static string Redact(string text, params ReadOnlySpan<string?> secrets)
    {
        foreach (var secret in secrets)
        {
            if (!string.IsNullOrEmpty(secret))
            {
                text = text.Replace(secret, Mark, StringComparison.Ordinal);
            }
        }

        return text;
    }
}

namespace Ludo.Platform.Services.SocialLogin;

/// <summary>
/// The answer of a Graph API request. <see cref="Error"/> is null when it succeeded; then
/// <see cref="ResultDictionary"/> holds the answer's JSON object as plain values: nested objects are
/// <c>Dictionary&lt;string, object?&gt;</c>, arrays <c>List&lt;object?&gt;</c>, texts strings, whole
/// numbers longs, other numbers doubles, true/false bools. <see cref="RawResult"/> is the answer's text.
/// </summary>
public sealed record GraphResult(string? Error, IReadOnlyDictionary<string, object?> ResultDictionary, string RawResult)
{
    private static readonly IReadOnlyDictionary<string, object?> Empty = new Dictionary<string, object?>();

    public bool Succeeded => Error is null;

    public static GraphResult Failure(string error, string rawResult = "") => new(error, Empty, rawResult);

    /// <summary>
    /// The text found by following <paramref name="path"/> through nested objects, such as
    /// ("picture", "data", "url"); null when a key is missing or the value is not a text.
    /// </summary>
    public string? GetText(params ReadOnlySpan<string> path)
    {
        object? current = ResultDictionary;
        foreach (var key in path)
        {
            if (current is not IReadOnlyDictionary<string, object?> level || !level.TryGetValue(key, out current))
            {
                return null;
            }
        }

        return current as string;
    }
}

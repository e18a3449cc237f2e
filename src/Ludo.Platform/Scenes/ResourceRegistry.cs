using System.Diagnostics.CodeAnalysis;

namespace Ludo.Platform.Scenes;

/// <summary>Templates registered by name, which game code loads by that name. Lives as long as the engine.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public void Register(string name, Template template)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        templates[name] = template ?? throw new ArgumentNullException(nameof(template));
    }

    public bool TryGet(string name, [NotNullWhen(true)] out Template? template) => templates.TryGetValue(name, out template);
}

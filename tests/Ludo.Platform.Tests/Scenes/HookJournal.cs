using Ludo.Platform.Scenes;

namespace Ludo.Platform.Tests.Scenes;

/// <summary>The hooks components ran, in the order they ran, as "create a", "start a", "update a", "destroy a".</summary>
internal sealed class HookJournal
{
    public List<string> Lines { get; } = [];

    /// <summary>Adds a journalling component; created at once outside a batch, so its label is given before it is added.</summary>
    public Hooked Add(SceneObject o, string label) => o.AddComponent(new Hooked(this, label));

    /// <summary>The lines that begin with one of <paramref name="hooks"/> ("start", "update", ...).</summary>
    public List<string> Of(params string[] hooks) =>
        [.. Lines.Where(l => hooks.Any(h => l.StartsWith(h + " ", StringComparison.Ordinal)))];

    /// <summary>What the hooks of <paramref name="frames"/> frames of <paramref name="host"/> wrote.</summary>
    public List<string> Frames(Hosting.HeadlessHost host, int frames = 1)
    {
        Lines.Clear();
        host.Step(frames);
        return [.. Lines];
    }
}

/// <summary>A component that writes its hooks into a journal and may do one more thing in each.</summary>
internal sealed class Hooked(HookJournal journal, string label) : Component
{
    public Action? WhenCreated { get; set; }

    public Action? WhenStarted { get; set; }

    /// <summary>Runs in the next every-frame hook only.</summary>
    public Action? NextUpdate { get; set; }

    /// <summary>Turns the every-frame hook into the base one, which says there is no every-frame work.</summary>
    public bool NoEveryFrameWork { get; init; }

    protected internal override void OnCreate()
    {
        journal.Lines.Add($"create {label}");
        WhenCreated?.Invoke();
    }

    protected internal override void OnStart()
    {
        journal.Lines.Add($"start {label}");
        WhenStarted?.Invoke();
    }

    protected internal override void OnUpdate()
    {
        journal.Lines.Add($"update {label}");
        var next = NextUpdate;
        NextUpdate = null;
        next?.Invoke();
        if (NoEveryFrameWork)
        {
            base.OnUpdate();
        }
    }

    protected internal override void OnDestroy() => journal.Lines.Add($"destroy {label}");
}

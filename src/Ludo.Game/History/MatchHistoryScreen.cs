using System.Globalization;
using Ludo.Platform.Drawing;
using Ludo.Platform.Drawing.UI;

namespace Ludo.Game.History;

/// <summary>
/// The kept matches, newest first, a page of rows at a time: when, the mode, the seats with their
/// colours, the winner (or that the match was left unfinished) and how long it was. A row's Watch
/// opens its replay, Continue takes an unfinished single-device match up again, Export writes it to a
/// file the player names, and Delete removes it once pressed a second time.
/// Things to know: a file that cannot be read is listed as such (with why) and can still be deleted;
/// the folder is read when the screen opens, each file once until it changes.
/// </summary>
public sealed class MatchHistoryScreen : Component
{
    public const string DeleteText = "Delete";
    public const string ConfirmText = "Sure?";

    public SceneObject? screen;
    public Button? back;
    public TextLabel? empty;
    public TextLabel? pageLabel;
    public Button? newer;
    public Button? older;
    public HistoryRow[] rows = [];
    public SceneObject? exportCard;
    public TextField? exportPath;
    public TextLabel? exportNote;
    public Color[] lookColours = [];

    private readonly Dictionary<string, (DateTime Written, long Length, KeptMatch? Match, string Error)> read = [];
    private IReadOnlyList<string> files = [];
    private int first;
    private string? armed;
    private KeptMatch? exporting;

    public bool IsOpen => screen?.ActiveSelf == true;

    /// <summary>The kept files listed, newest first.</summary>
    public IReadOnlyList<string> Files => files;

    protected override void OnCreate()
    {
        screen?.SetActive(false);
        exportCard?.SetActive(false);
    }

    public void Open()
    {
        screen?.SetActive(true);
        first = 0;
        Refresh();
        Engine.Focus.Focus(rows.Length > 0 && rows[0].Object.ActiveSelf ? rows[0].watch : back);
    }

    public void Close()
    {
        armed = null;
        exportCard?.SetActive(false);
        screen?.SetActive(false);
    }

    /// <summary>Closes the export card when it is open (Esc on it), or the screen.</summary>
    public void Back()
    {
        if (exportCard?.ActiveSelf == true)
        {
            exportCard.SetActive(false);
            return;
        }

        Close();
    }

    public void Older()
    {
        if (first + rows.Length < files.Count)
        {
            first += rows.Length;
            Refresh();
        }
    }

    public void Newer()
    {
        if (first > 0)
        {
            first = Math.Max(0, first - rows.Length);
            Refresh();
        }
    }

    /// <summary>Reads the folder again and shows the page.</summary>
    public void Refresh()
    {
        var folder = Engine.Services.Get<KeptMatchFolder>();
        files = folder?.Files() ?? [];
        first = Math.Clamp(first, 0, Math.Max(0, files.Count - 1));
        for (var i = 0; i < rows.Length; i++)
        {
            var at = first + i;
            rows[i].Object.SetActive(at < files.Count);
            if (at < files.Count)
            {
                Show(rows[i], files[at]);
            }
        }

        empty?.Object.SetActive(files.Count == 0);
        if (pageLabel is not null)
        {
            pageLabel.Text = files.Count == 0 ? string.Empty : $"{first + 1}–{Math.Min(files.Count, first + rows.Length)} of {files.Count}";
        }

        if (newer is not null)
        {
            newer.Interactable = first > 0;
        }

        if (older is not null)
        {
            older.Interactable = first + rows.Length < files.Count;
        }
    }

    /// <summary>The kept match of a file, read once until the file changes; null with why when it cannot be shown.</summary>
    public KeptMatch? Match(string file, out string error)
    {
        DateTime written;
        long length;
        try
        {
            var info = new System.IO.FileInfo(file);
            (written, length) = (info.LastWriteTimeUtc, info.Length);
        }
        catch (Exception ex) when (ex is System.IO.IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return null;
        }

        if (!read.TryGetValue(file, out var known) || known.Written != written || known.Length != length)
        {
            var match = KeptMatch.Read(file, out var why);
            known = (written, length, match, why);
            read[file] = known;
        }

        error = known.Error;
        return known.Match;
    }

    internal void Watch(int row) => Open(row, continueMatch: false);

    internal void Continue(int row) => Open(row, continueMatch: true);

    internal void Delete(int row)
    {
        var file = FileOf(row);
        if (file is null)
        {
            return;
        }

        if (armed != file)
        {
            // The first press only asks: the second removes the match.
            armed = file;
            Refresh();
            return;
        }

        armed = null;
        Engine.Services.Get<KeptMatchFolder>()?.Delete(file);
        read.Remove(file);
        Refresh();
        Engine.Focus.Focus(back);
    }

    internal void Export(int row)
    {
        if (FileOf(row) is not { } file || Match(file, out _) is not { } match || exportCard is null || exportPath is null)
        {
            return;
        }

        exporting = match;
        exportCard.SetActive(true);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        exportPath.Text = System.IO.Path.Combine(home, $"ludo-{match.Started.UtcDateTime.ToString("yyyy-MM-dd-HHmm", CultureInfo.InvariantCulture)}{KeptMatchFormat.ClosedExtension}");
        SetNote("The match is written to this file (a name ending .jsonl keeps it uncompressed).");
        exportPath.Edit();
    }

    /// <summary>Writes the match being exported to the file named in the field.</summary>
    public void SaveExport()
    {
        if (exporting is null || exportPath is null)
        {
            return;
        }

        var destination = exportPath.Text.Trim();
        if (destination.StartsWith('~'))
        {
            destination = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) + destination[1..];
        }

        if (destination.Length == 0)
        {
            SetNote("Name a file to write the match to.");
            return;
        }

        var problem = Engine.Services.Get<KeptMatchFolder>()?.Export(exporting, destination);
        if (problem is null)
        {
            SetNote($"Saved to {destination}");
            exporting = null;
        }
        else
        {
            SetNote($"Could not save it: {problem}");
        }
    }

    private void SetNote(string text)
    {
        if (exportNote is not null)
        {
            exportNote.Text = text;
        }
    }

    private void Open(int row, bool continueMatch)
    {
        if (FileOf(row) is not { } file || Match(file, out _) is not { } match || (continueMatch && !match.CanContinue))
        {
            return;
        }

        var folder = Engine.Services.Get<KeptMatchFolder>()!;
        folder.Pending = new KeptRequest(match, continueMatch);
        Log.Info(continueMatch ? $"continuing the kept match {file}" : $"opening the replay of {file}");
        Engine.Scenes.LoadScene(folder.Pending.Scene);
    }

    private string? FileOf(int row) => first + row < files.Count ? files[first + row] : null;

    private void Show(HistoryRow row, string file)
    {
        var match = Match(file, out var error);
        var deleteArmed = armed == file;
        row.Show(match, error, deleteArmed ? ConfirmText : DeleteText, lookColours);
    }
}

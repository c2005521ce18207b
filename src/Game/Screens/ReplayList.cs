using LaserDuel.Engine.Core;
using LaserDuel.Engine.UI;
using LaserDuel.Game.Replays;
using LaserDuel.Game.Scenes;
using LaserDuel.Game.Shell;

namespace LaserDuel.Game.Screens;

/// <summary>
/// The replay library as a list, a page of rows at a time: a row is chosen with a click or the
/// focus, and a click on the chosen row (or WATCH) plays it in the match viewer, which comes back
/// here. FAVOURITE keeps a replay out of the pruning; DELETE asks first. A replay of other match
/// rules, or a file that cannot be read, is listed as such and cannot be watched.
/// </summary>
public sealed class ReplayList : Behaviour
{
    /// <summary>The widgets of one row.</summary>
    public sealed record Row(Button Button, GameObject Chosen, Text Star, Text Date, Text Mode, Text Opponent, Text Result, Text Length, Text Note);

    public ReplayLibrary library;
    public MainMenu changer;
    public FocusNavigator navigator;
    public List<Row> rows = new();
    public Text pageText, emptyText, status;
    public Button watch, favourite, delete, previous, next, back, cancelDelete;
    public Text favouriteLabel;
    public GameObject main, confirm, pages;

    List<ReplayEntry> _entries = new();
    int _page;
    /// <summary>The chosen replay's place in the list, or -1 for none.</summary>
    int _chosen = -1;

    public IReadOnlyList<ReplayEntry> Entries => _entries;
    public ReplayEntry Chosen => _chosen >= 0 && _chosen < _entries.Count ? _entries[_chosen] : null;
    public int Page => _page;
    public int Pages => Math.Max(1, (_entries.Count + rows.Count - 1) / rows.Count);

    protected override void OnStart() => Refresh(library.Watched);

    protected override void OnFrame()
    {
        // the focus choosing a row chooses its replay, so the keys act on what the frame marks
        if (!navigator.Shown || navigator.Focused is not Button focused) return;
        int row = rows.FindIndex(r => r.Button == focused);
        if (row >= 0 && _page * rows.Count + row != _chosen) Choose(_page * rows.Count + row);
    }

    /// <summary>Reads the folder again; the replay at <paramref name="keep"/> stays chosen when it is still there.</summary>
    public void Refresh(string keep)
    {
        _entries = library.List(Log);
        int at = keep == null ? -1 : _entries.FindIndex(e => e.Path == keep);
        _chosen = at >= 0 ? at : Math.Min(Math.Max(_chosen, 0), _entries.Count - 1);
        if (_chosen >= 0) _page = _chosen / rows.Count;
        _page = Math.Min(_page, Pages - 1);
        Show();
    }

    public void Choose(int index)
    {
        if (index < 0 || index >= _entries.Count) return;
        _chosen = index;
        _page = index / rows.Count;
        Show();
    }

    /// <summary>A click on a row: the chosen one is watched, another is chosen.</summary>
    public void RowClicked(int row)
    {
        int index = _page * rows.Count + row;
        if (index == _chosen) Watch();
        else Choose(index);
    }

    public void Watch()
    {
        if (Chosen is not { Watchable: true } entry) return;
        library.Queue(entry.Replay, SceneList.ReplaysIndex);
        library.Watched = entry.Path;
        changer.SceneChange(entry.Replay.Start.Mode == MatchMode.Versus ? SceneList.VersusIndex : SceneList.ArenaIndex);
    }

    public void ToggleFavourite()
    {
        if (Chosen is not { } entry) return;
        var path = library.Files.SetFavourite(entry, !entry.Favourite, Log);
        status.Content = path == null ? "That replay could not be changed." : !entry.Favourite ? "Kept as a favourite: it is never pruned." : "No longer a favourite.";
        Refresh(path ?? entry.Path);
    }

    public void AskDelete()
    {
        if (Chosen == null) return;
        status.Content = "";
        Asking(true);
        navigator.Focus(cancelDelete);
    }

    public void ConfirmDelete()
    {
        Asking(false);
        if (Chosen is not { } entry) return;
        status.Content = ReplayFiles.Delete(entry, Log) ? "Replay deleted." : "That replay could not be deleted.";
        Refresh(null);
        FocusChosen();
    }

    public void CancelDelete()
    {
        Asking(false);
        FocusChosen();
    }

    /// <summary>Puts the focus on the chosen row: back from the question (the one after a deleted one), or as the choice moves.</summary>
    void FocusChosen()
    {
        int row = _chosen - _page * rows.Count;
        if (row >= 0 && row < rows.Count) navigator.Focus(rows[row].Button);
    }

    void Asking(bool asking)
    {
        main.SetActive(!asking);
        back.GameObject.SetActive(!asking);
        confirm.SetActive(asking);
    }

    public void ChangePage(bool forward)
    {
        int page = Math.Clamp(_page + (forward ? 1 : -1), 0, Pages - 1);
        if (page == _page) return;
        _page = page;
        Choose(Math.Min(_page * rows.Count, _entries.Count - 1));
    }

    void Show()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            int index = _page * rows.Count + i;
            var row = rows[i];
            row.Button.GameObject.SetActive(index < _entries.Count);
            if (index >= _entries.Count) continue;
            var entry = _entries[index];
            var text = ReplayRowText.Of(entry);
            row.Star.Content = entry.Favourite ? "\u2605" : "";
            (row.Date.Content, row.Mode.Content, row.Opponent.Content, row.Result.Content, row.Length.Content, row.Note.Content) =
                (text.Date, text.Mode, text.Opponent, text.Result, text.Length, text.Note);
            var ink = entry.Watchable ? Kit.TextColor : Kit.DimText;
            foreach (var t in (Text[])[row.Date, row.Mode, row.Opponent, row.Result, row.Length]) t.Color = ink;
            row.Chosen.SetActive(index == _chosen);
        }
        emptyText.GameObject.SetActive(_entries.Count == 0);
        pages.SetActive(Pages > 1);
        pageText.Content = $"{_page + 1} / {Pages}";
        previous.Interactable = _page > 0;
        next.Interactable = _page < Pages - 1;
        var chosen = Chosen;
        watch.Interactable = chosen is { Watchable: true };
        favourite.Interactable = delete.Interactable = chosen != null;
        favouriteLabel.Content = chosen is { Favourite: true } ? "UNFAVOURITE" : "FAVOURITE";
        // a focus among the rows goes with the chosen replay (else the next frame would choose the row it
        // was on again); one on WATCH or a page button stays where the player put it
        if (navigator.Focused == null || rows.Exists(r => r.Button == navigator.Focused)) FocusChosen();
    }
}

/*
 * Shows a page of season tiles and keeps track of which season is selected. SetSeasons rebuilds
 * the tiles from the caller's list and then reapplies the selection; Select may come before or
 * after it, because the id is stored apart from the tiles. A tap runs the season's own action and
 * changes no selection here, so the caller answers it with Select. Scrolling to the top is a task
 * started only on an active page: SetSeasons does it when the page is active, and OnEnable covers
 * the other case.
 */
using System.Collections;
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.UI;

namespace Quillon.Player.UI;

/// <summary>
/// The seasons to choose from: up to three tiles in a plain column, more in a scroll view, the selected one
/// marked. It counts as open from its showing until it closes, whoever closes it.
/// </summary>
public sealed class SeasonSelectionUI : Component
{
    public const int PlainRowMax = 3;

    /// <summary>One season as the caller gives it.</summary>
    public sealed class Season
    {
        public string? id;
        public string? title;
        public IUiTexture? image;
        public Action? action;
    }

    public sealed class Item(string? id, SeasonItemUI tile)
    {
        public string? id = id;
        public SeasonItemUI tile = tile;
    }

    public Label _title = null!;
    public UiNode _content = null!;
    public ScrollView _scroll = null!;
    public SeasonItemUI _item = null!;
    public UiNode _backBtn = null!;
    public UiNode _closeBtn = null!;

    private UiNode? _templateRoot;
    private readonly List<Item> _items = new();
    private string? _selectedId;
    private bool _shown;
    private bool _closable;
    private bool _started;

    public IReadOnlyList<Item> Items => _items;

    public string? SelectedId => _selectedId;

    public bool Shown => _shown;

    public bool Closable => _closable;

    public static SeasonSelectionUI Build(SceneObject parent, Action onBack, Action onClose)
    {
        var page = MenuPage.Build(parent, "SeasonSelection", "SEASON_SELECT_TITLE");
        var view = page.Node.AddComponent<SeasonSelectionUI>();
        view._title = page.Title;
        view._content = page.Content;
        view._scroll = Ui.ScrollView(page.Node, "Scroll");
        view._scroll.Node.Rect.Stretch(50, 40, 50, 190);
        view._scroll.Content.GetComponent<VerticalLayoutGroup>()!.Spacing = 30;
        view._item = SeasonItemUI.Build(page.Node, "Item");
        view._backBtn = MenuPage.CornerButton(page.Node, "BtnBack", "<", onBack, false).Node;
        view._closeBtn = MenuPage.CornerButton(page.Node, "BtnClose", "×", onClose, true).Node;
        return view;
    }

    protected override void Start()
    {
        if (_started)
            return;
        _started = true;
        I18N.Register(_title);
        PrepareTemplate();
    }

    protected override void OnEnable()
    {
        // Between AddComponent and its assignment in Build, _scroll is still null, hence the
        // pattern test.
        if (_scroll is { } scroll && scroll.Node.ActiveSelf)
            StartTask(ScrollToTop());
    }

    /// <summary>
    /// Moves the prototype tile out of the page to an inactive node beside it, so it stays unseen
    /// although it is active itself. Start and SetSeasons both call this, in either order, and the
    /// null test lets only the first call act.
    /// </summary>
    private void PrepareTemplate()
    {
        if (_templateRoot != null)
            return;
        _templateRoot = new UiNode("prototype root", SceneObject.Parent);
        _templateRoot.SetActive(false);
        _item.SceneObject.SetParent(_templateRoot);
        _item.SceneObject.SetActive(true);
    }

    public void SetSeasons(IReadOnlyList<Season>? seasons)
    {
        _items.Clear();
        PrepareTemplate();
        // ToList takes a snapshot, since destroying children may change the collection being
        // walked.
        foreach (var child in _content.Children.ToList())
            SceneObject.Destroy(child);
        foreach (var child in _scroll.Content.Children.ToList())
            SceneObject.Destroy(child);
        // Null leaves the page without tiles but keeps the stored selection for a later list.
        if (seasons is null)
            return;
        // Three seasons stay in the column; a fourth moves all of them to the scroll view.
        var scrolled = seasons.Count > PlainRowMax;
        var parent = scrolled ? _scroll.Content : _content;
        _scroll.Node.SetActive(scrolled);
        if (scrolled && SceneObject.ActiveInHierarchy)
            StartTask(ScrollToTop());
        for (var i = 0; i < seasons.Count; i++)
        {
            var season = seasons[i];
            var tile = SeasonItemUI.Build(parent, "Season" + i);
            tile.SetTitle(season.title);
            tile.SetImage(season.image);
            tile.ClickAction = season.action;
            _items.Add(new Item(season.id, tile));
        }
        // The new tiles start unmarked, so the stored id is applied to them again.
        Select(_selectedId);
    }

    private IEnumerator ScrollToTop()
    {
        // Waits out the frame in which the tiles were added before setting the position; 1 is the
        // top end.
        yield return new WaitEndOfFrame();
        _scroll.NormalizedPosition = 1;
    }

    /// <summary>
    /// Ids are compared as they are: duplicates are all marked, and null marks the seasons without
    /// an id.
    /// </summary>
    public void Select(string? id)
    {
        _selectedId = id;
        foreach (var item in _items)
            item.tile.SetSelected(item.id == id);
    }

    public void SetVisible(bool visible)
    {
        _shown = visible;
        SceneObject.SetActive(visible);
    }

    public void SetClosable(bool closable)
    {
        _closable = closable;
        _closeBtn.SetActive(closable);
    }

    public void ShowBackButton(bool show) => _backBtn.SetActive(show);
}

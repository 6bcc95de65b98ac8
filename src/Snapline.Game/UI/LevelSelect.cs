using System.Collections;
using System.Globalization;
using System.Numerics;
using Snapline.Engine.Input;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Engine.Tweens;
using Snapline.Engine.UI;
using Snapline.Game.Flow;
using Snapline.Game.Input;
using Snapline.Game.Progress;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.UI;

/// <summary>
/// The level select, opened by the HUD's grid key or the window's pause menu (a <see cref="KeyMeanings.OpenLevelSelect"/>
/// press the host feeds): every level reached so far in a grid that scrolls by rows, each with its best
/// stars, the level being played marked. A tile plays its level; the progress kept never goes back.
/// The wheel, a drag, the arrows or the D-pad scroll it; Esc, the pad's B or BACK close it.
/// </summary>
public sealed class LevelSelect : Behaviour
{
    /// <summary>Tiles in a row.</summary>
    public const int Columns = 4;

    /// <summary>Rows on screen at once.</summary>
    public const int VisibleRows = 5;

    /// <summary>From one row's centre to the next, in overlay units.</summary>
    public const float RowPitch = 210f;

    // A press that travels further than this is a drag, not a tap on the tile under it.
    private const float DragSlop = 24f;
    private const float KeySlideTime = 1f;

    internal SceneObject? _panel;
    internal Transform? _card;
    internal SceneObject? _openButton;
    internal Button? _backButton;
    internal UIRect? _grid;
    internal TextLabel? _rangeText;
    internal LevelTile[] _tiles = [];

    private readonly CardEntrance _entrance = new();
    private int _reached = 1;
    private int _firstRow;
    private int _selected = 1;
    private int _beforeBack = 1;
    private bool _dragging;
    private bool _dragged;
    private float _dragStartY;
    private int _dragStartRow;
    private int _shownFirst = -1;
    private int _shownLast = -1;
    private LevelRecords? _records;

    public static LevelSelect? Instance
    {
        get => SingletonSlots.Current<LevelSelect>();
        private set => SingletonSlots.Store(value);
    }

    /// <summary>Whether the select is on screen.</summary>
    public bool IsOpen => _panel is { Active: true };

    /// <summary>Whether the select is open and its card at rest, so its tiles can be highlighted.</summary>
    public bool IsSettled => IsOpen && _entrance.IsHome;

    /// <summary>The highest level listed: the progress kept, at least 1.</summary>
    public int Reached => _reached;

    /// <summary>The grid row shown at the top, from 0.</summary>
    public int FirstRow => _firstRow;

    /// <summary>The level the keys have picked, or 0 for BACK.</summary>
    public int Selected => _selected;

    /// <summary>The tile showing the picked level, or BACK; what the key highlight sits on.</summary>
    public SceneObject? SelectedObject
    {
        get
        {
            if (_selected == 0)
            {
                return _backButton?.SceneObject;
            }

            foreach (var tile in _tiles)
            {
                if (tile.Level == _selected)
                {
                    return tile.Button.SceneObject;
                }
            }

            return null;
        }
    }

    /// <summary>The grid's slots, top-left first, row by row.</summary>
    internal IReadOnlyList<LevelTile> Tiles => _tiles;

    private static int Rows(int levels) => (levels + Columns - 1) / Columns;

    private int LastFirstRow => Math.Max(0, Rows(_reached) - VisibleRows);

    private bool Calm => PlayerSettings.IsOn(Prefs, PlayerSettings.ReducedMotion);

    /// <summary>Shows the select, scrolled to the level being played: it flies in from above, or fades in place with reduced motion.</summary>
    public void Open()
    {
        if (IsOpen)
        {
            return;
        }

        // One panel at a time: the pause menu can ask for this one over the settings.
        if (SettingsPanel.Instance is { IsLive: true, IsOpen: true } settings)
        {
            settings.Close();
        }

        _reached = Math.Max(1, LevelProgress.Reached(Prefs));
        _records = new LevelRecords(Prefs);
        _selected = Math.Clamp(GameManager.Instance?.Level ?? _reached, 1, _reached);
        _firstRow = 0;
        _dragging = false;
        _shownFirst = -1;
        ScrollTo(_selected);
        _panel.Required().Active = true;
        _entrance.Enter(this, _panel!, Calm);
    }

    /// <summary>Hides the select; the level behind goes on as it was.</summary>
    public void Close()
    {
        _dragging = false;
        _entrance.Stop();
        _panel.Required().Active = false;
    }

    public void BackClick() => Close();

    /// <summary>Plays <paramref name="level"/> from the next level scene on; the progress kept stays as it is.</summary>
    public void Choose(int level)
    {
        if (level < 1 || level > _reached || !PlayChosen(Prefs, level))
        {
            return;
        }

        Platform.Scenes.Load(Platform.Scenes.Active.Name);
    }

    /// <summary>Moves the grid by <paramref name="rows"/> rows, down for positive, within the levels reached.</summary>
    public void Scroll(int rows) => SetFirstRow(_firstRow + rows);

    /// <summary>
    /// One key step: <paramref name="tab"/> walks the levels and BACK in order, round again; the arrows move
    /// a tile across or a row down or up, down from the last row reaches BACK. The grid follows the pick.
    /// </summary>
    public void Step(int tab, Vector2 direction)
    {
        var count = _reached;
        if (tab != 0)
        {
            // BACK comes after the last level.
            var index = _selected == 0 ? count : _selected - 1;
            index = (((index + tab) % (count + 1)) + count + 1) % (count + 1);
            Pick(index == count ? 0 : index + 1);
        }
        else if (_selected == 0)
        {
            if (direction.Y > 0)
            {
                Pick(Math.Clamp(_beforeBack, 1, count));
            }
        }
        else if (direction.X != 0)
        {
            Pick(Math.Clamp(_selected + Math.Sign(direction.X), 1, count));
        }
        else if (direction.Y < 0)
        {
            var lastRow = Rows(count) - 1;
            Pick(_selected + Columns <= count ? _selected + Columns : RowOf(_selected) < lastRow ? count : 0);
        }
        else if (direction.Y > 0 && _selected > Columns)
        {
            Pick(_selected - Columns);
        }
    }

    /// <summary>
    /// Plays <paramref name="level"/> for this session without lowering the progress kept; a store without
    /// session values plays only what it would keep anyway.
    /// </summary>
    internal static bool PlayChosen(IPreferenceStore prefs, int level)
    {
        if (prefs is SessionPreferenceStore session)
        {
            LevelProgress.Play(session, level);
            return true;
        }

        return level == LevelProgress.Reached(prefs);
    }

    internal void TileClick(int slot)
    {
        if (!_dragged && slot >= 0 && slot < _tiles.Length)
        {
            Choose(_tiles[slot].Level);
        }
    }

    /// <summary>A press on the grid or a tile: it may become a drag.</summary>
    internal void GridDown()
    {
        _dragging = true;
        _dragged = false;
        _dragStartY = PointerCanvasY();
        _dragStartRow = _firstRow;
    }

    protected override void OnCreate()
    {
        Instance = this;
        _entrance.Keep(_card.Required());
    }

    // The key comes in from the right under the gear.
    protected override void OnStart()
    {
        var key = _openButton.Required().Transform;
        key.LocalPosition += new Vector3(GameUI.SlideDistance, 0, 0);
        GameUI.Slide(this, key, new Vector3(-GameUI.SlideDistance, 0, 0), KeySlideTime);
    }

    protected override void OnUpdate()
    {
        var keys = Platform.Keys;
        if (keys.Asked(KeyMeanings.OpenLevelSelect))
        {
            Open();
            return;
        }

        if (!IsOpen)
        {
            return;
        }

        if (keys.WentDown(KeyMeanings.Pause) || keys.WentDown(PadButtons.B))
        {
            Close();
            return;
        }

        if (keys.WentDown(Keys.WheelDown))
        {
            Scroll(1);
        }

        if (keys.WentDown(Keys.WheelUp))
        {
            Scroll(-1);
        }

        if (_dragging)
        {
            FollowDrag();
        }
    }

    // Finger up the screen shows later rows, as a touch list does.
    private void FollowDrag()
    {
        if (!Pointer.IsHeld)
        {
            _dragging = false;
            return;
        }

        var travelled = PointerCanvasY() - _dragStartY;
        _dragged |= MathF.Abs(travelled) > DragSlop;
        if (_dragged)
        {
            SetFirstRow(_dragStartRow + (int)MathF.Round(travelled / RowPitch));
        }
    }

    private float PointerCanvasY()
    {
        var pointer = Pointer;
        var scale = Canvas.Scale(pointer.ScreenWidth, pointer.ScreenHeight);
        return pointer.Position.Y / Math.Max(scale, 1e-6f);
    }

    private static int RowOf(int level) => (level - 1) / Columns;

    private void Pick(int level)
    {
        if (level == 0 && _selected != 0)
        {
            _beforeBack = _selected;
        }

        _selected = level;
        if (level > 0)
        {
            ScrollTo(level);
        }
    }

    private void ScrollTo(int level)
    {
        var row = RowOf(level);
        var first = row < _firstRow ? row : row >= _firstRow + VisibleRows ? row - VisibleRows + 1 : _firstRow;
        SetFirstRow(first);
    }

    private void SetFirstRow(int row)
    {
        _firstRow = Math.Clamp(row, 0, LastFirstRow);
        ShowTiles();
    }

    private void ShowTiles()
    {
        var current = GameManager.Instance?.Level ?? 0;
        var records = _records ??= new LevelRecords(Prefs);
        var first = (_firstRow * Columns) + 1;
        for (var i = 0; i < _tiles.Length; i++)
        {
            var level = first + i;
            _tiles[i].Show(level <= _reached ? level : 0, level <= _reached ? records.BestStars(level) : 0, level == current);
        }

        var last = Math.Min(_reached, first + _tiles.Length - 1);
        if (first != _shownFirst || last != _shownLast)
        {
            (_shownFirst, _shownLast) = (first, last);
            _rangeText.Required().Text = LevelRange(first, last, _reached);
        }
    }

    /// <summary>What the line under the grid says: which levels are on screen when they do not all fit.</summary>
    internal static string LevelRange(int first, int last, int reached)
        => first == 1 && last == reached
            ? (reached == 1 ? "1 level reached" : string.Create(CultureInfo.InvariantCulture, $"{reached} levels reached"))
            : string.Create(CultureInfo.InvariantCulture, $"Levels {first}–{last} of {reached}");
}

using System.Globalization;
using Snapline.Engine;
using Snapline.Engine.Scenes;
using Snapline.Engine.Storage;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Levels.Format;
using Snapline.Game.Levels.Generation;
using Snapline.Game.Progress;

namespace Snapline.Game.Levels;

/// <summary>
/// The level models in play: the shipped ones, with the player's files laid over them. A player file
/// that fails to load leaves the level it would have replaced (or nothing, for a new number) and is
/// listed in <see cref="Errors"/> until it loads. <see cref="Refresh"/> reads the player files again
/// when they change, so a level can be edited while the game runs.
/// </summary>
public sealed class LevelShelf
{
    private readonly TemplateLibrary _templates;
    private readonly Template _stickman;
    private readonly Dictionary<string, LevelFile> _shipped = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (DateTime Written, long Length)> _seen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LevelFileError> _errors = new(StringComparer.Ordinal);
    private readonly HashSet<string> _fromPlayer = new(StringComparer.Ordinal);
    private List<LevelFileError> _errorList = [];

    private LevelShelf(LevelFolders folders, TemplateLibrary templates, Template stickman)
    {
        Folders = folders;
        _templates = templates;
        _stickman = stickman;
    }

    /// <summary>Where the files come from.</summary>
    public LevelFolders Folders { get; }

    /// <summary>How many levels ship with the game.</summary>
    public int ShippedCount => _shipped.Count;

    /// <summary>How many levels are playable in a row from level 1.</summary>
    public int Count => LevelCatalog.CountIn(_templates);

    /// <summary>The player files that fail to load now, in file-name order.</summary>
    public IReadOnlyList<LevelFileError> Errors => _errorList;

    /// <summary>The level numbers whose model comes from a player file.</summary>
    public IReadOnlyCollection<string> FromPlayer => _fromPlayer;

    /// <summary>Registers the shipped levels (an error there is fatal) and lays the player's files over them.</summary>
    public static LevelShelf Install(TemplateLibrary templates, LevelFolders folders, Template stickman, Action<string>? warn = null)
    {
        var shelf = new LevelShelf(folders, templates, stickman);
        foreach (var level in LevelLoader.LoadFolder(folders.Shipped, warn))
        {
            shelf._shipped[level.Name] = level;
            templates.Register(new LevelTemplate(level, stickman));
        }

        templates.AddSource(shelf._shipped.Count > 0 ? $"level files in {folders.Shipped}" : $"level files in {folders.Shipped} (none found)");
        foreach (var folder in folders.Player)
        {
            templates.AddSource($"player level files in {folder}");
        }

        shelf.Refresh();
        return shelf;
    }

    /// <summary>When a player level folder is in use, the stored "LevelsCount" follows the levels found.</summary>
    public void UpdateStoredCount(IPreferenceStore prefs)
    {
        if (Folders.HasPlayerFolder && Count > 0 && prefs.Get(PrefKeys.LevelsCount) != Count)
        {
            prefs.Set(PrefKeys.LevelsCount, Count);
        }
    }

    /// <summary>
    /// Makes sure level <paramref name="level"/> has a model before it loads: a level past the ones from
    /// files gets the generated one of its number, unless a player file stands there.
    /// </summary>
    public void Prepare(int level)
    {
        var name = level.ToString(CultureInfo.InvariantCulture);
        if (level <= LevelGenerator.LastAuthored || _templates.Contains(name))
        {
            return;
        }

        _templates.Register(new LevelTemplate(GeneratedLevels.For(level, _stickman).File, _stickman));
    }

    /// <summary>Reads the player files that are new, changed or gone since the last look; returns the level names reloaded.</summary>
    public IReadOnlyList<string> Refresh()
    {
        var changed = new List<string>();
        var files = Folders.PlayerFiles();
        foreach (var path in files.Values)
        {
            var stamp = Stamp(path);
            if (_seen.TryGetValue(path, out var seen) && seen == stamp)
            {
                continue;
            }

            _seen[path] = stamp;
            if (Load(path) is { } name)
            {
                changed.Add(name);
            }
        }

        foreach (var gone in _seen.Keys.Where(p => !files.Values.Contains(p, StringComparer.Ordinal)).ToList())
        {
            _seen.Remove(gone);
            _errors.Remove(gone);
            if (Restore(Path.GetFileNameWithoutExtension(gone)) is { } name)
            {
                changed.Add(name);
            }
        }

        _errorList = [.. _errors.Values.OrderBy(e => e.Path, StringComparer.Ordinal)];
        return changed;
    }

    /// <summary>
    /// <see cref="Refresh"/>, then loads the level scene again when the level on screen was among those
    /// reloaded; answers whether it did. The stored count follows new files.
    /// </summary>
    public bool ReloadIfOnScreen(Platform platform)
    {
        var changed = Refresh();
        UpdateStoredCount(platform.Prefs);
        var onScreen = GameManager.Instance is { IsLive: true, LevelPicture: { } picture } ? picture.Name : null;
        if (onScreen is null || !changed.Contains(onScreen, StringComparer.Ordinal))
        {
            return false;
        }

        platform.Log.Write($"Level file {onScreen}.json changed: level {onScreen} reloaded");
        platform.Scenes.Load(GameScene.Name);
        return true;
    }

    private static (DateTime, long) Stamp(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return (info.LastWriteTimeUtc, info.Length);
        }
        catch (IOException)
        {
            return default;
        }
    }

    private string? Load(string path)
    {
        try
        {
            var level = LevelLoader.Load(path);
            _errors.Remove(path);
            _templates.Register(new LevelTemplate(level, _stickman));
            _fromPlayer.Add(level.Name);
            return level.Name;
        }
        catch (LevelFormatException e)
        {
            _errors[path] = new LevelFileError(path, e);
            return null;
        }
    }

    // A player file removed: its shipped level comes back. A level the player added stays until the game restarts.
    private string? Restore(string name)
    {
        if (!_fromPlayer.Contains(name) || !_shipped.TryGetValue(name, out var shipped))
        {
            return null;
        }

        _fromPlayer.Remove(name);
        _templates.Register(new LevelTemplate(shipped, _stickman));
        return name;
    }
}

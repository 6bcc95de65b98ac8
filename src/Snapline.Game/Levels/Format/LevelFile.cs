namespace Snapline.Game.Levels.Format;

/// <summary>One level model read from its file and checked: the root's children and the win celebration.</summary>
internal sealed class LevelFile(string name, string fileName, string title, LevelNode root, LevelWinEffects celebration)
{
    /// <summary>The template name, the level number in decimal ("7").</summary>
    public string Name { get; } = name;

    /// <summary>The file it came from, for messages.</summary>
    public string FileName { get; } = fileName;

    /// <summary>A short title for the checker's listing.</summary>
    public string Title { get; } = title;

    /// <summary>The level's root; its children are the file's objects.</summary>
    public LevelNode Root { get; } = root;

    /// <summary>What the root's animation does at a won verdict.</summary>
    public LevelWinEffects WinEffects { get; } = celebration;

    public int MoveablePieces => Root.DepthFirst().Count(n => n.Moveable is not null);

    public int RotateablePieces => Root.DepthFirst().Count(n => n.Rotateable is not null);

    public IReadOnlyList<LevelSpawn> Lifts => [.. Root.DepthFirst().Where(n => n.Spawn is not null).Select(n => n.Spawn!)];

    public int Stickmen => Lifts.Sum(l => l.Count);

    public int DeathWalls => Root.DepthFirst().Count(n => n.DeathWall);
}

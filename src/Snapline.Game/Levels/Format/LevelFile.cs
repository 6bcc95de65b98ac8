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

    /// <summary>The par the file gives, in seconds, or null for one derived from the pieces.</summary>
    public float? GivenPar { get; init; }

    /// <summary>Seconds from the level's start until the lifts start by themselves, or null for no countdown.</summary>
    public float? Countdown { get; init; }

    /// <summary>The close time, in seconds, at or under which the level earns three stars.</summary>
    public float Par => GivenPar ?? LevelPar.Derive(MoveablePieces, RotateablePieces);

    /// <summary>Seconds the pieces need, held one after another from their farthest, to snap home: a countdown must leave at least this.</summary>
    public float GlideSeconds
        => Root.DepthFirst().Sum(n => n.Moveable is { } m ? LevelPar.SlideHome(m.AutoClosestDistance) : n.Rotateable is { } r ? LevelPar.TurnHome(r.AutoCloseAngle) : 0f);

    public int MoveablePieces => Root.DepthFirst().Count(n => n.Moveable is not null);

    public int RotateablePieces => Root.DepthFirst().Count(n => n.Rotateable is not null);

    public IReadOnlyList<LevelSpawn> Lifts => [.. Root.DepthFirst().Where(n => n.Spawn is not null).Select(n => n.Spawn!)];

    public int Stickmen => Lifts.Sum(l => l.Count);

    public int DeathWalls => Root.DepthFirst().Count(n => n.DeathWall);
}

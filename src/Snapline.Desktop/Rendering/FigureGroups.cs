namespace Snapline.Desktop.Rendering;

/// <summary>
/// Which of a frame's figure batches are drawn together: the opaque ones share a draw, up to
/// <see cref="MaxSurfaces"/> looks at a time, each bone naming its look; a see-through one keeps a draw of its own,
/// so the crowd behind it is there before it blends. A software rasteriser pays for every draw and every
/// buffer it fills, not only for the bones in it.
/// </summary>
public sealed class FigureGroups
{
    /// <summary>Looks one draw can tell apart; the impostor shader holds them in uniform arrays this long.</summary>
    public const int MaxSurfaces = 16;

    private readonly List<DrawBatch<BoneCapsule>> _ordered = [];
    private readonly List<FigureGroup> _groups = [];

    /// <summary>The batches in drawing order: each group is a run of them.</summary>
    public IReadOnlyList<DrawBatch<BoneCapsule>> Batches => _ordered;

    /// <summary>The groups, opaque ones first.</summary>
    public IReadOnlyList<FigureGroup> Groups => _groups;

    /// <summary>Groups this frame's <paramref name="figures"/>; with <paramref name="share"/> false every batch keeps a draw of its own.</summary>
    public void Build(IReadOnlyList<DrawBatch<BoneCapsule>> figures, bool share = true)
    {
        var most = share ? MaxSurfaces : 1;
        _ordered.Clear();
        _groups.Clear();
        for (var i = 0; i < figures.Count; i++)
        {
            if (!figures[i].Key.IsTransparent)
            {
                if (_groups.Count == 0 || _groups[^1].Count == most)
                {
                    _groups.Add(new FigureGroup(_ordered.Count, 0, Transparent: false));
                }

                _groups[^1] = _groups[^1] with { Count = _groups[^1].Count + 1 };
                _ordered.Add(figures[i]);
            }
        }

        for (var i = 0; i < figures.Count; i++)
        {
            if (figures[i].Key.IsTransparent)
            {
                _groups.Add(new FigureGroup(_ordered.Count, 1, Transparent: true));
                _ordered.Add(figures[i]);
            }
        }
    }
}

/// <summary>A run of <see cref="FigureGroups.Batches"/> drawn in one go.</summary>
public readonly record struct FigureGroup(int First, int Count, bool Transparent);

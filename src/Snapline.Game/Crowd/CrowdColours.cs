using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Art;
using Snapline.Game.Content.Stickman;
using Snapline.Game.Flow;
using Snapline.Game.Progress;
using Snapline.Game.UI;

namespace Snapline.Game.Crowd;

/// <summary>Dresses the stickmen in their lift's colour, or with colour-blind crowds on in the crowd palette with a shape mark.</summary>
public static class CrowdColours
{
    /// <summary>How high over a stickman's centre its mark floats: just above its head.</summary>
    public const float MarkHeight = 0.95f;

    /// <summary>The mark's width in world units.</summary>
    public const float MarkSize = 0.3f;

    /// <summary>Makes a stickman just released by <paramref name="lift"/> one of its group and dresses it.</summary>
    public static void Join(SceneObject stickman, SpawnPoint lift)
    {
        var member = stickman.Find<CrowdMember>() ?? stickman.Attach<CrowdMember>();
        member.Group = GroupOf(lift);
        member.LiftMaterial = lift._colorMaterial;
        Dress(member, PlayerSettings.IsOn(lift.Platform.Prefs, PlayerSettings.ColourBlindCrowds));
    }

    /// <summary>Dresses every stickman of the scene afresh, after the switch changed.</summary>
    public static void Refresh(Scene scene)
    {
        var on = PlayerSettings.IsOn(scene.Platform.Prefs, PlayerSettings.ColourBlindCrowds);
        foreach (var stickman in scene.FindAllWithTag(StickmanTemplate.Tag))
        {
            if (stickman.Find<CrowdMember>() is { } member)
            {
                Dress(member, on);
            }
        }
    }

    // Lifts sharing a colour are one group; groups are counted in the order the level lists its lifts.
    // Counted afresh at each release without a list: a release allocates nothing.
    private static int GroupOf(SpawnPoint lift)
    {
        var own = lift._colorMaterial?.Name;
        var points = GameManager.Instance.Required().SpawnPoints;
        var groups = 0;
        for (var i = 0; i < points.Count; i++)
        {
            var name = ColourOf(points[i]);
            if (name is null || SeenBefore(points, i, name))
            {
                continue;
            }

            if (name == own)
            {
                return groups;
            }

            groups++;
        }

        return groups;
    }

    private static bool SeenBefore(IReadOnlyList<SceneObject> points, int index, string name)
    {
        for (var j = 0; j < index; j++)
        {
            if (ColourOf(points[j]) == name)
            {
                return true;
            }
        }

        return false;
    }

    private static string? ColourOf(SceneObject point) => point.Find<SpawnPoint>()?._colorMaterial?.Name;

    private static void Dress(CrowdMember member, bool colourBlind)
    {
        var stickman = member.SceneObject;
        if (stickman.FindInChildren<SkinnedMeshRenderer>() is { } figure && (colourBlind ? CrowdPalette.MaterialOf(member.Group) : member.LiftMaterial) is { } material)
        {
            figure.Material = material;
        }

        var mark = stickman.Find<ShapeMark>() ?? stickman.Attach<ShapeMark>();
        mark.Shape = CrowdPalette.ShapeOf(member.Group);
        mark.Color = CrowdPalette.MaterialOf(member.Group).MainColor;
        mark.Height = MarkHeight;
        mark.Size = MarkSize;
        mark.Enabled = colourBlind;
    }
}

using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Content.Scenes;

/// <summary>The confetti burst of a won level, one particle effect the game manager fires.</summary>
public static class ConfettiBurst
{
    /// <summary>Adds the confetti effect above the level and returns it.</summary>
    public static ParticleEffect Build(Scene scene)
    {
        var confetti = scene.Create("FinishParticle");
        confetti.Transform.Position = new Vector3(0, 2, 0);
        var effect = confetti.Attach<ParticleEffect>();
        effect.Colors = [Color.FromHex("#FF5A5F"), Color.FromHex("#FFD23F"), Color.FromHex("#3CC46B"), Color.FromHex("#3D7BF2"), Color.FromHex("#9B5DE5")];
        Tune(effect, calm: false);
        return effect;
    }

    /// <summary>Throws a burst: a full one, or with <paramref name="calm"/> (reduced motion) a third as many pieces, slower, drifting down.</summary>
    public static void Play(ParticleEffect effect, bool calm)
    {
        Tune(effect, calm);
        effect.Play();
    }

    private static void Tune(ParticleEffect effect, bool calm)
    {
        effect.BurstCount = calm ? 40 : 120;
        effect.Speed = calm ? 4.5f : 8f;
        effect.Gravity = calm ? 3f : 9f;
        effect.Lifetime = calm ? 2.6f : 2f;
        effect.Flutter = calm ? 0.25f : 1f;
    }
}

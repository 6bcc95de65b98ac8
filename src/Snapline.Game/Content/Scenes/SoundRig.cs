using Snapline.Engine.Audio;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Sounds;
using Snapline.Game.Services;

namespace Snapline.Game.Content.Scenes;

/// <summary>The sound controller with its audio source and clips.</summary>
public static class SoundRig
{
    /// <summary>Adds the sound controller to the scene.</summary>
    public static void Build(Scene scene)
    {
        var sound = scene.Create("SoundController");
        sound.Attach<AudioSource>().Volume = 0.8f;
        var controller = sound.Attach<SoundController>();
        controller._clack = SoundBank.Clack;
        controller._plops = [.. SoundBank.Plops];
    }
}

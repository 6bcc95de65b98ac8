/*
 * Creates one object holding an audio source and the sound controller, then fills the controller's
 * clip fields from the sound banks.
 */
using Snapline.Engine.Audio;
using Snapline.Engine.Scenes;
using Snapline.Game.Content.Sounds;
using Snapline.Game.Services;

namespace Snapline.Game.Content.Scenes;

/// <summary>The sound controller with its audio source, clips and music.</summary>
public static class SoundRig
{
    /// <summary>Adds the sound controller to the scene.</summary>
    public static void Build(Scene scene)
    {
        var sound = scene.Create("SoundController");
        sound.Attach<AudioSource>().Volume = 0.8f;
        var controller = sound.Attach<SoundController>();
        controller._clack = SoundBank.Clack;
        // The spread makes a new collection, so the controller does not share the bank's own.
        controller._plops = [.. SoundBank.Plops];
        controller._jingle = CueBank.Jingle;
        controller._sting = CueBank.Sting;
        controller._tick = CueBank.Tick;
        controller._whoosh = CueBank.Whoosh;
        controller._pop = CueBank.Pop;
        controller._thud = CueBank.Thud;
        // Passes the method itself, not its result: the 96-second loop is synthesised only when
        // this delegate is called.
        controller._music = MusicLoop.Make;
    }
}

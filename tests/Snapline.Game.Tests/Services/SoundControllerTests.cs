/*
 * Drives the game's sounds through a booted headless game and checks what the host's audio
 * recorded. The first test goes through play: a press on a piece, then a spawn run, each expected
 * to leave one entry in the played list. The other two call the SoundController instance directly,
 * without stepping frames, so their plays pile up on one another. GameTestHost.Play must come
 * first, because the boot is what brings the instance into being.
 */
using System.Numerics;
using Snapline.Engine.Audio;
using Snapline.Game.Content.Sounds;
using Snapline.Game.Pieces;
using Snapline.Game.Services;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Services;

public sealed class SoundControllerTests
{
    [Fact]
    public void In_the_level_scene_a_placed_piece_sounds_the_clack_and_a_release_a_plop()
    {
        var home = new Vector3(0f, 0.5f, 0f);
        var play = GameTestHost.Play(new LevelBuilder()
            .Piece("Piece", home, p => p._up = true)
            .Piece("Other", new Vector3(3f, 0.5f, 0f))
            .Lift("Lift", new Vector3(0f, 0f, -2f), 8));
        var piece = play.Get<MoveablePart>("Piece");
        // Shifts the piece 0.52 along negative Z from where it was built, so the press finds it
        // away from home.
        piece.Transform.LocalPosition = home - (Vector3.UnitZ * 0.52f);

        play.PressOn(piece.SceneObject);
        play.Host.Step();
        Assert.Same(SoundBank.Clack, Assert.Single(play.Host.Audio.Played).Clip);

        play.Manager.StartSpawnProccess(false);
        play.Host.StepSeconds(0.6f);
        // Skips the clack from the press; Assert.Single then fails if the 0.6 s after the spawn
        // call brought no sound or more than one.
        Assert.Contains(Assert.Single(play.Host.Audio.Played.Skip(1)).Clip, SoundBank.Plops);
    }

    [Fact]
    public void Plop_draws_every_variant_and_layers_them_at_full_scale()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var sound = SoundController.Instance!;

        for (var i = 0; i < 60; i++)
        {
            sound.Plop();
        }

        sound.Clack();
        sound.Clack();

        var played = play.Host.Audio.Played;
        Assert.Equal(62, played.Count);
        // Comparing sets demands that each variant turns up at least once in the 60 draws and that
        // no other clip does.
        Assert.Equal(SoundBank.Plops.ToHashSet(), played.Take(60).Select(p => p.Clip).ToHashSet());
        Assert.All(played.Skip(60), p => Assert.Same(SoundBank.Clack, p.Clip));
        var volume = play.Host.Scene.FindRoot("SoundController")!.Find<AudioSource>()!.Volume;
        Assert.All(played, p => Assert.Equal(volume, p.Volume));
    }

    [Fact]
    public void Plop_with_one_variant_always_plays_it()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var sound = SoundController.Instance!;
        // With one entry the drawn index can only be 0, yet the expected clip is the bank's entry
        // 1, so the draw must come from this field.
        sound._plops = [SoundBank.Plops[1]];

        for (var i = 0; i < 10; i++)
        {
            sound.Plop();
        }

        var played = play.Host.Audio.Played;
        Assert.Equal(10, played.Count);
        Assert.All(played, p => Assert.Same(SoundBank.Plops[1], p.Clip));
    }
}

using System.Numerics;
using Snapline.Engine.Audio;
using Snapline.Game.Content.Sounds;
using Snapline.Game.Services;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Services;

public sealed class SoundControllerTests
{
    [Fact]
    public void The_level_scene_has_the_click_and_the_plops()
    {
        GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var sound = SoundController.Instance!;

        Assert.Same(SoundBank.Clack, sound._clack);
        Assert.Equal(SoundBank.Plops, sound._plops);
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

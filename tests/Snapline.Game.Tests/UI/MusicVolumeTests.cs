/*
 * Opens the settings panel in a booted game and works its music controls by pointer, then compares
 * the stored percentage with the volume the audio host was given. Opened does the shared setup and
 * hands back a running game that the caller disposes.
 */
using Snapline.Game.Content.Sounds;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

/// <summary>The settings panel's music row and the sound switch, as the music hears them.</summary>
public sealed class MusicVolumeTests
{
    private const string Card = "Settings/SettingsPanel/Card/";

    /// <summary>
    /// The rows start from a stored default of 60 and move by 10: one press down gives 50, seven
    /// stop at 0 and six up stop at 100.
    /// </summary>
    [Theory]
    [InlineData("MusicDown", 1, 50)]
    [InlineData("MusicDown", 7, 0)]
    [InlineData("MusicUp", 2, 80)]
    [InlineData("MusicUp", 6, 100)]
    public void The_music_keys_step_the_stored_volume_and_the_music_follows_at_once(string key, int presses, int percent)
    {
        using var game = Opened();
        // Opening the panel may already have played sounds, so only those after this count are
        // checked.
        var played = game.Host.Audio.Played.Count;

        for (var i = 0; i < presses; i++)
        {
            game.Tap(Card + key);
        }

        Assert.Equal(percent, game.Prefs.Get(PlayerSettings.MusicVolume));
        Assert.Equal(percent / 100f, game.Host.Audio.MusicVolume, 4);
        // The label is compared with the same formatter the game offers, so its wording can change
        // without breaking the test.
        Assert.Equal(PlayerSettings.VolumeWords(percent), SettingsPanel.Instance!._music!.Text.Text);

        // A tick for every press: the music's change is heard, but is no sound of the key's own.
        Assert.Equal(presses, game.Host.Audio.Played.Skip(played).Count(p => p.Clip == CueBank.Tick));
    }

    [Fact]
    public void The_bar_sets_the_music_where_it_is_pressed_and_leaves_the_effects_alone()
    {
        using var game = Opened();
        var track = game.FindInOverlay(Card + "MusicTrack");
        // A thousand pixels left of the centre lies beyond the bar's end, so the drag must stop at
        // 0.
        var left = game.ScreenPointOf(track) - new System.Numerics.Vector2(1000f, 0f);

        game.Host.PointerDown(game.ScreenPointOf(track));
        game.Step();
        Assert.Equal(50, game.Prefs.Get(PlayerSettings.MusicVolume));
        game.Host.PointerMove(left);
        game.Step();
        game.Host.PointerUp();
        game.Step();

        Assert.Equal(0, PlayerSettings.Music(game.Prefs));
        Assert.Equal(0f, game.Host.Audio.MusicVolume);
        Assert.Equal(PlayerSettings.DefaultVolume, PlayerSettings.Volume(game.Prefs));
    }

    [Fact]
    public void The_sound_switch_silences_the_music_and_brings_it_back_at_its_volume()
    {
        using var game = Opened();
        PlayerSettings.SetMusic(game.Prefs, 40);

        game.Tap(Card + "SoundSwitch");
        Assert.False(game.Manager.Sound);
        // The switch mutes the output only; the stored 40 is what brings it back to 0.4.
        Assert.Equal(0f, game.Host.Audio.MusicVolume);

        game.Tap(Card + "SoundSwitch");
        Assert.True(game.Manager.Sound);
        Assert.Equal(0.4f, game.Host.Audio.MusicVolume, 4);
    }

    private static GameTestHost Opened()
    {
        var game = GameTestHost.AtProgress();
        // The waits let the start screen and then the panel come to rest, because taps aim at
        // positions on screen.
        game.StepSeconds(1.05f);
        game.Tap("StartPanel/SettingsButton");
        Assert.True(SettingsPanel.Instance!.IsOpen, "the gear opens the panel");
        game.StepSeconds(0.6f);
        return game;
    }
}

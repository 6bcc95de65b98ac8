/*
 * Runs the same motion with reduced motion off and on, and samples it shortly after the start and
 * again once it has ended. Most checks compare a condition with the calm flag, so one assertion
 * demands stillness in one row and movement in the other. The camera and confetti tests use a
 * small built level; the panel tests boot the game at a stored progress. The setting is written
 * before the motion starts, except where switching it midway is the point.
 */
using System.Numerics;
using Snapline.Engine.Rendering;
using Snapline.Engine.UI;
using Snapline.Game.Cameras;
using Snapline.Game.Content.Animations;
using Snapline.Game.Content.Overlay;
using Snapline.Game.Content.Scenes;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

/// <summary>Reduced motion: the camera neither travels nor swings, confetti calms down, panels fade in place.</summary>
public sealed class ReducedMotionTests
{
    [Theory]
    [InlineData(CameraStates.Finish, false)]
    [InlineData(CameraStates.Finish, true)]
    [InlineData(CameraStates.GameOver, false)]
    [InlineData(CameraStates.GameOver, true)]
    public void The_camera_cuts_to_its_view_and_holds_still(CameraStates state, bool calm)
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        PlayerSettings.Set(play.Prefs, PlayerSettings.ReducedMotion, calm);
        var camera = play.Platform.MainCamera!.Transform;
        var view = (CameraViewClip)CameraRig.CreateViews().Find(state.ToString())!;

        CameraControl.Instance!.CameraState = state;
        play.Step();
        var first = camera.Position;
        // One frame after the state change a calm camera is already at the view, while a normal
        // one must still be on its way there.
        Assert.Equal(calm, Vector3.Distance(first, view.Position) < 1e-3f);

        // Where the view has settled, from its third to its sixth second: a swinging view keeps moving.
        play.StepSeconds(2f);
        // Adds up the path frame by frame, since a swing may end near where it began and show
        // little distance between start and end. The 180 frames are the 3 seconds named in the
        // message.
        var travelled = 0f;
        var last = camera.Position;
        for (var i = 0; i < 180; i++)
        {
            play.Step();
            travelled += Vector3.Distance(last, camera.Position);
            last = camera.Position;
        }

        // Only the finish view swings, and only without reduced motion; the game over view must
        // hold still in both rows.
        var swings = state == CameraStates.Finish && !calm;
        Assert.True(swings ? travelled > 0.5f : travelled < 1e-3f, $"the camera moved {travelled} units in 3 s");
    }

    [Fact]
    public void Switching_reduced_motion_on_stops_a_swing_under_way()
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        var camera = play.Platform.MainCamera!.Transform;
        CameraControl.Instance!.CameraState = CameraStates.Finish;
        // Three seconds are enough for the camera to have reached the finish view, so what the
        // setting stops is the swing and not the approach.
        play.StepSeconds(3f);

        PlayerSettings.Set(play.Prefs, PlayerSettings.ReducedMotion, true);
        play.Step();
        var still = camera.Position;
        play.StepSeconds(2f);
        // Exact equality is meant: after the one frame that picks up the setting, the camera may
        // not drift at all.
        Assert.Equal(still, camera.Position);
    }

    [Theory]
    [InlineData(false, 120, 8f)]
    [InlineData(true, 40, 4.5f)]
    public void Confetti_is_fewer_and_slower(bool calm, int pieces, float fastest)
    {
        var play = GameTestHost.Play(new LevelBuilder().Piece("Piece", new Vector3(0f, 0.5f, 3f)));
        PlayerSettings.Set(play.Prefs, PlayerSettings.ReducedMotion, calm);
        GameTestHost.CurrentManager.PlayFinishParticle();
        var effect = GameTestHost.CurrentManager._finishParticle!;

        Assert.Equal(pieces, effect.Particles.Count);
        Assert.All(effect.Particles, p => Assert.True(p.Velocity.Length() <= fastest + 1e-3f, $"a piece flies at {p.Velocity.Length()}"));
        // Guards against a limit that is met by pieces that are all far too slow: at least one
        // must pass 90 % of it, 7.2 normally and 4.05 when calm.
        Assert.Contains(effect.Particles, p => p.Velocity.Length() > fastest * 0.9f);
        Assert.Equal(calm ? 0.25f : 1f, effect.Flutter);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Result_panels_fade_in_place_instead_of_flying(bool calm)
    {
        using var game = GameTestHost.AtProgress(level: 2);
        PlayerSettings.Set(game.Prefs, PlayerSettings.ReducedMotion, calm);
        GameTestHost.Ui.CallToShowGameOverDelay(0.1f);
        // The panel is asked for after 0.1 s, so this stops about 0.05 s into its entrance, when a
        // flying group is still away from home and a fading card is still faint.
        game.StepSeconds(0.15f);
        var panel = GameTestHost.Ui._gameOverPanel!;
        var card = game.FindInOverlay("GameOverPanel/TopGroup/Card").Find<Image>()!;
        var top = panel._topGroupElements!;

        Assert.Equal(calm, Vector3.Distance(top.LocalPosition, new Vector3(OverlayPanels.TopGroupPosition, 0)) < 1e-3f);
        Assert.Equal(calm, card.Color.A < 0.6f);

        game.StepSeconds(1.1f);
        Assert.Equal(new Vector3(OverlayPanels.TopGroupPosition, 0), top.LocalPosition);
        Assert.Equal(1f, card.Color.A);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_panel_and_the_hud_fade_or_stand_instead_of_sliding(bool calm)
    {
        using var game = GameTestHost.AtProgress();
        PlayerSettings.Set(game.Prefs, PlayerSettings.ReducedMotion, calm);
        // The HUD makes its entrance when a level scene starts, so the scene is loaded again with
        // the setting already stored.
        game.Platform.Scenes.Load(GameScene.Name);
        game.Step(2);
        var ui = GameTestHost.Ui;
        Assert.Equal(calm, Vector3.Distance(ui._soundButton!.Transform.LocalPosition, new Vector3(OverlayHud.SoundButtonPosition, 0)) < 1e-3f);
        Assert.Equal(calm, Vector3.Distance(SettingsPanel.Instance!._gearButton!.Transform.LocalPosition, new Vector3(OverlaySettings.GearButtonPosition, 0)) < 1e-3f);

        var panel = SettingsPanel.Instance;
        panel.Open();
        game.Step();
        var done = game.FindInOverlay("Settings/SettingsPanel/Card/DoneButton/Face").Find<Image>()!;
        // When calm, the panel counts as settled from its first frame although DONE is still
        // fading in: being settled is about position, not opacity.
        Assert.Equal(calm, panel.IsSettled);
        Assert.Equal(calm, done.Color.A < 0.5f);
        game.StepSeconds(0.6f);
        Assert.True(panel.IsSettled);
        Assert.Equal(1f, done.Color.A);
    }
}

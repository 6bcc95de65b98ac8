/*
 * Plays a shipped level to a loss with some pieces still out of place and checks what the player
 * is shown. Pieces are brought home through the keyboard, the run is launched, and after the
 * verdict the OpenGap marks must match the pieces that were displaced at launch. The panel text
 * and the emission of each piece's material are then compared with that same set. Smaller tests
 * cover a death wall loss, the wording and the pulse curve.
 */
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Input;
using Snapline.Game.Pieces;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Input;
using Snapline.Game.Tests.Levels;
using Snapline.Game.UI;
using GameUI = Snapline.Game.UI.UI;

namespace Snapline.Game.Tests.Pieces;

/// <summary>A level lost by a gap: which pieces are marked open, what the game-over panel says, and how the mark pulses.</summary>
public sealed class OpenGapTests
{
    /// <summary>
    /// Six seconds at 60 frames a second, a limit that makes a piece which never gets home fail the
    /// test instead of hanging it.
    /// </summary>
    private const int MaxHoldFrames = 60 * 6;

    [Theory]
    [InlineData(3, 0, false)]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    public void The_pieces_left_open_are_marked_and_the_panel_counts_them(int level, int placed, bool reducedMotion)
    {
        var host = LevelPlayTests.Start(level);
        PlayerSettings.Set(host.Prefs, PlayerSettings.ReducedMotion, reducedMotion);
        var pieces = host.Scene.FindAllWithTag("Door");
        var keys = KeyPlayTests.KeyPlayOf(host);
        for (var i = 0; i < placed; i++)
        {
            // After a snap the highlight moves on to the next piece by itself.
            if (keys.Highlighted is not { } next || !PiecePress.IsDisplaced(next))
            {
                host.PressKey(Keys.Tab);
            }

            HoldHome(host, keys.Highlighted!);
        }

        // Taken after the placing and before the launch, so it holds the look of the placed pieces
        // without any open mark.
        var before = pieces.ToDictionary(p => p, p => RendererOf(p).Material.Emission);

        var open = pieces.Where(PiecePress.IsDisplaced).ToList();
        Assert.Equal(pieces.Length - placed, open.Count);
        // With nothing left open the launch is not pressed, and the verdict has to come without
        // it.
        if (open.Count > 0)
        {
            GameUI.Instance!.LaunchButtonPressed();
        }

        var manager = GameManager.Instance!;
        host.StepUntil(() => !manager.IsGame, 60 * 8, "the verdict");
        // Compared as sets, so a mark on a placed piece fails just as a missing mark on an open
        // one does.
        Assert.Equal(open.ToHashSet(), pieces.Where(p => p.Find<OpenGap>() is not null).ToHashSet());

        host.StepSeconds(4f);
        var panel = GameUI.Instance!._gameOverPanel!;
        Assert.Equal(open.Count > 0, panel.SceneObject.Active);
        Assert.Equal(open.Count, OpenGap.CountIn(host.Scene));
        if (open.Count > 0)
        {
            Assert.Equal(GameOverPanel.Advice(open.Count), panel._adviceText!.Text);
        }

        // Each open piece glows in the outline's colour: a pulse, or held still with reduced motion.
        foreach (var piece in open)
        {
            var renderer = RendererOf(piece);
            var glows = new List<float>();
            // At 60 frames a second, 50 frames last 0.83 s, just over the 0.8 s from one full glow
            // to the next, so both the brightest and the dimmest point are sampled.
            for (var i = 0; i < 50; i++)
            {
                host.Step();
                glows.Add(renderer.Material.Emission.R);
                Assert.Equal(renderer.Material.Emission.R, renderer.Material.Emission.B, 4);
            }

            Assert.True(reducedMotion ? glows.Max() - glows.Min() < 1e-4f : glows.Max() - glows.Min() > 0.5f, $"{piece.Name}: glow from {glows.Min()} to {glows.Max()}");
            Assert.True(glows.Min() > 0f, $"{piece.Name} went dark");
        }

        // The pieces placed keep their own look: the open ones' glow is on copies of the shared materials.
        foreach (var piece in pieces.Except(open))
        {
            Assert.Equal(before[piece], RendererOf(piece).Material.Emission);
        }

        host.Platform.Shutdown();
    }

    [Fact]
    public void A_death_wall_loss_marks_the_open_pieces_as_the_verdict_does()
    {
        var host = LevelPlayTests.Start(3);
        var pieces = host.Scene.FindAllWithTag("Door");
        var manager = GameManager.Instance!;
        GameUI.Instance!.LaunchButtonPressed();
        host.Step();

        // The signal is raised directly and no frame is stepped after it, so the marks must be in
        // place when the call returns.
        manager.GameOverSignal();
        Assert.Equal(pieces.Length, OpenGap.CountIn(host.Scene));
        host.Platform.Shutdown();
    }

    [Theory]
    [InlineData(0, "The crowd didn't make it.")]
    [InlineData(1, "1 gap open")]
    [InlineData(2, "2 gaps open")]
    [InlineData(11, "11 gaps open")]
    public void The_panel_says_how_many_gaps_were_open(int open, string words)
        => Assert.Equal(words, GameOverPanel.Advice(open));

    /// <summary>
    /// The glow falls from 1 to 0.1 in 0.4 s and is back at 1 after 0.8 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.4f, 0.1f)]
    [InlineData(0.8f, 1f)]
    public void The_pulse_starts_at_full_and_never_goes_dark(float seconds, float glow)
        => Assert.Equal(glow, OpenGap.PulseAt(seconds), 3);

    /// <summary>
    /// Takes the first renderer found under the piece, so the glow before and after is read from
    /// the same one. First throws if there is none.
    /// </summary>
    private static MeshRenderer RendererOf(SceneObject piece)
    {
        var found = new List<MeshRenderer>();
        piece.FindAllInChildren(found);
        return found.First();
    }

    /// <summary>
    /// Holds Space until the piece is no longer displaced. The two frames after the key goes up let
    /// the release be handled before the caller looks at the highlight again.
    /// </summary>
    private static void HoldHome(HeadlessHost host, SceneObject piece)
    {
        host.KeyDown(Keys.Space);
        host.StepUntil(() => !PiecePress.IsDisplaced(piece), MaxHoldFrames, $"{piece.Name} held home");
        host.KeyUp(Keys.Space);
        host.Step(2);
    }
}

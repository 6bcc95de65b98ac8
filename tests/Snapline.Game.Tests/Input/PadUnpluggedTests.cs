using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Engine.Scenes;
using Snapline.Game.Input;
using Snapline.Game.Pieces;
using Snapline.Game.Tests.Levels;

namespace Snapline.Game.Tests.Input;

/// <summary>A gamepad pulled out while it holds a piece: the window reads it as a pad with nothing held.</summary>
public sealed class PadUnpluggedTests
{
    private const int HoldFrames = 20;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_held_by_a_pad_that_goes_away_is_let_go_where_it_is(bool stickLeantToo)
    {
        var host = LevelPlayTests.Start(1);
        var keys = KeyPlayTests.KeyPlayOf(host);
        host.PressPad(PadButtons.Right);
        var piece = Assert.IsType<SceneObject>(keys.Highlighted);
        var start = Pose(piece);

        host.PadDown(PadButtons.A);
        if (stickLeantToo)
        {
            host.SetStick(new Vector2(0f, 0.8f));
        }

        host.Step(HoldFrames);
        Assert.True(keys.IsHolding, "the pad's A does not hold the piece");
        Assert.True(host.Platform.Pointer.IsHeld, "the pointer is not down under the held piece");
        Assert.NotEqual(start, Pose(piece));

        Unplug(host);
        host.Step();
        var letGoAt = Pose(piece);
        host.Step(HoldFrames);

        Assert.False(keys.IsHolding, "the piece is still held by a pad that is gone");
        Assert.False(host.Platform.Pointer.IsHeld, "the pointer stays down after the pad went");
        Assert.True(PiecePress.IsDisplaced(piece), "the piece went home without being held");
        Assert.Equal(letGoAt, Pose(piece));

        // Any other device picks it up again from where it was left.
        host.KeyDown(Keys.Space);
        host.StepUntil(() => !PiecePress.IsDisplaced(piece), 60 * 6, $"{piece.Name} held home with Space");
        host.Platform.Shutdown();
    }

    private static (Vector3, Quaternion) Pose(SceneObject piece) => (piece.Transform.Position, piece.Transform.Rotation);

    // What the window reads from a pad slot that emptied: no button, the stick at rest.
    private static void Unplug(HeadlessHost host)
    {
        host.PadUp(PadButtons.A | PadButtons.Left | PadButtons.Right | PadButtons.Up | PadButtons.Down | PadButtons.Start);
        host.SetStick(Vector2.Zero);
    }
}

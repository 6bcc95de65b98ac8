/*
 * Checks where pointer presses go in a scene that has both a canvas button and a collider seen by
 * a camera. The constructor builds that scene and runs one frame; each test then moves, taps or
 * queues pointer changes and reads the three button counters and the piece's own press count.
 * PointerDown, PointerMove, PointerUp and QueuePointer need a Step before their effect shows,
 * while Tap and ClickWithinFrame run their frames themselves. A press over the button stays with
 * the button, and one over the piece alone reaches its behaviour.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Input;
using Snapline.Engine.Physics;
using Snapline.Engine.Rendering;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;

namespace Snapline.Engine.Tests.Input;

public class PointerRoutingTests
{
    private readonly HeadlessHost _host = new();
    private readonly Pressable _target;
    private int _clicks;
    private int _downs;
    private int _ups;

    public PointerRoutingTests()
    {
        var scene = _host.Scene;
        scene.Batch(() =>
        {
            var camera = scene.Create("Camera");
            camera.Transform.Position = new Vector3(0, 0, 10);
            camera.Attach<Camera>();

            var piece = scene.Create("Piece");
            piece.Attach<SphereCollider>().Radius = 1f;
            piece.Attach<Pressable>();

            var canvas = scene.Create("Canvas");
            canvas.Attach<Canvas>();
            var button = scene.Create("Button", canvas.Transform);
            button.Transform.LocalPosition = new Vector3(0, -700, 0);
            button.Attach<UIRect>().Size = new Vector2(400, 200);
            var binding = button.Attach<Button>();
            binding.Clicked = () => _clicks++;
            binding.PointerDown = () => _downs++;
            binding.PointerUp = () => _ups++;
        });
        _target = scene.FindRoot("Piece")!.Find<Pressable>()!;
        _host.Step();
    }

    /// <summary>
    /// Worked out from the current screen size, so the tests follow the button wherever the canvas
    /// scaling puts it.
    /// </summary>
    private Vector2 ButtonOnScreen => Canvas.CanvasToScreen(new Vector2(0, -700), _host.Platform.Pointer.ScreenWidth, _host.Platform.Pointer.ScreenHeight);

    [Fact]
    public void A_press_over_a_collider_reaches_its_behaviour_once()
    {
        // The pointer stays down for all three frames, so a count of 1 shows that holding does not
        // repeat the press.
        _host.PointerDown(_host.ScreenPointOf(Vector3.Zero));
        _host.Step(3);

        Assert.Equal(1, _target.Presses);
    }

    [Fact]
    public void A_press_beside_every_collider_reaches_nothing()
    {
        _host.Tap(new Vector2(20, 1800));

        Assert.Equal(0, _target.Presses);
    }

    [Fact]
    public void A_button_clicks_on_release_over_itself_and_keeps_the_press_from_the_scene()
    {
        // Moves and enlarges the sphere so that it spans y from -6.5 to -0.5 and lies behind the
        // button. Without this the piece would get no press anyway, and the last assertion would
        // prove nothing.
        _target.Transform.Position = new Vector3(0, -3.5f, 0);
        _target.SceneObject.Find<SphereCollider>()!.Radius = 3f;

        _host.Tap(ButtonOnScreen);

        Assert.Equal((1, 1, 1), (_downs, _ups, _clicks));
        Assert.Equal(0, _target.Presses);
    }

    [Fact]
    public void Releasing_away_from_the_button_does_not_click()
    {
        _host.PointerDown(ButtonOnScreen);
        _host.Step();
        // The move and the release fall in the same frame. The button still gets its PointerUp
        // although the pointer has left it, so only the click depends on where the release
        // happens.
        _host.PointerMove(new Vector2(10, 1900));
        _host.PointerUp();
        _host.Step();

        Assert.Equal((1, 1, 0), (_downs, _ups, _clicks));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_click_inside_one_frame_clicks_the_button_once(int clicks)
    {
        _host.ClickWithinFrame(ButtonOnScreen, clicks);

        Assert.Equal((clicks, clicks, clicks), (_downs, _ups, _clicks));
        Assert.False(_host.Platform.Pointer.IsHeld);
        // Two idle frames follow to show that no click is left over and delivered late.
        _host.Step(2);
        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void A_click_inside_one_frame_presses_the_piece_once_and_ends_released()
    {
        var pointer = _host.Platform.Pointer;
        _host.ClickWithinFrame(_host.ScreenPointOf(Vector3.Zero));

        Assert.Equal(1, _target.Presses);
        // A click that starts and ends inside one frame sets both flags and leaves the pointer up,
        // so code that looks only at IsHeld would not notice it.
        Assert.True(pointer.PressedThisFrame && pointer.ReleasedThisFrame && !pointer.IsHeld);
        _host.Step();
        Assert.False(pointer.PressedThisFrame || pointer.ReleasedThisFrame);
        Assert.Equal(1, _target.Presses);
    }

    // A button, then a piece, in one frame: each press goes where it was made, in order, and the piece ends held.
    [Fact]
    public void Presses_inside_one_frame_go_in_order_each_to_where_it_was_made()
    {
        var piece = _host.ScreenPointOf(Vector3.Zero);
        var pointer = _host.Platform.Pointer;
        _host.QueuePointer(new PointerChange(ButtonOnScreen, true));
        _host.QueuePointer(new PointerChange(ButtonOnScreen, false));
        _host.QueuePointer(new PointerChange(piece, true));
        _host.Step();

        Assert.Equal((1, 1), (_clicks, _target.Presses));
        // ReleasedThisFrame is false although the list holds a release, because the frame ends
        // with the button down. Code that must see each change has to read Changes, which keeps
        // all three in order.
        Assert.True(pointer.IsHeld && pointer.PressedThisFrame && !pointer.ReleasedThisFrame);
        Assert.Equal(piece, pointer.Position);
        Assert.Equal([true, false, true], pointer.Changes.Select(c => c.IsDown));
    }

    [Fact]
    public void Holding_still_presses_once_and_stays_held_until_the_release()
    {
        var pointer = _host.Platform.Pointer;
        _host.PointerDown(_host.ScreenPointOf(Vector3.Zero));
        _host.Step();
        Assert.True(pointer.PressedThisFrame);

        // Counts from 2 because the press itself was frame 1.
        for (var frame = 2; frame <= 30; frame++)
        {
            _host.Step();
            Assert.True(pointer.IsHeld && !pointer.PressedThisFrame && !pointer.ReleasedThisFrame, $"frame {frame} of the hold");
        }

        _host.PointerUp();
        _host.Step();
        Assert.True(pointer.ReleasedThisFrame && !pointer.IsHeld);
        Assert.Equal(1, _target.Presses);
    }

    // A press while held changes nothing; a release and a new press inside one frame leave it held.
    [Fact]
    public void Changes_that_do_not_change_the_button_are_ignored()
    {
        var pointer = _host.Platform.Pointer;
        var piece = _host.ScreenPointOf(Vector3.Zero);
        _host.PointerDown(piece);
        _host.Step();
        _host.QueuePointer(new PointerChange(piece, true));
        _host.Step();
        // The repeated press is dropped before it reaches Changes, so the piece does not count it
        // either.
        Assert.Empty(pointer.Changes);
        Assert.Equal(1, _target.Presses);

        // Unlike the repeated press, this pair is a real release and a new press, so the piece
        // counts a second one even though the pointer was held both before and after the frame.
        _host.QueuePointer(new PointerChange(piece, false));
        _host.QueuePointer(new PointerChange(piece, true));
        _host.Step();
        Assert.True(pointer.IsHeld && pointer.PressedThisFrame && !pointer.ReleasedThisFrame);
        Assert.Equal(2, _target.Presses);
    }

    private sealed class Pressable : Behaviour
    {
        public int Presses { get; private set; }

        /// <summary>
        /// C# accepts protected internal on this override only because the engine's internals are
        /// visible to this assembly; otherwise it would have to be protected.
        /// </summary>
        protected internal override void OnPointerPress() => Presses++;
    }
}

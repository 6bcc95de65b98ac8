/*
 * Checks UIControlScript by moving the headless host's pointer and reading back the control's
 * fields, the manager's swipe signals and the finger's transform. Most tests boot a game at a
 * stored progress, take the control's static instance, change the pointer and step a frame so that
 * the control sees it. Two need less: the step calculation is a static function, and the finger's
 * visibility is tested on a bare host with a control made by hand. Press, move and release each
 * get their own frame, since the control compares the pointer with a start position it stored
 * earlier.
 */
using System.Numerics;
using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;
using Snapline.Engine.UI;
using Snapline.Game.Content.Art;
using Snapline.Game.Tests.Support;
using Snapline.Game.UI;

namespace Snapline.Game.Tests.UI;

public sealed class ControlPanelTests
{
    /// <summary>
    /// The threshold is strict: 200 does not count and 201 does. Only the waited axis matters, so
    /// (201, 350) still counts as right though it is mostly vertical, and (150, 350) does not. The
    /// value 7 is no named direction and must never signal.
    /// </summary>
    [Theory]
    [InlineData(SwipesTypes.right, 200, 0, false)]
    [InlineData(SwipesTypes.right, 201, 0, true)]
    [InlineData(SwipesTypes.right, -400, 0, false)]
    [InlineData(SwipesTypes.right, 201, 350, true)]
    [InlineData(SwipesTypes.right, 150, 350, false)]
    [InlineData(SwipesTypes.left, -201, 0, true)]
    [InlineData(SwipesTypes.left, -200, 0, false)]
    [InlineData(SwipesTypes.top, 0, 201, true)]
    [InlineData(SwipesTypes.top, 0, -300, false)]
    [InlineData(SwipesTypes.down, 0, -201, true)]
    [InlineData(SwipesTypes.down, 0, -200, false)]
    [InlineData((SwipesTypes)7, 500, 500, false)]
    public void Swipe_counts_only_beyond_the_threshold_in_the_waited_direction(SwipesTypes waited, float dx, float dy, bool signals)
    {
        using var game = GameTestHost.AtProgress();
        var controls = UIControlScript.Instance!;
        controls.ChangeSwipePanel(true, waited);
        var start = game.ScreenPointOf(controls._swipeControlPanel!);
        game.Host.PointerDown(start);
        // The press needs a frame of its own, so that the start position is stored before the
        // pointer moves away from it.
        game.Host.Step();
        game.Host.PointerMove(start + new Vector2(dx, dy));
        game.Host.Step(2);

        // Sent in every frame the finger lies beyond the threshold, and no more once it is lifted.
        Assert.Equal(signals ? 2 : 0, GameTestHost.CurrentManager.SwipeSignals);
        game.Host.PointerUp();
        game.Host.Step(2);
        Assert.Equal(signals ? 2 : 0, GameTestHost.CurrentManager.SwipeSignals);
    }

    /// <summary>
    /// One step is 0.03 of the height: 30 px at 1000, so -15 gives -0.5 and 60 gives 2, and 57.6 px
    /// at 1920. Width plays no part.
    /// </summary>
    [Theory]
    [InlineData(1000, 30, 0, 1, 0)]
    [InlineData(1000, -15, 60, -0.5f, 2)]
    [InlineData(1920, 57.6f, 0, 1, 0)]
    public void Move_delta_is_in_steps_of_three_percent_of_the_screen_height(float screenHeight, float dx, float dy, float ex, float ey)
    {
        var start = new Vector3(300, 400, 0);
        var delta = UIControlScript.MoveDelta(start, start + new Vector3(dx, dy, 0), screenHeight);
        Assert.Equal(ex, delta.X, 4);
        Assert.Equal(ey, delta.Y, 4);
        Assert.Equal(0, delta.Z);
    }

    [Fact]
    public void Panels_are_hidden_until_switched_on_and_their_bindings_track_the_pointer()
    {
        using var game = GameTestHost.AtProgress();
        var controls = UIControlScript.Instance!;
        Assert.All([controls._holdPanel!, controls._moveControlPanel!, controls._swipeControlPanel!], p => Assert.False(p.Active));

        controls.ChangeSwipePanel(true, SwipesTypes.right);
        Assert.Equal(SwipesTypes.right, controls._waitedSwipeType);
        var start = game.ScreenPointOf(controls._swipeControlPanel!);
        game.Host.PointerDown(start);
        game.Host.Step();
        Assert.True(controls._swipePanelTouched);
        Assert.Equal(new Vector3(start, 0), controls._startSwipePanelPos);
        // One pixel past the threshold and a single frame, hence exactly one signal.
        game.Host.PointerMove(start + new Vector2(201, 0));
        game.Host.Step();
        Assert.Equal(1, GameTestHost.CurrentManager.SwipeSignals);
        game.Host.PointerUp();
        game.Host.Step();
        Assert.False(controls._swipePanelTouched);

        // The swipe panel goes off before the move panel comes on, and the same screen point is
        // pressed again, which shows that the touch now reaches only the move panel.
        controls.ChangeSwipePanel(false, SwipesTypes.right);
        controls.ChangeMovingPanel(true);
        game.Host.PointerDown(start);
        game.Host.Step();
        Assert.True(controls._moveControlPanelTouched);
        Assert.False(controls._swipePanelTouched);
        game.Host.PointerUp();
        game.Host.Step();
        Assert.False(controls._moveControlPanelTouched);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Finger_is_hidden_unless_the_video_finger_is_on(bool videoFinger, bool shown)
    {
        using var host = new HeadlessHost();
        SceneObject finger = null!;
        // No frame is stepped before the assertion, so the control must have acted on these fields
        // by the time Batch returns; they are therefore set inside it.
        host.Scene.Batch(() =>
        {
            finger = host.Scene.Create("Finger");
            var controls = host.Scene.Create("Controls").Attach<UIControlScript>();
            controls._useVideoFinger = videoFinger;
            controls._fingerTransform = finger.Transform;
        });

        Assert.Equal(shown, finger.Active);
    }

    /// <summary>
    /// The rows lie on one line, tilt = 50 - 40 · x / 1080: 50 at the left edge, 30 in the middle
    /// and 10 at the right edge.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(540, 30)]
    [InlineData(1080, 10)]
    public void Finger_follows_the_pointer_and_tilts(float pointerX, float tilt)
    {
        using var game = GameTestHost.AtProgress();
        var controls = UIControlScript.Instance!;
        controls._useVideoFinger = true;
        var finger = controls._fingerTransform!;
        // The flag is turned on only after the boot, when the finger is already hidden, so the
        // test has to activate it itself.
        finger.SceneObject.Active = true;
        var pointer = new Vector2(pointerX, 700);
        game.Host.PointerDown(pointer);
        game.Host.Step();

        // Positions count from the middle of a 1080 by 1920 screen: a pointer at (0, 700) puts the
        // finger at (-540, -260).
        Assert.Equal(new Vector3(pointerX - 540, 700 - 960, 0), finger.LocalPosition);
        Assert.Equal(tilt, finger.WorldEulerAngles.Z, 3);
        Assert.Equal(Sprites.FingerDown, controls._fingerImage!.Sprite);
        game.Host.PointerUp();
        game.Host.Step();
        Assert.Equal(Sprites.FingerUp, controls._fingerImage.Sprite);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Finger_sits_under_the_pointer_on_any_screen(float width, float height)
    {
        using var game = GameTestHost.AtProgress();
        var controls = UIControlScript.Instance!;
        controls._useVideoFinger = true;
        controls._fingerTransform!.SceneObject.Active = true;
        var pointer = game.Host.Platform.Pointer;
        (pointer.ScreenWidth, pointer.ScreenHeight) = (width, height);
        // Off centre on both axes, (1024, 216) on the 1280 by 720 screen, because at the exact
        // centre a wrong scale would go unnoticed.
        var at = new Vector2(width * 0.8f, height * 0.3f);
        game.Host.PointerMove(at);
        game.Host.Step();

        var onScreen = game.ScreenPointOf(controls._fingerTransform.SceneObject);
        Assert.Equal(at.X, onScreen.X, 2);
        Assert.Equal(at.Y, onScreen.Y, 2);
        var image = controls._fingerImage!.SceneObject.Find<UIRect>()!;
        // Scaled width times canvas scale is the width in pixels; it must equal the image's own
        // width, so the finger keeps its pixel size on either screen.
        Assert.Equal(image.Width, image.ScaledSize.X * Canvas.Scale(width, height), 2);
    }
}

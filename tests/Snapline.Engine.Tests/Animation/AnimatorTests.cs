/*
 * Steps an Animator in a headless host and checks the time its clip is sampled at and the object
 * handed over with it. The test runs a number of frames, then plays the same state again and runs
 * one more. RecordingClip keeps what Begin returned and what Sample received, so the assertions
 * read the clip itself and need no posed figure.
 */
using Snapline.Engine.Animation;
using Snapline.Engine.Hosting;
using Snapline.Engine.Scenes;

namespace Snapline.Engine.Tests.Animation;

public class AnimatorTests
{
    // Quarter-second frames keep every time exact in binary, so the wrap is checked to the bit.
    [Theory]
    [InlineData(true, 1f, 7, 0.75f)]
    [InlineData(true, 2f, 7, 0.5f)]
    [InlineData(true, 5f, 7, 0.75f)]
    [InlineData(true, 1f, 400, 0f)]
    [InlineData(false, 1f, 7, 1f)]
    public void A_clip_is_sampled_at_the_state_time_wrapped_or_held_and_gets_what_its_start_found(bool loop, float speed, int frames, float expected)
    {
        var host = new HeadlessHost(frameSeconds: 0.25f);
        var clip = new RecordingClip(loop);
        var animator = host.Scene.Create("Figure").Attach<Animator>();
        animator.Controller = new AnimationController { DefaultState = "Move" }.Add("Move", clip);
        animator.Speed = speed;

        host.Step(frames);

        Assert.Equal(expected, clip.LastTime);
        // State time is not wrapped: 7 frames at speed 1 make it 1.75, while the looping clip was
        // sampled at 0.75 and the held one at 1.
        Assert.Equal(frames * 0.25f * speed, animator.StateTime);
        Assert.Same(clip.Started[0], clip.LastBound);

        // Playing the state that is already running restarts it: the clip is sampled at 0 at once,
        // before another frame.
        animator.Play("Move");
        Assert.Equal(0f, clip.LastTime);
        host.Step();

        Assert.Equal(0.25f * speed, animator.StateTime);
        Assert.Equal(2, clip.Started.Count);
        Assert.Same(clip.Started[1], clip.LastBound);
    }

    private sealed class RecordingClip(bool loop) : AnimationClip
    {
        public List<object> Started { get; } = [];

        public object? LastBound { get; private set; }

        /// <summary>
        /// NaN equals no expected time, so a clip that was not sampled fails the test.
        /// </summary>
        public float LastTime { get; private set; } = float.NaN;

        public override float Length => 1f;

        public override bool Loop => loop;

        public override object? Begin(SceneObject target)
        {
            var started = new object();
            Started.Add(started);
            return started;
        }

        public override void Sample(SceneObject target, object? bound, float time)
        {
            LastBound = bound;
            LastTime = time;
        }
    }
}

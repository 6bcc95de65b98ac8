using Snapline.Engine.Input;

namespace Snapline.Engine.Replays;

/// <summary>Writes every frame that <paramref name="inner"/> feeds to <paramref name="recorder"/>, with the hash of the state it left.</summary>
public sealed class RecordingInput(IInputSource inner, ReplayRecorder recorder) : IInputSource
{
    /// <summary>The recording being written.</summary>
    public ReplayRecorder Recorder => recorder;

    /// <inheritdoc />
    public bool IsDone => inner.IsDone;

    /// <inheritdoc />
    public FrameInput Next(Platform platform, in FrameInput read)
    {
        var input = inner.Next(platform, read);
        recorder.Capture(input);
        return input;
    }

    /// <inheritdoc />
    public void Ran(Platform platform)
    {
        inner.Ran(platform);
        recorder.Commit(platform);
    }
}
